using System.Text.Json.Serialization;

namespace Reelkeep.Game;

/// <summary>The player's progress: the one record stored in the save file. Field names are the stored member names.</summary>
public class PlayerProgress
{
    public int Level = 0;
    public int globalLevelDoneCount = 0;
    public bool tutorialDone = false;
    public int coins = 0;
    public bool musicOn = true;
    public bool sfxOn = true;
    public bool hapticOn = true;
    public double appQuitTime = 0.0;
    // Recomputed from appQuitTime at start-up, so the save file leaves it out.
    [JsonIgnore]
    public DateTime appQuitDateTime = DateTime.MinValue;
    public int finishedTutorials = 0;
    public bool antiResurection = false;
    public int RangeUpgades = 0;
    public int FirerateUpgades = 0;
    public int DamageUpgades = 0;
    public int TowersUpgrades = 0;
    public int MultishotUpgades = 0;
    public int FrontArrowsUpgrades = 0;
    public int HealthUpgades = 0;
    public int MaxHealthUpgrades = 0;
    public int CurrentCastleHP = -1;
    public int currentEnviro = 0;

    /// <summary>The level number shown to the player (1-based).</summary>
    public int GUILevel => Level + 1;

    public int NextGUILevel => Level + 2;

    /// <summary>Adds coins; the count saturates at the 32-bit limits instead of wrapping round.</summary>
    public void AddCoins(int newCoins) => coins = (int)Math.Clamp((long)coins + newCoins, int.MinValue, int.MaxValue);

    public void SpendCoins(int c) => coins = Math.Max(coins - c, 0);

    public void ResetSkillProgress()
    {
        RangeUpgades = 0;
        FirerateUpgades = 0;
        DamageUpgades = 0;
        TowersUpgrades = 0;
        MultishotUpgades = 0;
        FrontArrowsUpgrades = 0;
        HealthUpgades = 0;
        MaxHealthUpgrades = 0;
    }

    /// <summary>Whether picks of a skill of <paramref name="type"/> are counted in one of the upgrade counters.</summary>
    public static bool HasUpgradeCounter(SkillType type) => type is SkillType.Range or SkillType.Firerate or SkillType.Damage
        or SkillType.Towers or SkillType.Multishot or SkillType.FrontArrow or SkillType.Health or SkillType.MaxHealth;

    /// <summary>The counter that picks of a skill of <paramref name="type"/> go to; see <see cref="HasUpgradeCounter"/>.</summary>
    public ref int UpgradeCounter(SkillType type)
    {
        switch (type)
        {
            case SkillType.Range:
                return ref RangeUpgades;
            case SkillType.Firerate:
                return ref FirerateUpgades;
            case SkillType.Damage:
                return ref DamageUpgades;
            case SkillType.Towers:
                return ref TowersUpgrades;
            case SkillType.Multishot:
                return ref MultishotUpgades;
            case SkillType.FrontArrow:
                return ref FrontArrowsUpgrades;
            case SkillType.Health:
                return ref HealthUpgades;
            case SkillType.MaxHealth:
                return ref MaxHealthUpgrades;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Skills of this type have no upgrade counter.");
        }
    }

    /// <summary>The picks counted for <paramref name="type"/>; 0 for a type without a counter.</summary>
    public int UpgradeCount(SkillType type) => HasUpgradeCounter(type) ? UpgradeCounter(type) : 0;

    public void FillData() => appQuitDateTime = QuitDateTime(appQuitTime);

    /// <summary>
    /// 0001-01-01 plus <paramref name="minutes"/>. A damaged or hand-edited save can hold a quit time off the
    /// calendar; it reads as 0001-01-01 (never quit) instead of stopping every later start of the game.
    /// </summary>
    public static DateTime QuitDateTime(double minutes)
    {
        if (!(minutes >= 0))
        {
            return DateTime.MinValue;
        }

        try
        {
            return DateTime.MinValue.AddMinutes(minutes);
        }
        catch (ArgumentOutOfRangeException)
        {
            return DateTime.MinValue;
        }
    }
}
