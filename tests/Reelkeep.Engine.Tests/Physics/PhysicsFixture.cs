using System.Numerics;

namespace Reelkeep.Engine.Tests.Physics;

/// <summary>A headless scene whose frames are exactly one physics step long, with builders for the usual shapes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Runner = new HeadlessRunner(Step);
        Runner.Runtime.Clock.FixedDeltaTime = Step;
    }

    public HeadlessRunner Runner { get; }

    public PhysicsWorld World => Runner.Runtime.Physics;

    public void Steps(int n) => Runner.Step(n);

    public BoxCollider Ground(float top = 0f)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        return box;
    }

    public BoxCollider StaticBox(Vector3 center, Vector3 size, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>An upright capsule standing with its foot at <paramref name="foot"/> (centre one half-height higher).</summary>
    public CapsuleCollider Capsule(Vector3 foot, float radius = 0.4f, float height = 1.6f, bool body = true, string name = "Capsule")
    {
        var o = new SceneObject(name);
        o.Transform.Position = foot + new Vector3(0, height / 2, 0);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = radius;
        cap.Height = height;
        if (body)
        {
            o.AddComponent<Rigidbody>();
        }

        return cap;
    }

    public SphereCollider Sphere(Vector3 center, float radius = 0.5f, bool body = true, string name = "Sphere")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        if (body)
        {
            o.AddComponent<Rigidbody>();
        }

        return s;
    }

    public BoxCollider BoxBody(Vector3 center, Vector3 size, string name = "BoxBody")
    {
        var box = StaticBox(center, size, name);
        box.SceneObject.AddComponent<Rigidbody>();
        return box;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Writes the body's velocity before every step, as game code that walks a unit does.</summary>
internal sealed class Drive : Behaviour
{
    public Vector3 Velocity;

    /// <summary>When set, the velocity is aimed at this point (height ignored) at every step.</summary>
    public Vector3? Target;

    public float Speed;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        if (Target is { } t)
        {
            var d = t - rb.Position;
            d.Y = 0;
            rb.Velocity = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) * Speed : Vector3.Zero;
        }
        else
        {
            rb.Velocity = Velocity;
        }
    }
}

/// <summary>Records every trigger contact that begins on its object.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<Collider> Entered = new();

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
}
