namespace Reelkeep.Game;

/// <summary>
/// The sound range of every stored value of <see cref="PlayerProgress"/>. A hand-edited or damaged save can hold
/// anything: an upgrade count of two billion (a volley every frame, a search of radius 1e9), a level number that
/// wraps negative when it is shown, a world index below zero. Reading brings each value into its range.
/// </summary>
public static class PlayerProgressRanges
{
    /// <summary>Level numbers, start and world counters: far more than anyone plays, far from wrapping round.</summary>
    public const int MaxCount = 999_999_999;

    /// <summary>The picks counted for a skill without a limit of its own.</summary>
    public const int MaxUnlimitedUpgrades = 1000;

    /// <summary>The last quit time a date can hold, in minutes from 0001-01-01.</summary>
    public static readonly double MaxQuitMinutes = (DateTime.MaxValue - DateTime.MinValue).TotalMinutes;

    /// <summary>
    /// The inclusive range of the integer member <paramref name="name"/>; null for a member without one.
    /// The skill limits come from <paramref name="skills"/> when it is at hand.
    /// </summary>
    public static (int Min, int Max)? IntRange(string name, SkillConfiguration? skills, int maxHealthUpgrades)
    {
        return name switch
        {
            nameof(PlayerProgress.Level) or nameof(PlayerProgress.globalLevelDoneCount) or nameof(PlayerProgress.finishedTutorials)
                or nameof(PlayerProgress.currentEnviro) => (0, MaxCount),
            nameof(PlayerProgress.coins) => (0, int.MaxValue),
            nameof(PlayerProgress.RangeUpgades) => (0, Limit(skills?.RangeSkillSO)),
            nameof(PlayerProgress.FirerateUpgades) => (0, Limit(skills?.FirerateSkillSO)),
            nameof(PlayerProgress.DamageUpgades) => (0, Limit(skills?.DamageSkillSO)),
            nameof(PlayerProgress.TowersUpgrades) => (0, Limit(skills?.TowerSkillSO)),
            nameof(PlayerProgress.MultishotUpgades) => (0, Limit(skills?.MultishotSkillSO)),
            nameof(PlayerProgress.FrontArrowsUpgrades) => (0, Limit(skills?.FrontArrowSkillSO)),
            nameof(PlayerProgress.HealthUpgades) => (0, Limit(skills?.HealthSkillSO)),
            nameof(PlayerProgress.MaxHealthUpgrades) => (0, Limit(skills?.MaxHealthSkillSO)),

            // -1 (and 0) stand for a full castle; above the maximum the castle would start stronger than it can be.
            nameof(PlayerProgress.CurrentCastleHP) => (-1, MaxCastleHP(skills, maxHealthUpgrades)),
            _ => null,
        };
    }

    private static int Limit(SkillSO? skill)
    {
        if (skill == null || skill.InfinityUpgrades)
        {
            return MaxUnlimitedUpgrades;
        }

        return Math.Clamp(skill.MaxNumberOfUpgrades, 0, MaxUnlimitedUpgrades);
    }

    private static int MaxCastleHP(SkillConfiguration? skills, int maxHealthUpgrades)
    {
        if (skills?.MaxHealthSkillSO == null)
        {
            return int.MaxValue;
        }

        double max = skills.StartMaxHealth + Math.Round((double)skills.MaxHealthSkillSO.Parameter * maxHealthUpgrades, MidpointRounding.ToEven);
        return (int)Math.Clamp(max, 1, int.MaxValue);
    }
}
