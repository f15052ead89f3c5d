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
            largestPicksSize = largestPicksSize > 0f ? largestPicksSize : PicksText.FontSize;
            FitPicks(PicksText, summary.PicksText(), largestPicksSize);
        }
    }

    [NonSerialized] private float largestPicksSize;

    /// <summary>Between two picked skills in the list.</summary>
    public const string Separator = ",  ";

    /// <summary>The smallest the list of picks is written at, when many kinds of skill were picked.</summary>
    public const float SmallestPicksSize = 28f;

    /// <summary>
    /// Writes the list of picks into <paramref name="label"/>, breaking lines only between skills (never inside
    /// "Max Health ×2"), at the largest size from <paramref name="largest"/> down at which it fits the label.
    /// </summary>
    public static void FitPicks(Text label, string list, float largest)
    {
        var rt = label.RectTransform;
        float width = rt != null ? rt.Size.X : float.PositiveInfinity;
        float height = rt != null ? rt.Size.Y : float.PositiveInfinity;
        for (float size = largest; ; size -= 2f)
        {
            label.FontSize = size;
            label.Value = BreakBetweenItems(list, width, size);
            if (label.PreferredSize.Y <= height || size - 2f < SmallestPicksSize)
            {
                return;
            }
        }
    }

    /// <summary><paramref name="list"/> (items joined by <see cref="Separator"/>) with line breaks between items so each line fits <paramref name="width"/>.</summary>
    public static string BreakBetweenItems(string list, float width, float fontSize)
    {
        var items = list.Split(Separator);
        var sb = new System.Text.StringBuilder(list.Length + 8);
        int lineStart = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0)
            {
                string candidate = sb.ToString(lineStart, sb.Length - lineStart) + Separator + items[i];
                if (Text.Metrics.MeasureWidth(candidate, fontSize) > width)
                {
                    sb.Append(",\n");
                    lineStart = sb.Length;
                }
                else
                {
                    sb.Append(Separator);
                }
            }

            sb.Append(items[i]);
        }

        return sb.ToString();
    }
}
