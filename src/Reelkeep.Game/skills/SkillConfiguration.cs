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

    public static SkillConfiguration instance
    {
        get => _instance ??= Load<SkillConfiguration>()!;
        set => _instance = value;
    }
}
