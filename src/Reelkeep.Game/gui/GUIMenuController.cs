using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>The start screen's button.</summary>
public class GUIMenuController : Behaviour
{
    public void UI_OnTapToStart() => GameManager.instance.StartLevel();
}
