using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The player's display settings, kept in the preference store (not in the progress record): whether
/// damage numbers float over hit enemies, whether the window is fullscreen, and the interface scale.
/// The desktop host reads the first two; the settings popup applies the scale to the canvas.
/// </summary>
public static class GuiSettings
{
    public const string DamageNumbersKey = "Reelkeep.DamageNumbers";
    public const string FullscreenKey = "Reelkeep.Fullscreen";
    public const string UiScaleKey = "Reelkeep.UiScale";

    /// <summary>
    /// The interface scales the popup cycles through. None is above 1: the reference layout already spans the
    /// window's narrow side, so a larger one would push the HUD's edges off screen.
    /// </summary>
    public static readonly float[] UiScales = { 1f, 0.9f, 0.8f };

    public static bool DamageNumbers
    {
        get => Preferences.GetInt(DamageNumbersKey, 1) != 0;
        set => Store(DamageNumbersKey, value);
    }

    public static bool Fullscreen
    {
        get => Preferences.GetInt(FullscreenKey, 0) != 0;
        set => Store(FullscreenKey, value);
    }

    public static float UiScale
    {
        get
        {
            float s = Preferences.GetFloat(UiScaleKey, 1f);
            return s > 0f ? s : 1f;
        }

        set
        {
            Preferences.SetFloat(UiScaleKey, value);
            Preferences.Save();
        }
    }

    /// <summary>The scale after <paramref name="current"/> in <see cref="UiScales"/>, wrapping round.</summary>
    public static float NextUiScale(float current)
    {
        for (int i = 0; i < UiScales.Length; i++)
        {
            if (MathF.Abs(UiScales[i] - current) < 0.01f)
            {
                return UiScales[(i + 1) % UiScales.Length];
            }
        }

        return 1f;
    }

    private static void Store(string key, bool value)
    {
        Preferences.SetInt(key, value ? 1 : 0);
        Preferences.Save();
    }
}
