using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The level-won and level-lost screens: a card with the level label, a line under it and the main button.</summary>
public static partial class GuiBuilder
{
    private sealed record ResultParts(Button Main, Text LevelText);

    private static ResultParts BuildWin(Shell shell)
    {
        var (winPanel, winView) = Panel(shell.Root, PanelNameID.GameoverWin, PanelType.Screen, visible: false);
        shell.Panels[PanelNameID.GameoverWin] = winPanel;
        var win = winPanel.SceneObject.AddComponent<GUIWinController>();
        Card(winView, new Vector2(860, 780));
        var winLevel = Label(winView, "Level", "Level 1", 110, Centre, new Vector2(800, 150), new Vector2(0, 230));
        win.LevelText = winLevel;
        var winSub = Label(winView, "Cleared", "Cleared!", 70, Centre, new Vector2(800, 100), new Vector2(0, 90));
        winSub.Color = Gold;
        var cont = TextButton(winView, "Continue", "Continue", 72, Centre, new Vector2(560, 170), new Vector2(0, -190));
        cont.OnClick.AddPersistent(win, nameof(GUIWinController.UI_OnGreatClick));
        cont.OnClick.AddPersistent(winPanel, nameof(GUIPanel.ButtonOnClick));
        cont.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        winPanel.PreShowEvent.AddPersistent(win, nameof(GUIWinController.UI_OnPreShowEvent));
        return new ResultParts(cont, winLevel);
    }

    private static ResultParts BuildLose(Shell shell)
    {
        var (losePanel, loseView) = Panel(shell.Root, PanelNameID.GameoverLose, PanelType.Screen, visible: false);
        shell.Panels[PanelNameID.GameoverLose] = losePanel;
        var lose = losePanel.SceneObject.AddComponent<GUILoseController>();
        Card(loseView, new Vector2(860, 780));
        var loseLevel = Label(loseView, "Level", "Level 1", 110, Centre, new Vector2(800, 150), new Vector2(0, 230));
        lose.LevelText = loseLevel;
        var loseSub = Label(loseView, "Fallen", "The castle fell", 64, Centre, new Vector2(800, 100), new Vector2(0, 90));
        loseSub.Color = Color.FromHex("#FF8A80");
        var restart = TextButton(loseView, "Restart", "Restart", 72, Centre, new Vector2(560, 170), new Vector2(0, -190));
        restart.OnClick.AddPersistent(lose, nameof(GUILoseController.UI_OnRestartClick));
        restart.OnClick.AddPersistent(losePanel, nameof(GUIPanel.ButtonOnClick));
        restart.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        losePanel.PreShowEvent.AddPersistent(lose, nameof(GUILoseController.UI_OnPreShowEvent));
        return new ResultParts(restart, loseLevel);
    }
}
