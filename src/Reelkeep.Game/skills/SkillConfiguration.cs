using Reelkeep.Engine;

namespace Reelkeep.Game;

public class SkillConfiguration : Configuration
{
    private static SkillConfiguration? _instance;

    static SkillConfiguration() => EngineReset.Register(static () => _instance = null);

    public List<SkillSO> AllSkillSO = new();
    public SkillSO RangeSkillSO = null!;
    public SkillSO FirerateSkillSO = null!;
    public SkillSO DamageSkillSO = null!;
    public SkillSO TowerSkillSO = null!;
    public SkillSO MultishotSkillSO = null!;
    public SkillSO FrontArrowSkillSO = null!;
    public SkillSO HealthSkillSO = null!;
    public SkillSO MaxHealthSkillSO = null!;
    public List<SkillSO> RandomListWithProbability = new();
    public float StartCastleRange = 15f;
    public float MaxCastleRange = 40f;
    public float StartCastleFirerate = 1f;
    public float MaxCastleFirerate = 20f;
    public int StartProjectileDamage = 1;
    public int MaxProjectileDamage = 100;
    public int StartNumberOfTowers = 3;
    public int MaxNumberOfTowers = 8;
    public int StartMultishotArrows = 1;
    public int StartFrontArrows = 1;
    public int StartMaxHealth = 500;

    /// <summary>Weight of a skill that can be picked without limit.</summary>
    public const int UnlimitedSkillWeight = 10;

    /// <summary>
    /// Rebuilds the weighted pool from <see cref="AllSkillSO"/>: an unlimited skill ten times, a limited one as
    /// often as it may be upgraded, then shuffled. Play never calls this; the pool is stored with the asset and
    /// rebuilt by the authoring command whenever the skills change.
    /// </summary>
    internal void CraeteRandomList()
    {
        RandomListWithProbability = new List<SkillSO>();
        foreach (var skill in AllSkillSO)
        {
            int times = skill.InfinityUpgrades ? UnlimitedSkillWeight : skill.MaxNumberOfUpgrades;
            for (int i = 0; i < times; i++)
            {
                RandomListWithProbability.Add(skill);
            }
        }

        RandomListWithProbability.Shuffle();
    }

    public static SkillConfiguration instance
    {
        // A resources folder without the asset (a bare test scene) gets a fresh one: no skills, start values only.
        get => _instance ??= Load<SkillConfiguration>() ?? new SkillConfiguration();
        set => _instance = value;
    }
}
