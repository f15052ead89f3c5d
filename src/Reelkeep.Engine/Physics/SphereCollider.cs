/*
 * Gives a collider its sphere shape as plain data.
 */
using System.Numerics;

namespace Reelkeep.Engine;

public sealed class SphereCollider : Collider
{
    /// <summary>
    /// The default makes diameter 1, matching PrimitiveMesh.Sphere.
    /// </summary>
    public float Radius = 0.5f;
    public Vector3 Center;
}
