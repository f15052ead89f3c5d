/*
 * Builds the pause popup and connects it to a HUD that already exists, since BuildPause takes the
 * pause button and panel from HudParts. GUIPauseController is the hub: the HUD's button, Resume
 * and Menu call it, and the popup's show and hide events report to it, while Quit goes straight to
 * the manager.
 */
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The pause popup over the HUD: Resume, Menu and Quit; it also wires the HUD's pause button.</summary>
public static partial class GuiBuilder
{
    private sealed record PauseParts(Button Resume, Button Menu, Button Quit);

    private static PauseParts BuildPause(Shell shell, HudParts hud)
    {
        var (pausePanel, pauseView) = Panel(shell.Root, PanelNameID.Pause, PanelType.Popup, visible: false);
        shell.Panels[PanelNameID.Pause] = pausePanel;
        var pause = pausePanel.SceneObject.AddComponent<GUIPauseController>();
        pause.Panel = pausePanel;
        pause.PauseButton = hud.PauseButton;
        Dim(pauseView);
        // The card's centre is raised by Card's default of 40, so it spans -400 to 480. The
        // buttons, 150 high at steps of 180, leave gaps of 30, and the key line ends at -375, just
        // inside the lower edge.
        Card(pauseView, new Vector2(800, 880));
        Label(pauseView, "Title", "Paused", 100, Centre, new Vector2(700, 140), new Vector2(0, 350));
        var resume = TextButton(pauseView, "Resume", "Resume", 72, Centre, new Vector2(520, 150), new Vector2(0, 150));
        resume.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnResume));
        resume.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        // The same key is set on the HUD's pause button, so P both opens and closes the popup.
        resume.SceneObject.AddComponent<KeyShortcut>().Keys.Add(KeyCode.P);
        var toMenu = TextButton(pauseView, "Menu", "Menu", 72, Centre, new Vector2(520, 150), new Vector2(0, -30));
        toMenu.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnMenu));
        toMenu.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        var quit = TextButton(pauseView, "Quit", "Quit", 72, Centre, new Vector2(520, 150), new Vector2(0, -210));
        quit.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.QuitGame));
        quit.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        // The settings open from the menu only; the sound keys work here too, so the popup names them.
        var keys = Label(pauseView, "Keys", KeysLine, 36, Centre, new Vector2(740, 60), new Vector2(0, -345));
        keys.Color = new Color(0.75f, 0.78f, 0.84f, 1f);
        pausePanel.PostShowEvent.AddPersistent(pause, nameof(GUIPauseController.UI_OnPostShowEvent));
        pausePanel.PreHideEvent.AddPersistent(pause, nameof(GUIPauseController.UI_OnPreHideEvent));
        hud.PauseButton.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnPause));
        // Passed to the HUD's panel and not the popup's, because the button belongs to the HUD.
        hud.PauseButton.OnClick.AddPersistent(hud.Panel, nameof(GUIPanel.ButtonOnClick));
        // Comes after the buttons are sized, as each ring's radius is worked out from its button's
        // height: 150 * 0.3 + 16 = 61. Focus starts on Resume, at index 0.
        KeyFocus(pauseView, resume, resume, toMenu, quit);
        return new PauseParts(resume, toMenu, quit);
    }
}
