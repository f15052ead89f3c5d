using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The level-won and level-lost screens share one layout on a tall card: the level label and a line under it
/// at the top, an empty summary area in the middle, the main button (Continue or Restart, Space or Enter)
/// under it, and Menu and Quit side by side at the bottom. Escape does what Menu does.
/// </summary>
public static partial class GuiBuilder
{
    private static readonly Vector2 ResultCard = new(900, 1200);

    private sealed record ResultParts(Button Main, Button Menu, Button Quit, Text LevelText, RectTransform Summary);

    /// <summary>The middle of a result card, left empty for a summary of the level just played.</summary>
    private static RectTransform SummaryArea(SceneObject view)
    {
        var rt = Rect(view, "Summary");
        rt.SetPoint(Centre, new Vector2(800, 440), new Vector2(0, 120));
        rt.Pivot = Centre;
        return rt;
    }

    /// <summary>Menu and Quit at the bottom of a result card, or of any screen built the same way.</summary>
    private static (Button Menu, Button Quit) MenuAndQuit(Shell shell, SceneObject view, GUIPanel panel, float y)
    {
        var menu = TextButton(view, "Menu", "Menu", 60, Centre, new Vector2(360, 140), new Vector2(-200, y));
        menu.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.GoToMenu));
        menu.OnClick.AddPersistent(panel, nameof(GUIPanel.ButtonOnClick));
        var quit = TextButton(view, "Quit", "Quit", 60, Centre, new Vector2(360, 140), new Vector2(200, y));
        quit.OnClick.AddPersistent(shell.Manager, nameof(GUIManager.QuitGame));
        quit.OnClick.AddPersistent(panel, nameof(GUIPanel.ButtonOnClick));
        return (menu, quit);
    }

    private static ResultParts BuildWin(Shell shell)
    {
        var (winPanel, winView) = Panel(shell.Root, PanelNameID.GameoverWin, PanelType.Screen, visible: false);
        shell.Panels[PanelNameID.GameoverWin] = winPanel;
        var win = winPanel.SceneObject.AddComponent<GUIWinController>();
        Card(winView, ResultCard);
        var winLevel = Label(winView, "Level", "Level 1", 110, Centre, new Vector2(800, 150), new Vector2(0, 520));
        win.LevelText = winLevel;
        var winSub = Label(winView, "Cleared", "Cleared!", 70, Centre, new Vector2(800, 100), new Vector2(0, 400));
        winSub.Color = Gold;
        var summary = SummaryArea(winView);
        var cont = TextButton(winView, "Continue", "Continue", 72, Centre, new Vector2(560, 170), new Vector2(0, -230));
        cont.OnClick.AddPersistent(win, nameof(GUIWinController.UI_OnGreatClick));
        cont.OnClick.AddPersistent(winPanel, nameof(GUIPanel.ButtonOnClick));
        var (menu, quit) = MenuAndQuit(shell, winView, winPanel, -440);
        KeyFocus(winView, cont, cont, menu, quit);
        winPanel.PreShowEvent.AddPersistent(win, nameof(GUIWinController.UI_OnPreShowEvent));
        SummaryCard(summary, winPanel);
        return new ResultParts(cont, menu, quit, winLevel, summary);
    }

    private static ResultParts BuildLose(Shell shell)
    {
        var (losePanel, loseView) = Panel(shell.Root, PanelNameID.GameoverLose, PanelType.Screen, visible: false);
        shell.Panels[PanelNameID.GameoverLose] = losePanel;
        var lose = losePanel.SceneObject.AddComponent<GUILoseController>();
        Card(loseView, ResultCard);
        var loseLevel = Label(loseView, "Level", "Level 1", 110, Centre, new Vector2(800, 150), new Vector2(0, 520));
        lose.LevelText = loseLevel;
        var loseSub = Label(loseView, "Fallen", "The castle fell", 64, Centre, new Vector2(800, 100), new Vector2(0, 400));
        loseSub.Color = Color.FromHex("#FF8A80");
        var summary = SummaryArea(loseView);
        var restart = TextButton(loseView, "Restart", "Restart", 72, Centre, new Vector2(560, 170), new Vector2(0, -230));
        restart.OnClick.AddPersistent(lose, nameof(GUILoseController.UI_OnRestartClick));
        restart.OnClick.AddPersistent(losePanel, nameof(GUIPanel.ButtonOnClick));
        var (menu, quit) = MenuAndQuit(shell, loseView, losePanel, -440);
        KeyFocus(loseView, restart, restart, menu, quit);
        losePanel.PreShowEvent.AddPersistent(lose, nameof(GUILoseController.UI_OnPreShowEvent));
        SummaryCard(summary, losePanel);
        return new ResultParts(restart, menu, quit, loseLevel, summary);
    }
}
