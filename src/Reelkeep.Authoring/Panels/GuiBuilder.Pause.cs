using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The pause popup over the HUD: Resume and Menu; it also wires the HUD's pause button.</summary>
public static partial class GuiBuilder
{
    private sealed record PauseParts(Button Resume, Button Menu);

    private static PauseParts BuildPause(Shell shell, HudParts hud)
    {
        var (pausePanel, pauseView) = Panel(shell.Root, PanelNameID.Pause, PanelType.Popup, visible: false);
        shell.Panels[PanelNameID.Pause] = pausePanel;
        var pause = pausePanel.SceneObject.AddComponent<GUIPauseController>();
        Dim(pauseView);
        Card(pauseView, new Vector2(800, 720));
        Label(pauseView, "Title", "Paused", 100, Centre, new Vector2(700, 140), new Vector2(0, 230));
        var resume = TextButton(pauseView, "Resume", "Resume", 72, Centre, new Vector2(520, 160), new Vector2(0, 20));
        resume.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnResume));
        resume.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        resume.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(new[] { KeyCode.Space, KeyCode.Enter, KeyCode.P });
        var toMenu = TextButton(pauseView, "Menu", "Menu", 72, Centre, new Vector2(520, 160), new Vector2(0, -190));
        toMenu.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnMenu));
        toMenu.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        pausePanel.PostShowEvent.AddPersistent(pause, nameof(GUIPauseController.UI_OnPostShowEvent));
        hud.PauseButton.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnPause));
        hud.PauseButton.OnClick.AddPersistent(hud.Panel, nameof(GUIPanel.ButtonOnClick));
        return new PauseParts(resume, toMenu);
    }
}
