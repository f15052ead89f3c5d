using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The settings popup over the menu: the display toggles and Close.</summary>
public static partial class GuiBuilder
{
    private sealed record SettingsParts(GUISettingsController Controller, Button Close);

    private static SettingsParts BuildSettings(Shell shell)
    {
        var (settingsPanel, settingsView) = Panel(shell.Root, PanelNameID.Settings, PanelType.Popup, visible: false);
        shell.Panels[PanelNameID.Settings] = settingsPanel;
        var settings = settingsPanel.SceneObject.AddComponent<GUISettingsController>();
        settings.Canvas = shell.Canvas;
        Dim(settingsView);
        Card(settingsView, new Vector2(900, 1000));
        Label(settingsView, "Title", "Settings", 96, Centre, new Vector2(800, 130), new Vector2(0, 380));
        var damage = TextButton(settingsView, "DamageNumbers", "Damage numbers: on", 52, Centre, new Vector2(760, 140), new Vector2(0, 190));
        damage.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnToggleDamageNumbers));
        settings.DamageNumbersText = damage.GetComponentInChildren<Text>(includeInactive: true);
        var full = TextButton(settingsView, "Fullscreen", "Fullscreen: off", 52, Centre, new Vector2(760, 140), new Vector2(0, 20));
        full.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnToggleFullscreen));
        settings.FullscreenText = full.GetComponentInChildren<Text>(includeInactive: true);
        var scale = TextButton(settingsView, "UiScale", "UI scale: 100%", 52, Centre, new Vector2(760, 140), new Vector2(0, -150));
        scale.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnCycleUiScale));
        settings.UiScaleText = scale.GetComponentInChildren<Text>(includeInactive: true);
        var close = TextButton(settingsView, "Close", "Close", 64, Centre, new Vector2(440, 150), new Vector2(0, -360));
        close.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.CloseSettingsPanel));
        close.OnClick.AddPersistent(settingsPanel, nameof(GUIPanel.ButtonOnClick));
        close.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        settingsPanel.PreShowEvent.AddPersistent(settings, nameof(GUISettingsController.UI_OnPreShowEvent));
        return new SettingsParts(settings, close);
    }
}
