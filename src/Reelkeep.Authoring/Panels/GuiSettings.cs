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
        get => Offered(Preferences.GetFloat(UiScaleKey, 1f));

        set
        {
            Preferences.SetFloat(UiScaleKey, Offered(value));
            Save();
        }
    }

    /// <summary>
    /// <paramref name="scale"/> read into the offered ones: the nearest of them when it lies within their span,
    /// else full size. A hand-edited 0.0001 or 1e39 would hide the whole interface, the settings button too.
    /// </summary>
    public static float Offered(float scale)
    {
        float min = UiScales.Min(), max = UiScales.Max();
        if (!(scale >= min - 0.01f && scale <= max + 0.01f))
        {
            return 1f;
        }

        float best = UiScales[0];
        foreach (var s in UiScales)
        {
            if (MathF.Abs(s - scale) < MathF.Abs(best - scale))
            {
                best = s;
            }
        }

        return best;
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
        Save();
    }

    // A choice that cannot be kept for the next start is still applied now.
    private static void Save()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved: {e.Message}");
        }
    }
}
