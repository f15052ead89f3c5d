/*
 * Plays effect clips and music loops through Raylib and owns the audio device along with the
 * sounds and streams loaded on it. Open hands out the instance. Update then has to be called
 * regularly, because fades advance and music streams are refilled there. PlayEffect picks one of a
 * clip's voices, loading them on first use, while PlayMusic leaves the choice of loops to the
 * fader, whose gains ApplyMusicVolumes turns into stream volumes. Two independent flags, paused
 * and musicPaused, can each hold the music, but only paused holds the effects too. After Dispose,
 * the play methods and Update do nothing.
 */
using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// The sound card, through Raylib's audio (miniaudio underneath). Each effect clip is loaded once with a few
/// aliases that share its samples, so copies can overlap with their own pitch, pan and volume; music loops are
/// streamed and cross-faded by the engine's <see cref="MusicFader"/>. When no device opens (a machine without
/// sound, a virtual display) <see cref="Open"/> gives a silent output instead and says so once.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput
{
    public const string NoDeviceWarning = "No audio device could be opened: the game runs without sound.";

    /// <summary>
    /// Keyed by the clip object itself, so two clip objects naming the same file are loaded
    /// separately. An entry with no voices marks a clip that failed to load.
    /// </summary>
    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Loops stay loaded until Dispose, so returning to an earlier one needs no second load.
    /// </summary>
    private readonly Dictionary<AudioClip, Music> streams = new(ReferenceEqualityComparer.Instance);
    private readonly MusicFader fader = new();
    /// <summary>
    /// The effects that were sounding when Paused was set; filled on pause and emptied on resume.
    /// </summary>
    private readonly List<Sound> heldByPause = new();
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private bool musicPaused;
    private bool paused;
    private bool disposed;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default playback device; a silent output (and one warning) when there is none.</summary>
    public static IAudioOutput Open()
    {
        // Raylib explains a failure in a few lines of its own; the one warning below says what it means here.
        RaylibLog.WarningsAsInfo = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            // Reset even if the call throws, so that later Raylib warnings keep their own level.
            RaylibLog.WarningsAsInfo = false;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning(NoDeviceWarning);
            return new SilentAudio();
        }

        return new RaylibAudio();
    }

    public bool IsSilent => false;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolumes();
        }
    }

    /// <summary>
    /// Read only when an effect starts, so a change does not reach effects already playing.
    /// </summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool MusicPaused
    {
        get => musicPaused;
        set
        {
            if (value != musicPaused)
            {
                musicPaused = value;
                // Either flag alone keeps the music held: clearing MusicPaused during a full pause
                // passes false || true, and the streams stay paused.
                HoldMusic(value || paused);
            }
        }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused)
            {
                return;
            }

            paused = value;
            // Leaving a full pause must not restart music that MusicPaused still holds.
            HoldMusic(value || musicPaused);
            if (value)
            {
                foreach (var v in sounds.Values)
                {
                    foreach (var s in v.All)
                    {
                        // Idle voices are left out, so resuming touches just the effects that were
                        // cut short here.
                        if (Raylib.IsSoundPlaying(s))
                        {
                            Raylib.PauseSound(s);
                            heldByPause.Add(s);
                        }
                    }
                }
            }
            else
            {
                foreach (var s in heldByPause)
                {
                    Raylib.ResumeSound(s);
                }

                heldByPause.Clear();
            }
        }
    }

    public void Preload(AudioClip clip, int voices)
    {
        // A clip already present keeps its voices, even if this call asks for a different number.
        if (clip.FilePath == null || sounds.ContainsKey(clip))
        {
            return;
        }

        var source = Raylib.LoadSound(clip.FilePath);
        if (!Raylib.IsSoundValid(source))
        {
            Log.Warning($"The sound {clip.FilePath} could not be loaded; it stays silent.");
            // The empty entry is remembered, so later plays return early instead of loading and
            // warning again.
            sounds[clip] = new Voices(Array.Empty<Sound>());
            return;
        }

        // The loaded sound is itself the first voice, so a count of zero or less still gives one.
        // Index 0 owns the samples and the aliases after it borrow them, an order Dispose relies
        // on.
        var all = new Sound[Math.Max(1, voices)];
        all[0] = source;
        for (int i = 1; i < all.Length; i++)
        {
            all[i] = Raylib.LoadSoundAlias(source);
        }

        sounds[clip] = new Voices(all);
    }

    public void PlayEffect(AudioClip clip, float volume, float pitch, float pan)
    {
        // Effects requested during a pause are dropped, not queued for the resume.
        if (paused || disposed)
        {
            return;
        }

        if (!sounds.TryGetValue(clip, out var voices))
        {
            Preload(clip, 4);
            voices = sounds[clip];
        }

        if (voices.All.Length == 0)
        {
            return;
        }

        // A free copy if there is one, else the one started longest ago.
        var all = voices.All;
        int pick = -1;
        for (int i = 0; i < all.Length; i++)
        {
            // The search starts at Next and wraps round: with four voices and Next at 2, it tries
            // 2, 3, 0, 1.
            int k = (voices.Next + i) % all.Length;
            if (!Raylib.IsSoundPlaying(all[k]))
            {
                pick = k;
                break;
            }
        }

        if (pick < 0)
        {
            pick = voices.Next;
        }

        // Stepping past the chosen voice spreads starts over the copies. With four busy voices and
        // Next at 3, voice 3 is restarted and Next wraps to 0.
        voices.Next = (pick + 1) % all.Length;
        var s = all[pick];
        // The product is clamped, not each factor: volume 0.8 with EffectsVolume 1.5 gives 1.2,
        // which plays at 1.
        Raylib.SetSoundVolume(s, Math.Clamp(volume * EffectsVolume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));

        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib.PlaySound(s);
    }

    public void PlayMusic(AudioClip? clip, float fadeSeconds)
    {
        if (disposed)
        {
            return;
        }

        // When the fader gives up a clip to make way for this one, its stream is stopped here but
        // stays loaded.
        if (fader.Play(clip, fadeSeconds) is { } dropped && streams.TryGetValue(dropped, out var old))
        {
            Raylib.StopMusicStream(old);
        }

        // A loop that is already sounding is left to run on, so asking for the current music again
        // does not restart it. A null clip starts nothing.
        if (clip != null && Stream(clip) is { } music && !Raylib.IsMusicStreamPlaying(music))
        {
            // A loop comes in from its start.
            Raylib.PlayMusicStream(music);
            // Music chosen during a pause is started and held at once, so the later
            // HoldMusic(false) sets it going.
            if (paused || musicPaused)
            {
                Raylib.PauseMusicStream(music);
            }
        }

        ApplyMusicVolumes();
    }

    public void DuckMusic(float gain, float seconds) => fader.DuckFor(gain, seconds);

    public void Update(float realDeltaSeconds)
    {
        if (disposed || paused)
        {
            return;
        }

        // While only the music is paused, fades and ducking stand still and carry on from the same
        // point afterwards.
        if (!musicPaused)
        {
            // Step returns a clip once its part in the fade is over, and that stream can then
            // stop.
            if (fader.Step(realDeltaSeconds) is { } ended && streams.TryGetValue(ended, out var done))
            {
                Raylib.StopMusicStream(done);
            }

            ApplyMusicVolumes();
        }

        // The streams are fed whether or not they are held; a held stream takes nothing.
        if (fader.Current != null && streams.TryGetValue(fader.Current, out var current))
        {
            Raylib.UpdateMusicStream(current);
        }

        if (fader.Previous != null && streams.TryGetValue(fader.Previous, out var previous))
        {
            Raylib.UpdateMusicStream(previous);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var m in streams.Values)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }

        foreach (var v in sounds.Values)
        {
            // Runs backwards so that the aliases go before index 0, whose samples they share. The
            // empty array of a failed clip skips the loop.
            for (int i = v.All.Length - 1; i >= 0; i--)
            {
                Raylib.StopSound(v.All[i]);
                if (i > 0)
                {
                    Raylib.UnloadSoundAlias(v.All[i]);
                }
                else
                {
                    Raylib.UnloadSound(v.All[i]);
                }
            }
        }

        streams.Clear();
        sounds.Clear();
        // The device closes last, after the streams and sounds that play on it are released.
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Gives the cached stream or loads it on first request; null when the clip has no file or
    /// cannot be loaded. A failure is not stored, so the next request tries the file again.
    /// </summary>
    private Music? Stream(AudioClip clip)
    {
        if (streams.TryGetValue(clip, out var m))
        {
            return m;
        }

        if (clip.FilePath == null)
        {
            return null;
        }

        m = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(m))
        {
            Log.Warning($"The music {clip.FilePath} could not be loaded; it stays silent.");
            return null;
        }

        // Music is a struct, so the flag has to be set before the copy goes into the dictionary.
        m.Looping = true;
        streams[clip] = m;
        return m;
    }

    private void ApplyMusicVolumes()
    {
        // Fade, duck and user volume multiply: a gain of 0.5, a duck of 0.4 and a music volume of
        // 0.5 give 0.1.
        float scale = fader.Duck * musicVolume;
        if (fader.Current != null && streams.TryGetValue(fader.Current, out var current))
        {
            Raylib.SetMusicVolume(current, fader.CurrentGain * scale);
        }

        if (fader.Previous != null && streams.TryGetValue(fader.Previous, out var previous))
        {
            Raylib.SetMusicVolume(previous, fader.PreviousGain * scale);
        }
    }

    private void HoldMusic(bool hold)
    {
        // Covers every loaded stream, so both sides of a cross-fade are held and released
        // together.
        foreach (var m in streams.Values)
        {
            if (hold)
            {
                Raylib.PauseMusicStream(m);
            }
            else
            {
                Raylib.ResumeMusicStream(m);
            }
        }
    }

    private sealed class Voices(Sound[] all)
    {
        public readonly Sound[] All = all;
        /// <summary>
        /// Index of the voice to try first at the next play; kept within the array by the modulo in
        /// PlayEffect.
        /// </summary>
        public int Next;
    }
}
