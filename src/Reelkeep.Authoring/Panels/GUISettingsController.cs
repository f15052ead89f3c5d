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
        GuiSettings.UiScale = GuiSettings.NextUiScale(GuiSettings.UiScale);
        ApplyUiScale();
        Refresh();
    }

    public void UI_OnPreShowEvent() => Refresh();

    private void ApplyUiScale()
    {
        if (Canvas != null)
        {
            Canvas.ScaleMultiplier = GuiSettings.UiScale;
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
            UiScaleText.Value = "UI scale: " + (GuiSettings.UiScale * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
    }
}
