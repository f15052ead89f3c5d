using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The game's sound decisions: whether an event is heard (mutes, pause, the voice limit and the shortest gap
/// of its row), which clip and pitch it gets, and which world's loop plays. Plays through an
/// <see cref="IAudioOutput"/>; time is passed in, in real seconds since start. Allocates nothing once built.
/// </summary>
public sealed class SoundBoard
{
    // The golden ratio's fraction spreads successive pitches evenly over the range without ever repeating a
    // pattern, so a volley never drones on one note (and no game randomness is used up on it).
    private const float Spread = 0.618034f;

    private static readonly int Count = Enum.GetValues<SoundId>().Length;

    private readonly Row[] rows;
    private readonly SoundConfiguration table;
    private AudioClip? music;
    private int world = -1;

    public SoundBoard(SoundConfiguration table, IAudioOutput output)
    {
        this.table = table;
        Output = output;
        rows = new Row[Count];
        for (int i = 0; i < Count; i++)
        {
            var id = (SoundId)i;
            var effect = table.Find(id);
            rows[i] = new Row(effect ?? new SoundEffect { Event = id.ToString(), Voices = 1 });
            if (effect != null)
            {
                foreach (var clip in effect.Clips)
                {
                    output.Preload(clip, effect.Voices);
                }
            }
        }

        // The loops are streamed when they are first played, not loaded whole.
    }

    public IAudioOutput Output { get; }

    public bool EffectsOn { get; set; } = true;

    public bool MusicOn { get; private set; } = true;

    /// <summary>The game's pause: gameplay sounds are dropped, the interface's still play.</summary>
    public bool GamePaused { get; set; }

    /// <summary>The loop asked for now (null: music off).</summary>
    public AudioClip? Music => music;

    /// <summary>Events heard since start.</summary>
    public int Played(SoundId id) => rows[(int)id].Played;

    /// <summary>Events dropped by the voice limit or the gap (not those of a mute or the pause).</summary>
    public int Limited(SoundId id) => rows[(int)id].Limited;

    public static bool IsInterface(SoundId id) => id == SoundId.ButtonClick;

    /// <summary>
    /// Plays <paramref name="id"/> unless something holds it back (effects muted, the application in the
    /// background, the game's pause for gameplay sounds, the row's voice limit or gap); true when it was heard.
    /// </summary>
    public bool Play(SoundId id, float pan, double now)
    {
        if (!EffectsOn || Output.Paused || (GamePaused && !IsInterface(id)))
        {
            return false;
        }

        var row = rows[(int)id];
        var clips = row.Effect.Clips;
        if (clips.Length == 0)
        {
            return false;
        }

        if (now - row.LastStart < row.Effect.MinGap)
        {
            row.Limited++;
            return false;
        }

        int voice = -1;
        var ends = row.VoiceEnds;
        for (int i = 0; i < ends.Length; i++)
        {
            if (ends[i] <= now)
            {
                voice = i;
                break;
            }
        }

        if (voice < 0)
        {
            row.Limited++;
            return false;
        }

        int n = row.Sequence++;
        var clip = clips[n % clips.Length];
        float f = n * Spread;
        f -= MathF.Floor(f);
        float pitch = row.Effect.PitchMin + (row.Effect.PitchMax - row.Effect.PitchMin) * f;
        ends[voice] = now + (clip.Length > 0f ? clip.Length / pitch : 0f);
        row.LastStart = now;
        row.Played++;
        Output.PlayEffect(clip, row.Effect.Volume, pitch, Math.Clamp(pan, -1f, 1f) * table.PanWidth);
        return true;
    }

    /// <summary>A win or lose sting: the music dips under it for as long as it sounds.</summary>
    public bool Sting(SoundId id, double now)
    {
        if (!Play(id, 0f, now))
        {
            return false;
        }

        var clips = rows[(int)id].Effect.Clips;
        float length = clips[(rows[(int)id].Sequence - 1) % clips.Length].Length;
        Output.DuckMusic(table.DuckGain, length);
        return true;
    }

    /// <summary>As <see cref="SetWorld"/>, doing nothing when the world is the one already set.</summary>
    public void SetWorldIfChanged(int worldIndex)
    {
        if (worldIndex != world)
        {
            SetWorld(worldIndex);
        }
    }

    /// <summary>Puts the loop of <paramref name="worldIndex"/> on (cross-faded from the one playing), or none when music is off.</summary>
    public void SetWorld(int worldIndex)
    {
        world = worldIndex;
        Refresh(table.CrossFadeSeconds);
    }

    public void SetMusicOn(bool on)
    {
        if (on != MusicOn)
        {
            MusicOn = on;
            Refresh(on ? table.CrossFadeSeconds * 0.5f : 0.3f);
        }
    }

    /// <summary>The player's volumes (0 to 1); the loops' own level is applied on top.</summary>
    public void SetVolumes(float masterVolume, float musicVolume, float effectsVolume)
    {
        Output.MasterVolume = Math.Clamp(masterVolume, 0f, 1f);
        Output.MusicVolume = Math.Clamp(musicVolume, 0f, 1f) * table.MusicLevel;
        Output.EffectsVolume = Math.Clamp(effectsVolume, 0f, 1f);
    }

    private void Refresh(float fade)
    {
        var loops = table.WorldMusic;
        AudioClip? want = MusicOn && world >= 0 && loops.Count > 0 ? loops[world % loops.Count] : null;
        if (!ReferenceEquals(want, music))
        {
            music = want;
            Output.PlayMusic(want, fade);
        }
    }

    private sealed class Row
    {
        public Row(SoundEffect effect)
        {
            Effect = effect;
            VoiceEnds = new double[Math.Max(1, effect.Voices)];
            Array.Fill(VoiceEnds, double.NegativeInfinity);
        }

        public readonly SoundEffect Effect;
        public readonly double[] VoiceEnds;
        public double LastStart = double.NegativeInfinity;
        public int Sequence;
        public int Played;
        public int Limited;
    }
}
