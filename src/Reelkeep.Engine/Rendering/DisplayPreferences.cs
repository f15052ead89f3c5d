namespace Reelkeep.Engine;

/// <summary>
/// The player's display choices, kept in the preference store (never in the game's progress record): the
/// settings popup writes them, the host applies them each frame.
/// </summary>
public static class DisplayPreferences
{
    public const string FullscreenKey = "display.fullscreen";
    public const string UiScaleKey = "display.uiScale";
    public const string DamageNumbersKey = "display.damageNumbers";

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    /// <summary>Borderless fullscreen instead of a window.</summary>
    public static bool Fullscreen
    {
        get => Preferences.GetInt(FullscreenKey, 0) != 0;
        set => Preferences.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>Multiplier on the UI's size, kept within [<see cref="MinUiScale"/>, <see cref="MaxUiScale"/>].</summary>
    public static float UiScale
    {
        get => Math.Clamp(Preferences.GetFloat(UiScaleKey, 1f), MinUiScale, MaxUiScale);
        set => Preferences.SetFloat(UiScaleKey, Math.Clamp(float.IsNaN(value) ? 1f : value, MinUiScale, MaxUiScale));
    }

    /// <summary>Floating damage numbers over hit enemies (on unless switched off).</summary>
    public static bool DamageNumbers
    {
        get => Preferences.GetInt(DamageNumbersKey, 1) != 0;
        set => Preferences.SetInt(DamageNumbersKey, value ? 1 : 0);
    }
}
