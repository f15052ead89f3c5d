using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// Records the recent positions of its object while <see cref="Emitting"/> is on; each point fades out
/// <see cref="Time"/> seconds of game time after it was laid. Switching emitting off lays no new points, and the
/// trail shrinks away behind the object. The drawing layer reads the points (oldest first) and the widths and
/// colours at both ends. The buffer is sized once, so a flying trail allocates nothing.
/// </summary>
public sealed class TrailRenderer : Component
{
    private static readonly RenderList<TrailRenderer> Live = new(static t => t.renderSlot - 1, static (t, s) => t.renderSlot = s + 1);

    static TrailRenderer() => EngineReset.Register(static () => Live.Clear());

    /// <summary>The trails on active objects, for the drawing layer (in no particular order).</summary>
    public static RenderList<TrailRenderer> All => Live;

    /// <summary>Seconds a point stays.</summary>
    public float Time = 0.3f;

    /// <summary>A new point is laid once the object is this far from the last one.</summary>
    public float MinVertexDistance = 0.1f;

    public int MaxPoints = 48;
    public float StartWidth = 0.1f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);

    [NonSerialized] private int renderSlot;
    [NonSerialized, KeepOnReuse] private TrailPoint[]? points;
    [NonSerialized] private int start;
    [NonSerialized] private int count;

    // Stored negated: a template copy starts with its engine state at defaults, and a trail emits by default.
    [NonSerialized] private bool emittingOff;

    public bool Emitting
    {
        get => !emittingOff;
        set => emittingOff = !value;
    }

    public int PositionCount => count;

    /// <summary>The live points, oldest first; the object's current position is the newest. (A method, not a
    /// property, so that serializers walking component types never meet the span.)</summary>
    public ReadOnlySpan<TrailPoint> GetPoints() => points == null ? ReadOnlySpan<TrailPoint>.Empty : points.AsSpan(start, count);

    /// <summary>Age of a point as a fraction of <see cref="Time"/>: 0 fresh, 1 about to vanish.</summary>
    public float NormalizedAge(int index) => Time <= 0f ? 1f : EngineMath.Clamp01((float)(Engine.Time.GameTime - GetPoints()[index].Time) / Time);

    public void Clear()
    {
        start = 0;
        count = 0;
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);

    protected internal override void Awake() => EnsureBuffer();

    // A copy of a template gets its buffer at once, even while inactive (a hit effect waiting for its hit).
    protected internal override void OnCloned(Component source) => EnsureBuffer();

    protected internal override void ReserveStorage() => EnsureBuffer();

    protected internal override void Update() => Sample(Engine.Time.GameTime);

    // Made with the object rather than at its first sample, and kept by a pooled copy that is reused.
    private void EnsureBuffer()
    {
        int size = 2 * Math.Max(2, MaxPoints);
        if (points == null || points.Length != size)
        {
            points = new TrailPoint[size];
            start = 0;
            count = 0;
        }
    }

    /// <summary>Drops points older than <see cref="Time"/> at <paramref name="now"/> and, while emitting, lays the object's position.</summary>
    public void Sample(double now)
    {
        // The live points are a window [start, start + count) of a buffer twice the trail's length: old points
        // leave by moving the window's start, and the window slides back to the front only when it reaches the
        // end, so a trail costs the same each frame however many points expire.
        EnsureBuffer();
        var points = this.points!;

        // An age that reaches the trail's time up to rounding counts as reached, as for timed routines.
        while (count > 0 && now - points[start].Time >= Time - 1e-5f)
        {
            start++;
            count--;
        }

        if (count == 0)
        {
            start = 0;
        }

        if (emittingOff)
        {
            return;
        }

        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(points[start + count - 1].Position, p) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (count >= Math.Max(2, MaxPoints))
        {
            // Full: the oldest point gives way.
            start++;
            count--;
        }

        if (start + count == points.Length)
        {
            Array.Copy(points, start, points, 0, count);
            start = 0;
        }

        points[start + count++] = new TrailPoint(p, now);
    }
}
