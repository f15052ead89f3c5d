using System.Globalization;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>"Level N" for the level about to be played (menu, HUD); rewritten only when the number changes.</summary>
public class GUILevelLabel : Behaviour
{
    public Text? LevelText;
    [NonSerialized] private int shown = int.MinValue;

    protected override void Update()
    {
        int level = GameManager.instance.Progress.GUILevel;
        if (level != shown && LevelText != null)
        {
            shown = level;
            LevelText.Value = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
