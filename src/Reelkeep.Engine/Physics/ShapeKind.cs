namespace Reelkeep.Engine;

/// <summary>The three primitive shapes the solver knows. A sphere is a capsule whose core segment is a point.</summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
