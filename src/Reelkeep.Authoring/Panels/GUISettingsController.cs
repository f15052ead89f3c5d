using System.Globalization;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Authoring;

/// <summary>The settings popup's toggles: each press flips or cycles one stored setting and relabels its button.</summary>
public class GUISettingsController : Behaviour
{
    public Text? DamageNumbersText;
    public Text? FullscreenText;
    public Text? UiScaleText;
    public Canvas? Canvas;

    [NonSerialized] private int appliedWidth;
    [NonSerialized] private int appliedHeight;

    protected override void Awake()
    {
        ApplyUiScale();
        Refresh();
    }

    public void UI_OnToggleDamageNumbers()
    {
        GuiSettings.DamageNumbers = !GuiSettings.DamageNumbers;
        Refresh();
    }

    public void UI_OnToggleFullscreen()
    {
        GuiSettings.Fullscreen = !GuiSettings.Fullscreen;
        Refresh();
    }

    public void UI_OnCycleUiScale()
    {
        float max = GuiSettings.MaxUiScale(Screen.Width, Screen.Height);
        GuiSettings.UiScale = GuiSettings.NextUiScale(MathF.Min(GuiSettings.UiScale, max), max);
        ApplyUiScale();
        Refresh();
    }

    public void UI_OnPreShowEvent() => Refresh();

    /// <summary>A resized window (fullscreen, a dragged edge) may take more or less of the chosen scale.</summary>
    protected override void Update()
    {
        if (Screen.Width != appliedWidth || Screen.Height != appliedHeight)
        {
            ApplyUiScale();
            Refresh();
        }
    }

    private void ApplyUiScale()
    {
        appliedWidth = Screen.Width;
        appliedHeight = Screen.Height;
        if (Canvas != null)
        {
            Canvas.ScaleMultiplier = GuiSettings.EffectiveUiScale(Screen.Width, Screen.Height);
        }
    }

    private void Refresh()
    {
        if (DamageNumbersText != null)
        {
            DamageNumbersText.Value = "Damage numbers: " + (GuiSettings.DamageNumbers ? "on" : "off");
        }

        if (FullscreenText != null)
        {
            FullscreenText.Value = "Fullscreen: " + (GuiSettings.Fullscreen ? "on" : "off");
        }

        if (UiScaleText != null)
        {
            float shown = GuiSettings.EffectiveUiScale(Screen.Width, Screen.Height);
            UiScaleText.Value = "UI scale: " + (shown * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
    }
}
