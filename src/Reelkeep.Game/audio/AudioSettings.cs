using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The player's sound settings, kept in the preference store: the master volume over all sound, music and
/// effects volumes (0 to 1) and a mute for each of the two. <see cref="Version"/> changes with every change, so the sound player picks them up without
/// reading the store every frame.
/// </summary>
public static class AudioSettings
{
    public const string MasterVolumeKey = "Reelkeep.MasterVolume";
    public const string MusicVolumeKey = "Reelkeep.MusicVolume";
    public const string EffectsVolumeKey = "Reelkeep.EffectsVolume";
    public const string MusicOnKey = "Reelkeep.MusicOn";
    public const string EffectsOnKey = "Reelkeep.EffectsOn";

    public const float DefaultVolume = 0.8f;

    /// <summary>The master volume at first: full, the music and effects volumes set the mix under it.</summary>
    public const float DefaultMasterVolume = 1f;

    /// <summary>The volume buttons' steps from silence to full.</summary>
    public const int Steps = 10;

    public static int Version { get; private set; }

    static AudioSettings() => EngineReset.Register(static () => Version = 0);

    public static float MasterVolume
    {
        get => ReadVolume(MasterVolumeKey, DefaultMasterVolume);
        set => WriteVolume(MasterVolumeKey, value, DefaultMasterVolume);
    }

    public static float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => WriteVolume(MusicVolumeKey, value);
    }

    public static float EffectsVolume
    {
        get => ReadVolume(EffectsVolumeKey);
        set => WriteVolume(EffectsVolumeKey, value);
    }

    public static bool MusicOn
    {
        get => Preferences.GetInt(MusicOnKey, 1) != 0;
        set => WriteFlag(MusicOnKey, value);
    }

    public static bool EffectsOn
    {
        get => Preferences.GetInt(EffectsOnKey, 1) != 0;
        set => WriteFlag(EffectsOnKey, value);
    }

    /// <summary>Whether the player has ever set the mute of music (or of effects); before that the save's flags count.</summary>
    public static bool HasMusicOn => Preferences.HasKey(MusicOnKey);

    public static bool HasEffectsOn => Preferences.HasKey(EffectsOnKey);

    /// <summary>A volume moved by <paramref name="steps"/> steps, kept within 0 to 1 and on the step grid.</summary>
    public static float Stepped(float volume, int steps) =>
        Math.Clamp((MathF.Round(volume * Steps) + steps) / Steps, 0f, 1f);

    private static float ReadVolume(string key, float fallback = DefaultVolume)
    {
        float v = Preferences.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private static void WriteVolume(string key, float value, float fallback = DefaultVolume)
    {
        Preferences.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback);
        Preferences.Save();
        Version++;
    }

    private static void WriteFlag(string key, bool on)
    {
        Preferences.SetInt(key, on ? 1 : 0);
        Preferences.Save();
        Version++;
    }
}
