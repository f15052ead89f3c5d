namespace Reelkeep.Engine;

/// <summary>The frame clock of the running engine, read by game code.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    /// <summary>Scaled seconds of the current frame (the fixed step inside physics-step hooks).</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Game time: scaled seconds since start.</summary>
    public static double GameTime => C.GameTime;

    /// <summary>Unscaled seconds since start, counted from the frame clock (not the wall clock).</summary>
    public static double RealtimeSinceStartup => C.RealTime;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => C.MaximumDeltaTime;
        set => C.MaximumDeltaTime = value;
    }

    public static int FrameCount => C.FrameCount;

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }

    /// <summary>Simulation frames per drawn frame: 2 plays the game at double speed on unchanged steps.</summary>
    public static int StepsPerFrame
    {
        get => C.StepsPerFrame;
        set => C.StepsPerFrame = Math.Max(1, value);
    }

    /// <summary>Local calendar date and time; the one door to the wall clock, so tests can fix it.</summary>
    public static DateTime LocalNow => C.LocalNow();
}
