namespace Reelkeep.Game;

/// <summary>Identifies a screen or popup; the value names appear in log lines.</summary>
public enum PanelNameID
{
    Menu = 0,
    Settings = 1,
    Gameplay = 2,
    GameoverWin = 3,
    GameoverLose = 4,
    Pause = 5,
}
