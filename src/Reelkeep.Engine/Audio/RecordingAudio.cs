namespace Reelkeep.Engine;

/// <summary>
/// The audio output of headless runs and tests: plays nothing, keeps every request with the time it came on
/// its own clock (the real frame time it is updated with), and can mix what it kept into a WAVE file
/// afterwards (<see cref="MixToWav"/>), so a headless run can be listened to. Recording costs nothing per
/// request once the list has grown to its working size; <see cref="Clear"/> keeps that size.
/// </summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<AudioEvent> events;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private bool musicPaused;
    private bool paused;

    public RecordingAudio(int capacity = 1024) => events = new List<AudioEvent>(capacity);

    public bool IsSilent => true;

    /// <summary>Seconds of real time the output has been updated with.</summary>
    public double Now { get; private set; }

    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>The music asked for last (null: none, or faded out).</summary>
    public AudioClip? Music { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        set => Set(ref masterVolume, value, AudioEventKind.MasterVolume);
    }

    public float MusicVolume
    {
        get => musicVolume;
        set => Set(ref musicVolume, value, AudioEventKind.MusicVolume);
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => Set(ref effectsVolume, value, AudioEventKind.EffectsVolume);
    }

    public bool MusicPaused
    {
        get => musicPaused;
        set => Set(ref musicPaused, value, AudioEventKind.MusicPaused);
    }

    public bool Paused
    {
        get => paused;
        set => Set(ref paused, value, AudioEventKind.Paused);
    }

    public void Preload(AudioClip clip, int voices)
    {
    }

    public void PlayEffect(AudioClip clip, float volume, float pitch, float pan) =>
        events.Add(new AudioEvent(Now, AudioEventKind.Effect, clip, volume, pitch, pan));

    public void PlayMusic(AudioClip? clip, float fadeSeconds)
    {
        if (ReferenceEquals(clip, Music))
        {
            return;
        }

        Music = clip;
        events.Add(new AudioEvent(Now, AudioEventKind.Music, clip, fadeSeconds, 1f, 0f));
    }

    public void DuckMusic(float gain, float seconds) => events.Add(new AudioEvent(Now, AudioEventKind.Duck, null, gain, seconds, 0f));

    public void Update(float realDeltaSeconds)
    {
        if (realDeltaSeconds > 0f)
        {
            Now += realDeltaSeconds;
        }
    }

    /// <summary>Forgets what was recorded so far; the clock and the current settings stay.</summary>
    public void Clear() => events.Clear();

    /// <summary>How many effects of <paramref name="clip"/> were played.</summary>
    public int CountEffects(AudioClip clip)
    {
        int n = 0;
        foreach (var e in events)
        {
            if (e.Kind == AudioEventKind.Effect && ReferenceEquals(e.Clip, clip))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Mixes the first <paramref name="seconds"/> of the recording (from time <paramref name="from"/>) into a
    /// stereo 16-bit WAVE file at <paramref name="sampleRate"/>.
    /// </summary>
    public void MixToWav(string path, double from, float seconds, int sampleRate = 22050)
    {
        var mix = OfflineMix.Render(events, from, seconds, sampleRate);
        WavFile.Write16(path, mix, sampleRate, 2);
    }

    public void Dispose()
    {
    }

    private void Set(ref float field, float value, AudioEventKind kind)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (field != value)
        {
            field = value;
            events.Add(new AudioEvent(Now, kind, null, value, 1f, 0f));
        }
    }

    private void Set(ref bool field, bool value, AudioEventKind kind)
    {
        if (field != value)
        {
            field = value;
            events.Add(new AudioEvent(Now, kind, null, value ? 1f : 0f, 1f, 0f));
        }
    }
}
