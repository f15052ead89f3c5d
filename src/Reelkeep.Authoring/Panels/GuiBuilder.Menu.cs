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
        // High enough to leave the castle, in the upper half of the field, in view.
        band.SetPoint(Centre, new Vector2(1080, 380), new Vector2(0, 720));
        var bandImg = band.SceneObject.AddComponent<Image>();
        bandImg.Color = PanelColor.WithAlpha(0.55f);
        bandImg.RaycastTarget = false;
        var title = Label(menuView, "Title", "Reelkeep", 170, Centre, new Vector2(1000, 220), new Vector2(0, 765));
        title.Color = Gold;
        title.OutlineWidth = 6;
        var menuLevel = Label(menuView, "Level", "Level 1", 84, Centre, new Vector2(800, 120), new Vector2(0, 610));
        menuView.AddComponent<GUILevelLabel>().LevelText = menuLevel;
        // Desktop words: a click or a key, not a tap.
        var tap = TextButton(menuView, "TapToStart", "click to start", 80, Centre, new Vector2(720, 190), new Vector2(0, -560));
        Label(menuView, "KeyHint", "or press Space", 48, Centre, new Vector2(720, 70), new Vector2(0, -685));
        tap.OnClick.AddPersistent(menuController, nameof(GUIMenuController.UI_OnTapToStart));
        tap.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        tap.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        var settingsButton = IconButton(menuView, "SettingsButton", "Settings", TopRight, new Vector2(130, 130), new Vector2(-100, -110));
        settingsButton.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.OpenSettingsPanel));
        settingsButton.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        var quit = TextButton(menuView, "Quit", "Quit", 60, Centre, new Vector2(360, 130), new Vector2(0, -790));
        quit.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.QuitGame));
        quit.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        return new MenuParts(tap, settingsButton, quit);
    }
}
