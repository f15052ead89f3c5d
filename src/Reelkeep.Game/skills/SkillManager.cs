using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Turns the upgrade counters of the progress record into the current combat values. It keeps no pick
/// history of its own: every value is recomputed from its counter, the skill's parameter and the start value.
/// </summary>
public class SkillManager : SingletonBehaviour<SkillManager>
{
    public float CurrentRange;
    public float CurrentFirerate;
    public int CurrentDamage;
    public int CurrentNumberOfTowers;
    public int CurrentMultishot;
    public int CurrentFrontArrows;
    public int CurrentMaxHealth;

    [NonSerialized] private GameStateListener? stateListener;

    protected override void OnEnable() => (stateListener ??= new(OnGameStatePreChange)).Listen();

    protected override void OnDisable() => stateListener?.StopListening();

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        if (newGameState == GameState.Gameplay)
        {
            RandomizeSkills();
        }
    }

    private void RandomizeSkills() => GUIGameplayController.instance.RandomizeSkills();

    public void CalculateAllCurrentParamteres()
    {
        var all = SkillConfiguration.instance.AllSkillSO;
        for (int i = 0; i < all.Count; i++)
        {
            UpdateSkillCurrentValues(all[i]);
        }
    }

    public void AddSkill(SkillSO skill)
    {
        // Whether the pick raised its counter (false: the skill was at its limit).
        bool counted = PlayerProgress.HasUpgradeCounter(skill.SkillType) && Count(ref Progress.UpgradeCounter(skill.SkillType), skill);

        GameAudio.Play(counted || skill.SkillType == SkillType.Health ? SoundId.SkillPicked : SoundId.SkillRefused);

        // A heal is worth having even once its counter is capped.
        if (skill.SkillType == SkillType.Health)
        {
            Castle.instance.HealCastle();
        }

        UpdateSkillCurrentValues(skill);
    }

    private static PlayerProgress Progress => GameManager.instance.Progress;

    /// <summary>Counts a pick of <paramref name="skill"/>; false when its counter is at its limit.</summary>
    private static bool Count(ref int counter, SkillSO skill)
    {
        if (IsCapped(skill, counter))
        {
            return false;
        }

        counter++;
        return true;
    }

    public void UpdateSkillCurrentValues(SkillSO skill)
    {
        int c = Counter(Progress, skill.SkillType);
        switch (skill.SkillType)
        {
            case SkillType.Range:
                CurrentRange = ValueAt(skill, c);
                CastleAttack.instance.UpdateTowersSkillVisuals();
                CastleAttack.instance.UpdateTowerRangeVisuals();
                break;
            case SkillType.Firerate:
                CurrentFirerate = ValueAt(skill, c);
                CastleAttack.instance.UpdateCastleFirerate(CurrentFirerate);
                CastleAttack.instance.UpdateTowersSkillVisuals();
                break;
            case SkillType.Damage:
                CurrentDamage = (int)ValueAt(skill, c);
                CastleAttack.instance.UpdateTowersSkillVisuals();
                break;
            case SkillType.Towers:
                CurrentNumberOfTowers = (int)ValueAt(skill, c);
                CastleAttack.instance.SpawnCastleTowers();
                break;
            case SkillType.Multishot:
                CurrentMultishot = (int)ValueAt(skill, c);
                break;
            case SkillType.FrontArrow:
                CurrentFrontArrows = (int)ValueAt(skill, c);
                break;
            case SkillType.MaxHealth:
                CurrentMaxHealth = (int)ValueAt(skill, c);
                Castle.instance.SetCastleMaxHealth();
                break;
        }
    }

    /// <summary>
    /// The combat value of the skill's type after <paramref name="counter"/> picks of it, from the skill's
    /// parameter and the start value: what the current value is now, and what the next pick would make it.
    /// Types without a value give 0.
    /// </summary>
    public static float ValueAt(SkillSO skill, int counter)
    {
        var config = SkillConfiguration.instance;
        float p = skill.Parameter;
        return skill.SkillType switch
        {
            SkillType.Range => config.StartCastleRange + p * counter,
            SkillType.Firerate => 1f / (config.StartCastleFirerate + p * counter),
            SkillType.Damage => config.StartProjectileDamage + Nearest(p, counter),
            SkillType.Towers => config.StartNumberOfTowers + Nearest(p, counter),
            SkillType.Multishot => config.StartMultishotArrows + Nearest(p, counter),
            SkillType.FrontArrow => config.StartFrontArrows + Nearest(p, counter),
            SkillType.MaxHealth => config.StartMaxHealth + Nearest(p, counter),
            _ => 0f,
        };
    }

    /// <summary>The progress's upgrade counter of <paramref name="type"/>; 0 for types without one.</summary>
    public static int Counter(PlayerProgress progress, SkillType type) => type switch
    {
        SkillType.Range => progress.RangeUpgades,
        SkillType.Firerate => progress.FirerateUpgades,
        SkillType.Damage => progress.DamageUpgades,
        SkillType.Towers => progress.TowersUpgrades,
        SkillType.Multishot => progress.MultishotUpgades,
        SkillType.FrontArrow => progress.FrontArrowsUpgrades,
        SkillType.Health => progress.HealthUpgades,
        SkillType.MaxHealth => progress.MaxHealthUpgrades,
        _ => 0,
    };

    /// <summary>Whether a pick of <paramref name="skill"/> would leave its counter where it is.</summary>
    public static bool IsCapped(SkillSO skill, int counter) => !skill.InfinityUpgrades && counter >= skill.MaxNumberOfUpgrades;

    /// <summary>The parameter times the counter, in single precision, to the nearest integer (halves to even).</summary>
    private static int Nearest(float parameter, int counter)
    {
        float product = parameter * counter;
        return EngineMath.RoundToInt(product);
    }
}
