using System.Numerics;

namespace Reelkeep.Authoring;

/// <summary>
/// The closed loop around the battlefield that enemies enter from. It follows the edge of what the play camera
/// sees, a few units outside it: narrow near the camera, wide at the far edge, so an enemy appears at the
/// border of the screen wherever it is drawn from the loop. The part nearest the camera runs under the slot
/// machine, where enemies walk up into view from behind the reels.
/// </summary>
public static class SpawnRing
{
    /// <summary>The anchors, clockwise seen from above, starting at the far edge.</summary>
    public static readonly Vector3[] Anchors =
    {
        new(0f, 0f, 30f),
        new(12f, 0f, 27f),
        new(13.5f, 0f, 14f),
        new(12.5f, 0f, 1f),
        new(10.5f, 0f, -10f),
        new(0f, 0f, -15f),
        new(-10.5f, 0f, -10f),
        new(-12.5f, 0f, 1f),
        new(-13.5f, 0f, 14f),
        new(-12f, 0f, 27f),
    };
}
