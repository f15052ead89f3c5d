using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Bench.Scenarios;

/// <summary>
/// The crowd both physics scenarios use: capsule bodies (radius 0.4, height 1.6) on a ground box, starting
/// in rows from a ring of radius 40 outward (or another start radius), walking at 3 units per second toward a static cylinder of
/// radius 3 at the origin and re-aimed at every step, as the enemies walk at the castle.
/// </summary>
internal sealed class CrowdScene : IDisposable
{
    public const float Radius = 0.4f;
    public const float Height = 1.6f;
    public const float PillarRadius = 3f;
    public const float Speed = 3f;
    public const float Step = 0.02f;

    private readonly Rigidbody[] bodies;

    public CrowdScene(int count, float startRadius = 40f)
    {
        Runner = new HeadlessRunner(Step);
        Runner.Runtime.Clock.FixedDeltaTime = Step;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var pillar = new SceneObject("Pillar");
        pillar.Transform.Position = new Vector3(0, 5, 0);
        var cyl = pillar.AddComponent<CapsuleCollider>();
        cyl.Radius = PillarRadius;
        cyl.Height = 30f;

        // A single ring of radius 40 holds about 280 of them side by side; the rest queue in rows behind it.
        bodies = new Rigidbody[count];
        int made = 0;
        for (float r = startRadius; made < count; r += 0.9f)
        {
            int inRow = Math.Min(count - made, (int)(MathF.Tau * r / 0.9f));
            float phase = r * 0.37f;
            for (int i = 0; i < inRow; i++, made++)
            {
                float a = phase + i * MathF.Tau / inRow;
                var o = new SceneObject("Unit" + made) { Layer = 8 };
                o.Transform.Position = new Vector3(MathF.Cos(a) * r, Height / 2, MathF.Sin(a) * r);
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = Radius;
                cap.Height = Height;
                var rb = o.AddComponent<Rigidbody>();
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                bodies[made] = rb;
            }
        }
    }

    public HeadlessRunner Runner { get; }

    public PhysicsWorld World => Runner.Runtime.Physics;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>What the walking code does before each step: velocity straight at the origin, height ignored.</summary>
    public void Aim()
    {
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            var d = new Vector3(-p.X, 0, -p.Z);
            float l = d.Length();
            rb.Velocity = l > 1e-4f ? d * (Speed / l) : Vector3.Zero;
        }
    }

    /// <summary>Deepest horizontal reach of a body into the pillar.</summary>
    public float PillarPenetration()
    {
        float worst = 0f;
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            worst = MathF.Max(worst, PillarRadius + Radius - new Vector2(p.X, p.Z).Length());
        }

        return worst;
    }

    /// <summary>Deepest overlap between two bodies (all pairs, by sorting on x).</summary>
    public float DeepestOverlap()
    {
        var pts = new Vector3[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            pts[i] = bodies[i].Position;
        }

        Array.Sort(pts, static (a, b) => a.X.CompareTo(b.X));
        float worst = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            for (int j = i + 1; j < pts.Length && pts[j].X - pts[i].X < 2 * Radius; j++)
            {
                float d = new Vector2(pts[i].X - pts[j].X, pts[i].Z - pts[j].Z).Length();
                float dy = MathF.Abs(pts[i].Y - pts[j].Y);
                if (dy < Height - 2 * Radius + 2 * Radius)
                {
                    worst = MathF.Max(worst, 2 * Radius - d);
                }
            }
        }

        return worst;
    }

    public void Dispose() => Runner.Dispose();
}
