namespace Reelkeep.Engine;

/// <summary>
/// The gains of the music loops over time: the loop playing now, the one fading out under it, and a duck that
/// dips both for a while. Shared by the sound card and the offline mix, so both fade the same way. Allocates
/// nothing.
/// </summary>
public sealed class MusicFader
{
    /// <summary>Ramp into and out of a duck, in seconds.</summary>
    public const float DuckRamp = 0.25f;

    private float fadeLength;
    private float fadeTime;
    private float previousStart;
    private float currentStart;
    private float duckGain = 1f;
    private float duckLeft;
    private float duckNow = 1f;

    public AudioClip? Current { get; private set; }

    public AudioClip? Previous { get; private set; }

    /// <summary>Gain of <see cref="Current"/> before the duck, 0 to 1.</summary>
    public float CurrentGain { get; private set; }

    /// <summary>Gain of <see cref="Previous"/> before the duck, 0 to 1.</summary>
    public float PreviousGain { get; private set; }

    /// <summary>The duck's multiplier right now, 1 when none is under way.</summary>
    public float Duck => duckNow;

    /// <summary>
    /// Starts the change to <paramref name="clip"/>. Returns the loop that was fading out and is now dropped
    /// (the caller stops it), or null.
    /// </summary>
    public AudioClip? Play(AudioClip? clip, float fadeSeconds)
    {
        if (ReferenceEquals(clip, Current))
        {
            return null;
        }

        AudioClip? dropped = Previous;
        float from = 0f;
        if (dropped != null && ReferenceEquals(dropped, clip))
        {
            // Coming back to the loop that was fading out: it rises again from where it is.
            from = PreviousGain;
            dropped = null;
        }

        Previous = Current;
        previousStart = CurrentGain;
        PreviousGain = CurrentGain;
        Current = clip;
        CurrentGain = from;
        currentStart = from;
        fadeLength = MathF.Max(0f, fadeSeconds);
        fadeTime = 0f;
        if (fadeLength == 0f)
        {
            Finish();
        }

        return dropped;
    }

    public void DuckFor(float gain, float seconds)
    {
        duckGain = Math.Clamp(gain, 0f, 1f);
        duckLeft = MathF.Max(0f, seconds);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds. Returns the loop whose fade-out ended (the caller stops it), or null.</summary>
    public AudioClip? Step(float dt)
    {
        if (dt <= 0f)
        {
            return null;
        }

        // The duck follows its target at a fixed rate, down while it lasts and back up after.
        float target = duckLeft > 0f ? duckGain : 1f;
        duckLeft = MathF.Max(0f, duckLeft - dt);
        float rate = dt / DuckRamp;
        duckNow = duckNow < target ? MathF.Min(target, duckNow + rate) : MathF.Max(target, duckNow - rate);

        if (fadeTime >= fadeLength)
        {
            return null;
        }

        fadeTime += dt;
        if (fadeTime >= fadeLength)
        {
            return Finish();
        }

        // Equal power: the sum of the two loops' powers stays level through the change.
        float t = fadeTime / fadeLength;
        CurrentGain = Current == null ? 0f : currentStart + (1f - currentStart) * MathF.Sin(t * MathF.PI * 0.5f);
        PreviousGain = previousStart * MathF.Cos(t * MathF.PI * 0.5f);
        return null;
    }

    private AudioClip? Finish()
    {
        fadeTime = fadeLength;
        CurrentGain = Current == null ? 0f : 1f;
        PreviousGain = 0f;
        var ended = Previous;
        Previous = null;
        return ended;
    }
}
