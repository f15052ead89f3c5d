using System.Numerics;

namespace Reelkeep.Authoring;

/// <summary>
/// Fixed, reproducible prop placement for the worlds. It hashes indices instead of drawing from the game's
/// random generator, so building the scene neither depends on nor disturbs the sequence the game plays with.
/// </summary>
public static class Scatter
{
    /// <summary>A value in [0, 1) fixed by the two integers.</summary>
    public static float Hash(int i, int salt)
    {
        unchecked
        {
            uint h = (uint)(i * 374761393 + salt * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>
    /// The i-th point of a sunflower spread over the ring between <paramref name="minRadius"/> and
    /// <paramref name="maxRadius"/> around the castle, with a little jitter so rows do not show.
    /// </summary>
    public static Vector3 Ring(int i, int count, float minRadius, float maxRadius, int salt)
    {
        float t = (i + 0.5f) / count;
        float r = MathF.Sqrt(minRadius * minRadius + t * (maxRadius * maxRadius - minRadius * minRadius));
        float a = i * 2.39996323f + Hash(i, salt) * 0.6f;
        r += (Hash(i, salt + 1) - 0.5f) * 1.5f;
        return new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
    }

    /// <summary>
    /// The i-th point inside the part of the battlefield the play camera shows (north of the castle, widening
    /// with distance), kept at least <paramref name="clearRadius"/> from the castle.
    /// </summary>
    public static Vector3 InView(int i, float clearRadius, int salt)
    {
        for (int attempt = 0; ; attempt++)
        {
            int k = i * 31 + attempt;
            float z = -4f + Hash(k, salt) * 30f;
            float halfWidth = 8.5f + z * 0.14f;
            float x = (Hash(k, salt + 7) * 2f - 1f) * halfWidth;
            if (x * x + z * z >= clearRadius * clearRadius || attempt > 20)
            {
                return new Vector3(x, 0f, z);
            }
        }
    }
}
