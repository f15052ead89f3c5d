namespace Reelkeep.Engine;

/// <summary>
/// The audio output the game plays through. A fresh runtime starts with a silent recorder (headless runs hear
/// nothing but can be listened to afterwards); the desktop host puts its sound card here.
/// </summary>
public static class Audio
{
    private static IAudioOutput? output;

    static Audio() => EngineReset.Register(static () =>
    {
        output?.Dispose();
        output = null;
    });

    public static IAudioOutput Output
    {
        get => output ??= new RecordingAudio();
        set
        {
            if (!ReferenceEquals(output, value))
            {
                output?.Dispose();
            }

            output = value;
        }
    }

    /// <summary>The output as a recorder, or null when something else plays.</summary>
    public static RecordingAudio? Recording => Output as RecordingAudio;
}
