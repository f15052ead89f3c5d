using System.Numerics;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The start screen: title, level label, tap to start, the settings button and Quit.</summary>
public static partial class GuiBuilder
{
    private sealed record MenuParts(Button TapToStart, Button SettingsButton, Button Quit);

    private static MenuParts BuildMenu(Shell shell)
    {
        var (menuPanel, menuView) = Panel(shell.Root, PanelNameID.Menu, PanelType.Screen, visible: true);
        shell.Panels[PanelNameID.Menu] = menuPanel;
        var menuController = menuPanel.SceneObject.AddComponent<GUIMenuController>();
        var band = Rect(menuView, "TitleBand");
        // High enough to leave the castle, in the upper half of the field, in view. The title keeps to the top
        // edge and the buttons to the bottom one, so a short canvas (a wide window at a large scale) keeps both.
        // Across the whole top strip, so a wide window shows a strip and not a box floating over the field.
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = Centre;
        band.SizeDelta = new Vector2(0, 430);
        band.AnchoredPosition = new Vector2(0, -215);
        var bandImg = band.SceneObject.AddComponent<Image>();
        bandImg.Color = PanelColor.WithAlpha(0.55f);
        bandImg.RaycastTarget = false;
        var title = Label(menuView, "Title", "Reelkeep", 170, Top, new Vector2(1000, 220), new Vector2(0, -195));
        title.Color = Gold;
        title.OutlineWidth = 6;
        var menuLevel = Label(menuView, "Level", "Level 1", 84, Top, new Vector2(800, 120), new Vector2(0, -350));
        menuView.AddComponent<GUILevelLabel>().LevelText = menuLevel;
        // Desktop words: a click or a key, not a tap.
        var tap = TextButton(menuView, "TapToStart", "click to start", 80, Bottom, new Vector2(720, 190), new Vector2(0, 400));
        Label(menuView, "KeyHint", "or press Space", 48, Bottom, new Vector2(720, 70), new Vector2(0, 275));
        tap.OnClick.AddPersistent(menuController, nameof(GUIMenuController.UI_OnTapToStart));
        tap.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        var settingsButton = IconButton(menuView, "SettingsButton", "Settings", TopRight, new Vector2(130, 130), new Vector2(-100, -110));
        settingsButton.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.OpenSettingsPanel));
        settingsButton.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        var quit = TextButton(menuView, "Quit", "Quit", 60, Bottom, new Vector2(360, 130), new Vector2(0, 170));
        quit.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.QuitGame));
        quit.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        KeyFocus(menuView, tap, settingsButton, tap, quit);
        return new MenuParts(tap, settingsButton, quit);
    }
}
