using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>The level summary on a result screen: a column of names, a column of figures and the picked skills.</summary>
public class GUISummaryCard : Behaviour
{
    public Text? LabelsText;
    public Text? ValuesText;
    public Text? PicksText;

    /// <summary>Belongs on the screen's pre-show event, so the figures are in place before it fades in.</summary>
    public void UI_OnPreShowEvent()
    {
        var summary = GUILevelSummary.instance;
        if (LabelsText != null)
        {
            LabelsText.Value = GUILevelSummary.Labels;
        }

        if (ValuesText != null)
        {
            ValuesText.Value = summary.Values();
        }

        if (PicksText != null)
        {
            PicksText.Value = summary.PicksText();
        }
    }
}
