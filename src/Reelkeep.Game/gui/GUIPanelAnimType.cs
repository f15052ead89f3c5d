namespace Reelkeep.Game;

/// <summary>How a panel hides; showing is always a fade.</summary>
public enum GUIPanelAnimType
{
    Fade = 0,
    Pop = 1,
}
