using System.Globalization;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The game's sound table: which clips each event plays and how, and the music loop of each world (meadow,
/// desert, winter, in world order). Read at start-up with the rest of the content and checked there.
/// </summary>
public class SoundConfiguration : Configuration, ICheckedAsset
{
    private static SoundConfiguration? _instance;

    static SoundConfiguration() => EngineReset.Register(static () => _instance = null);

    public List<SoundEffect> Effects = new();

    /// <summary>One loop per world, in world order; the world shown picks its loop by the same modulo.</summary>
    public List<AudioClip> WorldMusic = new();

    /// <summary>The loops' own level under the player's music volume.</summary>
    public float MusicLevel = 0.6f;

    /// <summary>Seconds of the cross-fade from one world's loop to the next.</summary>
    public float CrossFadeSeconds = 2f;

    /// <summary>Music level under the win and lose stings.</summary>
    public float DuckGain = 0.3f;

    /// <summary>Pan of a sound at the left or right edge of the screen (0: everything in the middle).</summary>
    public float PanWidth = 0.6f;

    public static SoundConfiguration? instance
    {
        get => _instance ??= Load<SoundConfiguration>();
        set => _instance = value;
    }

    /// <summary>The row of <paramref name="id"/>, or null.</summary>
    public SoundEffect? Find(SoundId id)
    {
        string name = id.ToString();
        foreach (var e in Effects)
        {
            if (e.Event == name)
            {
                return e;
            }
        }

        return null;
    }

    public string? FindFault()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Effects.Count; i++)
        {
            var e = Effects[i];
            string at = string.Create(CultureInfo.InvariantCulture, $"\"Effects\"[{i}] ({e.Event})");
            if (!Enum.TryParse<SoundId>(e.Event, ignoreCase: false, out _) || int.TryParse(e.Event, out _))
            {
                return $"{at}: \"Event\" is not one of {string.Join(", ", Enum.GetNames<SoundId>())}";
            }

            if (!seen.Add(e.Event))
            {
                return $"{at}: the event has a second row";
            }

            if (e.Clips.Length == 0)
            {
                return $"{at}: \"Clips\" is empty";
            }

            if (!(e.Volume is >= 0f and <= 1f))
            {
                return $"{at}: \"Volume\" {Num(e.Volume)} is outside 0 to 1";
            }

            if (!(e.PitchMin is >= 0.25f and <= 4f) || !(e.PitchMax is >= 0.25f and <= 4f) || e.PitchMin > e.PitchMax)
            {
                return $"{at}: the pitch range {Num(e.PitchMin)} to {Num(e.PitchMax)} must lie within 0.25 to 4, lowest first";
            }

            if (e.Voices is < 1 or > 32)
            {
                return $"{at}: \"Voices\" {e.Voices} is outside 1 to 32";
            }

            if (!(e.MinGap is >= 0f and <= 2f))
            {
                return $"{at}: \"MinGap\" {Num(e.MinGap)} is outside 0 to 2 seconds";
            }
        }

        foreach (var id in Enum.GetValues<SoundId>())
        {
            if (!seen.Contains(id.ToString()))
            {
                return $"\"Effects\" has no row for {id}";
            }
        }

        if (WorldMusic.Count == 0)
        {
            return "\"WorldMusic\" is empty";
        }

        if (!(MusicLevel is >= 0f and <= 1f) || !(DuckGain is >= 0f and <= 1f) || !(PanWidth is >= 0f and <= 1f))
        {
            return "\"MusicLevel\", \"DuckGain\" and \"PanWidth\" must lie within 0 to 1";
        }

        if (!(CrossFadeSeconds is >= 0f and <= 10f))
        {
            return $"\"CrossFadeSeconds\" {Num(CrossFadeSeconds)} is outside 0 to 10";
        }

        return null;
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
