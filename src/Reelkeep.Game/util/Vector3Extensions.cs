using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Rounding positions to tile cells; exact halves go to the even neighbour.</summary>
public static class Vector3Extensions
{
    public static Vector3Int RoundVector3ToInt(this Vector3 v) =>
        new(EngineMath.RoundToInt(v.X), EngineMath.RoundToInt(v.Y), EngineMath.RoundToInt(v.Z));

    /// <summary>
    /// Rounds with hysteresis in x and z: once a position is more than half a cell away from
    /// <paramref name="prevTilePos"/> it must go <paramref name="minOffset"/> further before it rounds into the
    /// next cell, so a unit standing on a border does not flicker between two cells. y rounds plainly.
    /// </summary>
    public static Vector3Int RoundVector3ToIntWithMinOffset(this Vector3 v, Vector3Int prevTilePos, float minOffset) =>
        new(
            EngineMath.RoundToInt(v.X + Offset(v.X - prevTilePos.X, minOffset)),
            EngineMath.RoundToInt(v.Y),
            EngineMath.RoundToInt(v.Z + Offset(v.Z - prevTilePos.Z, minOffset)));

    private static float Offset(float delta, float minOffset) => delta > 0.5f ? -minOffset : delta < -0.5f ? minOffset : 0f;
}
