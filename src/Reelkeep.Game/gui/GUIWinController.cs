using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>The level-won screen: its level label and its continue button.</summary>
public class GUIWinController : Behaviour
{
    public Text? LevelText;

    /// <summary>The level number has already advanced on a win, so it is the number of the level just won.</summary>
    public void UI_OnPreShowEvent()
    {
        if (LevelText != null)
        {
            LevelText.Value = "Level " + GameManager.instance.Progress.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void UI_OnGreatClick() => GameManager.instance.StartLevel();
}
