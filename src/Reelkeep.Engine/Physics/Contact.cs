using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Result of a shape test: moving the first shape by <see cref="Normal"/> × <see cref="Depth"/> separates
/// the two. A negative depth is the gap between shapes that do not touch.</summary>
internal struct Contact
{
    public Vector3 Normal;
    public float Depth;
    public Vector3 Point;
}
