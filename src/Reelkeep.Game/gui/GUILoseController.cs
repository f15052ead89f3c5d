using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>The level-lost screen: its level label and its restart button.</summary>
public class GUILoseController : Behaviour
{
    public Text? LevelText;

    /// <summary>The level number does not advance on a loss, so the shown number is one more than the stored one.</summary>
    public void UI_OnPreShowEvent()
    {
        if (LevelText != null)
        {
            LevelText.Value = "Level " + GameManager.instance.Progress.GUILevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A restart is the ordinary level start: the level number did not move.</summary>
    public void UI_OnRestartClick() => GameManager.instance.StartLevel();
}
