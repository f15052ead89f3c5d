using System.Globalization;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>One inventory slot: which skill it counts and how many picks it shows.</summary>
public class GUISkillPanel : Behaviour
{
    public SkillType SkillType;
    public Image? SkillIcon;
    public Text? CountText;
    public int SkillCount;

    public void AddItem()
    {
        SkillCount++;
        UpdateText();
    }

    public void SetItemCount(int count)
    {
        SkillCount = count;
        UpdateText();
    }

    private void UpdateText()
    {
        if (CountText != null)
        {
            CountText.Value = SkillCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
