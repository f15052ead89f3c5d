using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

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

    // Listeners belong to one run: a fresh run starts with none.
    private static StoredDisplaySettings display = new();

    static GuiSettings() => EngineReset.Register(static () => display = new StoredDisplaySettings());

    /// <summary>
    /// The interface scales the popup cycles through. The ones above 1 apply only where the window has room for
    /// them (see <see cref="MaxUiScale"/>): a portrait window's layout already spans its narrow side.
    /// </summary>
    public static readonly float[] UiScales = { 1f, 0.9f, 0.8f, 1.25f, 1.5f };

    /// <summary>The largest interface scale of all.</summary>
    public const float LargestUiScale = 1.5f;

    /// <summary>
    /// Canvas units the scaled layout must keep: the reference width, and the height of the top strip, the
    /// reels and the inventory with the field between them and every popup's card.
    /// </summary>
    public static readonly Vector2 LeastCanvas = new(1080f, 1280f);

    /// <summary>
    /// The largest scale a <paramref name="width"/> × <paramref name="height"/> window takes (1 to 1.5): above 1
    /// only in a wide window (landscape, fullscreen), where the fitted layout is small and the room is there.
    /// </summary>
    public static float MaxUiScale(int width, int height)
    {
        float fitted = Canvas.ComputeScale(width, height, Canvas.DefaultReferenceResolution);
        if (fitted <= 0f)
        {
            return 1f;
        }

        float byWidth = width / (fitted * LeastCanvas.X);
        float byHeight = height / (fitted * LeastCanvas.Y);
        return Math.Clamp(MathF.Min(byWidth, byHeight), 1f, LargestUiScale);
    }

    /// <summary>The stored scale as far as a window of this size allows it.</summary>
    public static float EffectiveUiScale(int width, int height) => MathF.Min(UiScale, MaxUiScale(width, height));

    public static bool DamageNumbers
    {
        get => Preferences.GetInt(DamageNumbersKey, 1) != 0;
        set => Store(DamageNumbersKey, value);
    }

    /// <summary>The display settings as the host sees them: the stored choice and word of its changes.</summary>
    public static IDisplaySettings Display => display;

    public static bool Fullscreen
    {
        get => display.Fullscreen;
        set => display.Fullscreen = value;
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

    /// <summary>
    /// The scale after <paramref name="current"/> in <see cref="UiScales"/>, wrapping round and passing over the
    /// ones above <paramref name="max"/>.
    /// </summary>
    public static float NextUiScale(float current, float max = 1f)
    {
        for (int i = 0; i < UiScales.Length; i++)
        {
            if (MathF.Abs(UiScales[i] - current) < 0.01f)
            {
                for (int k = 1; k <= UiScales.Length; k++)
                {
                    float next = UiScales[(i + k) % UiScales.Length];
                    if (next <= max + 0.001f)
                    {
                        return next;
                    }
                }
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

    /// <summary>The display settings in the preference store.</summary>
    private sealed class StoredDisplaySettings : IDisplaySettings
    {
        public event Action? Changed;

        public bool Fullscreen
        {
            get => Preferences.GetInt(FullscreenKey, 0) != 0;
            set
            {
                Store(FullscreenKey, value);
                Changed?.Invoke();
            }
        }
    }
}
