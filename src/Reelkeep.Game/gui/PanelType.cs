namespace Reelkeep.Game;

/// <summary>Chooses a panel's transition timings.</summary>
public enum PanelType
{
    Screen = 0,
    Popup = 1,
}
