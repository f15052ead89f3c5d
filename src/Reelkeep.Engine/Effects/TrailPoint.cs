using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>One recorded point of a trail: where the object was and when (game time).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
