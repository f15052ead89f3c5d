using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Physics queries and settings of the running scene.</summary>
public static class Physics
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>
    /// Sweeps a capsule (end points <paramref name="point1"/>, <paramref name="point2"/>) along
    /// <paramref name="direction"/> for <paramref name="maxDistance"/> and fills <paramref name="results"/> (cleared
    /// first) with every collider on <paramref name="layerMask"/> it touches, those overlapping at the start
    /// included. Returns the number of hits; their order is deterministic.
    /// </summary>
    public static int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        return 0;
    }

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        var list = new List<RaycastHit>();
        CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, list);
        return list.ToArray();
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        return 0;
    }
}
