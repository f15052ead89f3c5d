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
        if (PlayerProgress.HasUpgradeCounter(skill.SkillType))
        {
            Count(ref Progress.UpgradeCounter(skill.SkillType), skill);
        }

        // A heal is worth having even once its counter is capped.
        if (skill.SkillType == SkillType.Health)
        {
            Castle.instance.HealCastle();
        }

        UpdateSkillCurrentValues(skill);
    }

    private static PlayerProgress Progress => GameManager.instance.Progress;

    private static void Count(ref int counter, SkillSO skill)
    {
        if (!skill.InfinityUpgrades && counter >= skill.MaxNumberOfUpgrades)
        {
            return;
        }

        counter++;
    }

    public void UpdateSkillCurrentValues(SkillSO skill)
    {
        var config = SkillConfiguration.instance;
        var progress = Progress;
        float p = skill.Parameter;
        switch (skill.SkillType)
        {
            case SkillType.Range:
                CurrentRange = config.StartCastleRange + p * progress.RangeUpgades;
                CastleAttack.instance.UpdateTowersSkillVisuals();
                CastleAttack.instance.UpdateTowerRangeVisuals();
                break;
            case SkillType.Firerate:
                CurrentFirerate = 1f / (config.StartCastleFirerate + p * progress.FirerateUpgades);
                CastleAttack.instance.UpdateCastleFirerate(CurrentFirerate);
                CastleAttack.instance.UpdateTowersSkillVisuals();
                break;
            case SkillType.Damage:
                CurrentDamage = config.StartProjectileDamage + Nearest(p, progress.DamageUpgades);
                CastleAttack.instance.UpdateTowersSkillVisuals();
                break;
            case SkillType.Towers:
                CurrentNumberOfTowers = config.StartNumberOfTowers + Nearest(p, progress.TowersUpgrades);
                CastleAttack.instance.SpawnCastleTowers();
                break;
            case SkillType.Multishot:
                CurrentMultishot = config.StartMultishotArrows + Nearest(p, progress.MultishotUpgades);
                break;
            case SkillType.FrontArrow:
                CurrentFrontArrows = config.StartFrontArrows + Nearest(p, progress.FrontArrowsUpgrades);
                break;
            case SkillType.MaxHealth:
                CurrentMaxHealth = config.StartMaxHealth + Nearest(p, progress.MaxHealthUpgrades);
                Castle.instance.SetCastleMaxHealth();
                break;
        }
    }

    /// <summary>The parameter times the counter, in single precision, to the nearest integer (halves to even).</summary>
    private static int Nearest(float parameter, int counter)
    {
        float product = parameter * counter;
        return EngineMath.RoundToInt(product);
    }
}
