namespace Reelkeep.Engine;

/// <summary>
/// The engine's frame clock. Advanced once per frame by the runtime. The running totals are doubles: a float
/// total of 1/60 s frames drifts by seconds within an hour of play, while a frame's delta is fine as a float.
/// </summary>
public sealed class Clock
{
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest real frame time the simulation accepts; longer frames are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Simulation frames run for each frame the host draws (the game's speed-up). Each is a whole frame of the
    /// same length, so a faster game takes the very steps a normal one does, only more of them between draws.
    /// </summary>
    public int StepsPerFrame { get; set; } = 1;

    public bool InFixedStep { get; internal set; }

    /// <summary>Source of the local date and time; replaceable in tests.</summary>
#pragma warning disable RS0030 // The clock is the one place that reads the wall clock.
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030

    internal float FixedAccumulator;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * TimeScale;
        GameTime += DeltaTime;
        RealTime += clamped;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }
}
