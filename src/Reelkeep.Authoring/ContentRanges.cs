using System.Collections;
using System.Globalization;
using System.Reflection;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The range the game can play for every authored number. A count that is divided by or indexed with must be at
/// least 1, a delay or a speed above 0, and nothing may be so large that the game hangs or fills the memory
/// (100,000 towers, a range of 1e9, a wave of 100,000 enemies, a wave that starts in a year). The bounds are
/// generous: far beyond what the levels and skills use, well inside what the game can run.
/// </summary>
public static class ContentRanges
{
    /// <summary>Inclusive bounds of each numeric member, by the record type that declares it.</summary>
    public static readonly IReadOnlyDictionary<(Type Type, string Member), (double Min, double Max)> Bounds =
        new Dictionary<(Type, string), (double, double)>
        {
            [(typeof(GameplayConfiguration), nameof(GameplayConfiguration.CoinConterOffset))] = (1, 1000),
            [(typeof(GameplayConfiguration), nameof(GameplayConfiguration.NumberOfLevelsToNewWorld))] = (1, 1000),
            [(typeof(GameplayConfiguration), nameof(GameplayConfiguration.CastleDamageDelay))] = (0.01, 60),
            [(typeof(GameplayConfiguration), nameof(GameplayConfiguration.CastleTakeDamageRadius))] = (0.1, 200),

            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartCastleRange))] = (0.1, 200),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.MaxCastleRange))] = (0.1, 200),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartCastleFirerate))] = (0.01, 60),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.MaxCastleFirerate))] = (0.01, 60),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartProjectileDamage))] = (1, 100_000),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.MaxProjectileDamage))] = (1, 100_000),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartNumberOfTowers))] = (1, 64),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.MaxNumberOfTowers))] = (1, 64),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartMultishotArrows))] = (1, 20),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartFrontArrows))] = (1, 20),
            [(typeof(SkillConfiguration), nameof(SkillConfiguration.StartMaxHealth))] = (1, 1_000_000),

            [(typeof(SkillSO), nameof(SkillSO.LoadingTime))] = (0.05, 600),
            [(typeof(SkillSO), nameof(SkillSO.MaxNumberOfUpgrades))] = (0, PlayerProgressRanges.MaxUnlimitedUpgrades),
            [(typeof(SkillSO), nameof(SkillSO.Parameter))] = (0, 1000),

            [(typeof(Wave), nameof(Wave.WaveCount))] = (1, 500),
            [(typeof(Wave), nameof(Wave.UnitDelay))] = (0.01, 60),
            [(typeof(Wave), nameof(Wave.EnemyPosOffset))] = (0.1, 10),
            [(typeof(Wave), nameof(Wave.StartDelay))] = (0, 600),

            [(typeof(GUIConfiguration), nameof(GUIConfiguration.CoinAnimTime))] = (0.01, 60),
            [(typeof(GUIConfiguration), nameof(GUIConfiguration.winPanelDelay))] = (0, 60),
            [(typeof(GUIConfiguration), nameof(GUIConfiguration.winPanelWithExplosivesDelay))] = (0, 60),
            [(typeof(GUIConfiguration), nameof(GUIConfiguration.showScreenTime))] = (0, 60),
            [(typeof(GUIConfiguration), nameof(GUIConfiguration.hideScreenTime))] = (0, 60),
            [(typeof(GUIConfiguration), nameof(GUIConfiguration.showPopupTime))] = (0, 60),
            [(typeof(GUIConfiguration), nameof(GUIConfiguration.hidePopusTime))] = (0, 60),
        };

    /// <summary>
    /// A skill's parameter by what it raises: each pick may add this much at most. Tight where the value
    /// multiplies work (shots a second, towers, arrows per shot, the searched radius).
    /// </summary>
    public static readonly IReadOnlyDictionary<SkillType, double> MaxParameter = new Dictionary<SkillType, double>
    {
        [SkillType.Range] = 20,
        [SkillType.Firerate] = 5,
        [SkillType.Towers] = 8,
        [SkillType.Multishot] = 5,
        [SkillType.FrontArrow] = 2,
    };

    /// <summary>The most waves a level may hold.</summary>
    public const int MaxWaves = 100;

    /// <summary>
    /// The first number of <paramref name="asset"/> (or of the plain records in its lists) out of its range, as
    /// (member, what is wrong); null when every number is within its range.
    /// </summary>
    public static (string Member, string Fault)? Check(DataAsset asset)
    {
        if (CheckRecord(asset, "") is { } fault)
        {
            return fault;
        }

        if (asset is SkillSO skill && MaxParameter.TryGetValue(skill.SkillType, out double most) && skill.Parameter > most)
        {
            return (nameof(SkillSO.Parameter), $"is {skill.Parameter.ToString("0.####", CultureInfo.InvariantCulture)}, outside the allowed range 0 to {Number(most)} for a {skill.SkillType} skill");
        }

        if (asset is LevelSO level && level.AllWaves != null && level.AllWaves.Count > MaxWaves)
        {
            return (nameof(LevelSO.AllWaves), $"holds {level.AllWaves.Count} waves, more than the {MaxWaves} allowed");
        }

        // The skill pool draws by weight (a limited skill as often as it may be taken): one must be drawable.
        if (asset is SkillConfiguration skills && skills.AllSkillSO != null && skills.AllSkillSO.Count > 0)
        {
            bool any = false;
            foreach (var s in skills.AllSkillSO)
            {
                any |= s != null && (s.InfinityUpgrades || s.MaxNumberOfUpgrades > 0);
            }

            if (!any)
            {
                return (nameof(SkillConfiguration.AllSkillSO), "has no skill that can be taken (every one is limited to 0 upgrades)");
            }
        }

        return null;
    }

    private static (string, string)? CheckRecord(object record, string prefix)
    {
        var type = record.GetType();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(record);
            if (value is IList list && value is not DataAsset && field.FieldType.IsGenericType)
            {
                // Plain records inside the asset (a level's waves) carry their own numbers.
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item && item is not DataAsset && !item.GetType().IsPrimitive && Bounds.Keys.Any(k => k.Type == item.GetType()))
                    {
                        if (CheckRecord(item, $"{prefix}{field.Name}[{i}].") is { } inner)
                        {
                            return inner;
                        }
                    }
                }

                continue;
            }

            if (!TryBounds(field, out var bounds))
            {
                continue;
            }

            double v = value switch
            {
                int i => i,
                float f => f,
                double d => d,
                _ => double.NaN,
            };
            // A float member is judged against the bounds as floats: 0.01 written in a file reads as the float
            // nearest to it, a hair below the double 0.01, and the bound it names must still let it in.
            double min = value is float ? (float)bounds.Min : bounds.Min;
            double max = value is float ? (float)bounds.Max : bounds.Max;
            if (!(v >= min && v <= max))
            {
                string shown = value is int ? Convert.ToString(value, CultureInfo.InvariantCulture)! : v.ToString("0.####", CultureInfo.InvariantCulture);
                return (prefix + field.Name, $"is {shown}, outside the allowed range {Number(bounds.Min)} to {Number(bounds.Max)}");
            }
        }

        return null;
    }

    private static bool TryBounds(FieldInfo field, out (double Min, double Max) bounds) =>
        Bounds.TryGetValue((field.DeclaringType!, field.Name), out bounds);

    private static string Number(double d) => d.ToString("#,0.###", CultureInfo.InvariantCulture);
}
