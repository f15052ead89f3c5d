namespace Reelkeep.Engine;

/// <summary>
/// The audio output the game plays through. A fresh start plays into silence; the desktop host puts its sound
/// card here, and a test or a headless run that wants to hear (or check) what was played puts a
/// <see cref="RecordingAudio"/> here before it builds its scene.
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
        get => output ??= new SilentAudio();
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
