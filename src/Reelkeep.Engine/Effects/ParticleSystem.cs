using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A small CPU particle emitter. <see cref="Play"/> starts it; while it plays and its emission is on it emits
/// <see cref="EmissionRate"/> particles a second (plus <see cref="Burst"/> at once on every play). Switching the
/// emission off, or the end of a non-looping run, stops new particles only: those already out live their life
/// to the end. Particles live in world space in a buffer sized once, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly RenderList<ParticleSystem> Live = new(static p => p.renderSlot - 1, static (p, s) => p.renderSlot = s + 1);

    static ParticleSystem() => EngineReset.Register(static () => Live.Clear());

    /// <summary>The systems on active objects, for the drawing layer (in no particular order).</summary>
    public static RenderList<ParticleSystem> All => Live;

    public bool PlayOnAwake = true;
    public bool Looping = true;

    /// <summary>Seconds of emission of one run when not looping.</summary>
    public float Duration = 1f;

    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int Burst;

    public int MaxParticles = 64;
    public float StartLifetime = 1f;
    public float StartSpeed = 2f;
    public float StartSize = 0.2f;

    /// <summary>Size at the end of a particle's life, as a factor of its start size.</summary>
    public float EndSizeFactor = 1f;

    public Color StartColor = Color.White;

    /// <summary>Colour at the end of a particle's life; the colour runs linearly from the start colour.</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Radius of the sphere around the object in which particles are born.</summary>
    public float ShapeRadius;

    /// <summary>Particles leave within this many degrees of the object's up direction (180 = every direction).</summary>
    public float SpreadAngle = 25f;

    /// <summary>Factor of the world gravity acting on the particles.</summary>
    public float GravityModifier;

    [NonSerialized] private int renderSlot;
    [NonSerialized, KeepOnReuse] private Particle[]? particles;
    [NonSerialized] private int count;
    [NonSerialized] private bool playing;
    // Stored negated so that a fresh copy of a template (engine state reset to defaults) starts with emission on.
    [NonSerialized] private bool emissionOff;
    [NonSerialized] private float runTime;
    [NonSerialized] private float emitDebt;

    public bool IsPlaying => playing;

    /// <summary>Whether new particles are being emitted; off, the live particles still run out their life.</summary>
    public bool EmissionEnabled
    {
        get => !emissionOff;
        set => emissionOff = !value;
    }

    /// <summary>True while the system plays or still has live particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles of this frame, oldest first. (A method, not a property, so that serializers
    /// walking component types never meet the span.)</summary>
    public ReadOnlySpan<Particle> GetParticles() => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    // The buffer is made with the object, not at its first play: an effect that first plays in the middle of a
    // battle (the sparks of an arrow's hit) then allocates nothing there.
    protected internal override void Awake() => EnsureBuffer();

    // A copy of a template gets its buffer at once, even while inactive (a hit effect waiting for its hit).
    protected internal override void OnCloned(Component source) => EnsureBuffer();

    protected internal override void ReserveStorage() => EnsureBuffer();

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);

    protected internal override void OnEnable()
    {
        Live.Add(this);
        // An effect object switched on (a hit flash, a heal burst) starts at once.
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Starts a run from its beginning, with the emission on, and emits the burst.</summary>
    public void Play()
    {
        EnsureBuffer();
        playing = true;
        emissionOff = false;
        runTime = 0f;
        emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (as many as the buffer holds).</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        for (int i = 0; i < n && count < particles!.Length; i++)
        {
            particles[count++] = NewParticle();
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, then motion and ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        EnsureBuffer();
        var buf = particles!;

        // Age and move first, so particles born this step start at their birth point.
        var gravity = Physics.Gravity * GravityModifier;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = buf[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float k = p.NormalizedAge;
            p.Color = Color.Lerp(StartColor, EndColor, k);
            p.Size = StartSize * EngineMath.Lerp(1f, EndSizeFactor, k);
            buf[w++] = p;
        }

        count = w;

        if (!playing)
        {
            return;
        }

        float emitTime = dt;
        runTime += dt;
        if (!Looping && runTime >= Duration)
        {
            emitTime -= runTime - Duration;
            playing = false;
        }

        if (!emissionOff && EmissionRate > 0f && emitTime > 0f)
        {
            emitDebt += EmissionRate * emitTime;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
    }

    private void EnsureBuffer()
    {
        int size = Math.Max(1, MaxParticles);
        if (particles == null || particles.Length != size)
        {
            particles = new Particle[size];
            count = 0;
        }
    }

    private Particle NewParticle()
    {
        var t = Transform;
        var origin = t.Position;
        if (ShapeRadius > 0f)
        {
            origin += RandomUnit() * (ShapeRadius * Rng.Value);
        }

        // A direction within the spread cone around the object's up axis.
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * EngineMath.Deg2Rad;
        float cosTheta = EngineMath.Lerp(1f, MathF.Cos(spread), Rng.Value);
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = Rng.Range(0f, MathF.PI * 2f);
        var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
        var dir = Vector3.Transform(local, t.Rotation);
        return new Particle
        {
            Position = origin,
            Velocity = dir * StartSpeed,
            Color = StartColor,
            Size = StartSize,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime),
        };
    }

    private static Vector3 RandomUnit()
    {
        float z = Rng.Range(-1f, 1f);
        float phi = Rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }
}
