/*
 * Builds the settings popup as a hidden panel and ties its widgets to one GUISettingsController in
 * both directions: button clicks are bound to the controller's methods by name, and the texts and
 * bars it updates are stored in its fields. BuildSettings lays out the card from top to bottom and
 * calls SoundRow once per volume. Both methods append to one shared button list, whose order
 * becomes the keyboard's path. Build calls this after BuildShell, while the root is still
 * inactive.
 */
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The settings popup over the menu: the display toggles, the sound's volumes and mutes, and Close.</summary>
public static partial class GuiBuilder
{
    /// <summary>The sound keys that work on every screen, named under the sound rows.</summary>
    public const string KeysLine = "Keys: M music, N effects, - and + volume";

    /// <summary>
    /// Build passes these two on to GuiScreens as Settings and SettingsCloseButton.
    /// </summary>
    private sealed record SettingsParts(GUISettingsController Controller, Button Close);

    private static SettingsParts BuildSettings(Shell shell)
    {
        var (settingsPanel, settingsView) = Panel(shell.Root, PanelNameID.Settings, PanelType.Popup, visible: false);
        // Build hands this same dictionary out as GuiScreens.Panels, so a panel left out here is
        // missing there too.
        shell.Panels[PanelNameID.Settings] = settingsPanel;
        var settings = settingsPanel.SceneObject.AddComponent<GUISettingsController>();
        settings.Canvas = shell.Canvas;
        // The shade has to come before the card, because what is built later draws over what came
        // earlier.
        Dim(settingsView);
        // Low enough for the least canvas a scaled interface keeps (a wide window at 150 %).
        Card(settingsView, new Vector2(940, 1200), 0f);
        Label(settingsView, "Title", "Settings", 90, Centre, new Vector2(800, 110), new Vector2(0, 520));
        // Rows sit 130 units apart and are 110 tall, which leaves a gap of 20: 390, 260 and 130
        // here, then 0, -130 and -260 for the sound rows.
        var damage = TextButton(settingsView, "DamageNumbers", "Damage numbers: on", 50, Centre, new Vector2(860, 110), new Vector2(0, 390));
        damage.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnToggleDamageNumbers));
        // The root is inactive during the build, so the search has to include inactive objects to
        // find the button's text.
        settings.DamageNumbersText = damage.GetComponentInChildren<Text>(includeInactive: true);
        var full = TextButton(settingsView, "Fullscreen", "Fullscreen: off", 50, Centre, new Vector2(860, 110), new Vector2(0, 260));
        full.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnToggleFullscreen));
        settings.FullscreenText = full.GetComponentInChildren<Text>(includeInactive: true);
        var scale = TextButton(settingsView, "UiScale", "UI scale: 100%", 50, Centre, new Vector2(860, 110), new Vector2(0, 130));
        scale.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnCycleUiScale));
        settings.UiScaleText = scale.GetComponentInChildren<Text>(includeInactive: true);
        // Holds the focus order. Each SoundRow call appends its own buttons, so reordering the
        // calls below also reorders the keyboard's path.
        var walk = new List<Button> { damage, full, scale };
        settings.Master = SoundRow(settingsView, settings, walk, "Master", 0, null,
            nameof(GUISettingsController.UI_OnMasterDown), nameof(GUISettingsController.UI_OnMasterUp), nameof(GUISettingsController.UI_OnMasterBar));
        settings.Music = SoundRow(settingsView, settings, walk, "Music", -130, nameof(GUISettingsController.UI_OnToggleMusic),
            nameof(GUISettingsController.UI_OnMusicDown), nameof(GUISettingsController.UI_OnMusicUp), nameof(GUISettingsController.UI_OnMusicBar));
        settings.Effects = SoundRow(settingsView, settings, walk, "Effects", -260, nameof(GUISettingsController.UI_OnToggleEffects),
            nameof(GUISettingsController.UI_OnEffectsDown), nameof(GUISettingsController.UI_OnEffectsUp), nameof(GUISettingsController.UI_OnEffectsBar));
        var close = TextButton(settingsView, "Close", "Close", 64, Centre, new Vector2(440, 130), new Vector2(0, -430));
        var keys = Label(settingsView, "Keys", KeysLine, 36, Centre, new Vector2(860, 60), new Vector2(0, -545));
        keys.Color = new Color(0.75f, 0.78f, 0.84f, 1f);
        close.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.CloseSettingsPanel));
        close.OnClick.AddPersistent(settingsPanel, nameof(GUIPanel.ButtonOnClick));
        walk.Add(close);
        // ToArray takes a copy, so every button must be in the list by now; one added later would
        // get no keyboard focus.
        KeyFocus(settingsView, close, walk.ToArray());
        settingsPanel.PreShowEvent.AddPersistent(settings, nameof(GUISettingsController.UI_OnPreShowEvent));
        return new SettingsParts(settings, close);
    }

    /// <summary>
    /// A sound category's row: its mute toggle (for the master volume a plain label), then the volume slider, a
    /// bar that takes a press at the point pressed, between a step down and a step up. The keyboard's focus walks
    /// the toggle, the step down and the step up (<paramref name="walk"/>); the bar needs a pointer.
    /// </summary>
    private static GUISettingsController.VolumeRow SoundRow(SceneObject view, GUISettingsController settings, List<Button> walk, string name, float y, string? toggle, string down, string up, string bar)
    {
        // The handler names are bound to the settings object, so each must name a method of
        // GUISettingsController. A null toggle selects the plain label.
        Text label;
        if (toggle != null)
        {
            var mute = TextButton(view, name, name + ": on", 46, Centre, new Vector2(330, 110), new Vector2(-265, y));
            mute.OnClick.AddPersistent(settings, toggle);
            label = mute.GetComponentInChildren<Text>(includeInactive: true)!;
            walk.Add(mute);
        }
        else
        {
            label = Label(view, name, GUISettingsController.MasterLabel, 46, Centre, new Vector2(330, 110), new Vector2(-265, y));
        }

        // Across the row, with y as its centre line: the toggle spans -430 to -100, the minus -75
        // to 25, the bar 45 to 305 and the plus 325 to 425, all inside the card's half width of
        // 470.
        var minus = TextButton(view, name + "Down", "-", 72, Centre, new Vector2(100, 100), new Vector2(-25, y));
        minus.OnClick.AddPersistent(settings, down);
        var plus = TextButton(view, name + "Up", "+", 72, Centre, new Vector2(100, 100), new Vector2(375, y));
        plus.OnClick.AddPersistent(settings, up);
        walk.Add(minus);
        walk.Add(plus);

        var track = Rect(view, name + "Volume");
        track.SetPoint(Centre, new Vector2(260, 84), new Vector2(175, y));
        track.Pivot = Centre;
        var trackImg = track.SceneObject.AddComponent<Image>();
        trackImg.Color = CardColor;
        trackImg.CornerRadius = 26;
        var press = track.SceneObject.AddComponent<Button>();
        press.TargetGraphic = trackImg;
        press.OnClick.AddPersistent(settings, bar);
        var fillRt = Rect(track.SceneObject, "Fill");
        // Insets the fill by 8 on each side, so the 260 by 84 track shows a rim around a 244 by 68
        // bar.
        fillRt.SetStretch(8, 8, 8, 8);
        var fill = fillRt.SceneObject.AddComponent<Image>();
        fill.Color = Gold;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.CornerRadius = 20;
        // The fill and the value text lie over the track, so both ignore the pointer and leave the
        // press to the track's button.
        fill.RaycastTarget = false;
        var value = Label(track.SceneObject, "Value", "80%", 44, Centre, new Vector2(260, 84), Vector2.Zero);
        value.RaycastTarget = false;
        return new GUISettingsController.VolumeRow
        {
            MuteText = toggle != null ? label : null,
            Track = track,
            Fill = fill,
            ValueText = value,
        };
    }
}
