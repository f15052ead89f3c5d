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

    /// <summary>The slot's button: hovering shows the skill's value, a click keeps it shown.</summary>
    public Button? SlotButton;

    /// <summary>Where the slot's click reports; without it a click does nothing.</summary>
    public GUIInventoryInfo? Info;

    public bool IsPointedAt => SlotButton != null && ReferenceEquals(EventSystem.Current?.Hovered, SlotButton);

    public void UI_OnClick() => Info?.Select(this);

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
