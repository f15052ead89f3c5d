/*
 * Takes every IAudioOutput call without producing sound: the methods have empty bodies, so no
 * clip, time or request is kept, and the settings are plain properties that influence nothing else
 * here.
 */
namespace Reelkeep.Engine;

/// <summary>An output that plays nothing: the desktop host's stand-in when no sound device opens.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsSilent => true;

    /// <summary>
    /// Stored exactly as given, without clamping, so a read returns the last value set.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    public bool MusicPaused { get; set; }

    public bool Paused { get; set; }

    public void Preload(AudioClip clip, int voices)
    {
    }

    public void PlayEffect(AudioClip clip, float volume, float pitch, float pan)
    {
    }

    public void PlayMusic(AudioClip? clip, float fadeSeconds)
    {
    }

    public void DuckMusic(float gain, float seconds)
    {
    }

    public void Update(float realDeltaSeconds)
    {
    }

    public void Dispose()
    {
    }
}
