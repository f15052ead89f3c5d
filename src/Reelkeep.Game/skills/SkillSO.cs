/*
 * Describes one skill as a data asset: public fields with defaults and no logic, so code elsewhere
 * interprets the values.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>One skill the player can pick.</summary>
public class SkillSO : DataAsset
{
    public Sprite? SkillIcon;
    public string Name = "";
    public float LoadingTime = 2f;
    public SkillType SkillType = SkillType.Range;
    public bool InfinityUpgrades = true;
    public int MaxNumberOfUpgrades = 10;
    public float Parameter = 0f;
}
