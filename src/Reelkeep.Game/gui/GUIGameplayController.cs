using System.Numerics;

namespace Reelkeep.Game;

public class GUIGameplayController : SingletonBehaviour<GUIGameplayController>
{
    public void RandomizeSkills()
    {
    }

    public void SetSkillList()
    {
    }

    public void ClearSkillInventory()
    {
    }

    internal void HideSlotsAndCastleHealth(bool hide)
    {
    }

    public void AddCoinOnPosition(Vector3 pos)
    {
    }

    internal void UpdateCastleHealth(int currentHP, int currentMaxHP)
    {
    }

    internal void UpdateCastleHealthWithAnim(int currentHP, int currentMaxHP)
    {
    }
}
