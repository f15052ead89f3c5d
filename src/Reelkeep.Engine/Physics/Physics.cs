using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Physics queries and settings of the running scene.</summary>
public static class Physics
{
    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);
    private static readonly uint[] IgnoredLayers = new uint[32];

    static Physics() => EngineReset.Register(Reset);

    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries report trigger colliders too (they do by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    private static void Reset()
    {
        Gravity = DefaultGravity;
        QueriesHitTriggers = true;
        Array.Clear(IgnoredLayers);
    }

    /// <summary>Switches contacts and trigger overlaps between two layers off (or back on). Every pair collides by default.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer1), "A layer is between 0 and 31.");
        }

        if (ignore)
        {
            IgnoredLayers[layer1] |= 1u << layer2;
            IgnoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredLayers[layer1] &= ~(1u << layer2);
            IgnoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (IgnoredLayers[layer1] & (1u << layer2)) != 0;

    internal static bool LayersCollide(int layer1, int layer2) => (IgnoredLayers[layer1] & (1u << layer2)) == 0;

    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>
    /// Sweeps a capsule (end points <paramref name="point1"/>, <paramref name="point2"/>) along
    /// <paramref name="direction"/> for <paramref name="maxDistance"/> and fills <paramref name="results"/> (cleared
    /// first) with every collider on <paramref name="layerMask"/> it touches, those overlapping at the start
    /// included (at distance 0). Returns the number of hits. Hits come nearest first; equal distances (all the
    /// initial overlaps) keep a fixed order of the colliders, so the same scene always gives the same list.
    /// </summary>
    public static int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        return World.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, results, null);
    }

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var list = new List<RaycastHit>();
        CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="CapsuleCastAll(Vector3, Vector3, float, Vector3, float, int, List{RaycastHit})"/> into a
    /// caller's array: at most its length hits (the nearest), returns how many were written.</summary>
    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, null, results);

    /// <summary>The nearest collider along the ray; colliders that contain the origin are not seen.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider on the mask that touches the sphere, in registration order.</summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        return World.OverlapSphere(center, radius, layerMask, results);
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list);
        return list.ToArray();
    }
}
