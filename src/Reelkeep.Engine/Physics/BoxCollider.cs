/*
 * Holds a box collider's dimensions and centre as plain data, defaulting to a unit cube centred on
 * zero.
 */
using System.Numerics;

namespace Reelkeep.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
}
