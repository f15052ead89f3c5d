namespace Reelkeep.Engine;

/// <summary>
/// Where the game's sounds go: effects fired and forgotten, one music loop at a time with a cross-fade to the
/// next, and the master, music and effects volumes. The desktop host plays them on the sound card; headless runs
/// record them (<see cref="RecordingAudio"/>). Volumes are 0 to 1; pan is -1 (left) to 1 (right).
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when nothing can be heard (no device): callers may skip work that only matters to the ear.</summary>
    bool IsSilent { get; }

    float MasterVolume { get; set; }

    /// <summary>Scales the music loops; a change is heard at once on the playing loop.</summary>
    float MusicVolume { get; set; }

    /// <summary>Scales every effect started from now on.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Holds the music where it is (the game's pause); effects go on.</summary>
    bool MusicPaused { get; set; }

    /// <summary>Holds everything (the application is in the background).</summary>
    bool Paused { get; set; }

    /// <summary>Makes <paramref name="clip"/> ready to start at once, with room for <paramref name="voices"/> copies playing together.</summary>
    void Preload(AudioClip clip, int voices);

    /// <summary>Starts one copy of <paramref name="clip"/>; <paramref name="pitch"/> 1 is the clip's own speed.</summary>
    void PlayEffect(AudioClip clip, float volume, float pitch, float pan);

    /// <summary>Cross-fades from the playing loop to <paramref name="clip"/> (null: fades out) over <paramref name="fadeSeconds"/>.</summary>
    void PlayMusic(AudioClip? clip, float fadeSeconds);

    /// <summary>Lowers the music to <paramref name="gain"/> for <paramref name="seconds"/>, then lets it back up.</summary>
    void DuckMusic(float gain, float seconds);

    /// <summary>Advances fades and feeds the streams; called once a frame with the real frame time.</summary>
    void Update(float realDeltaSeconds);
}
