/*
 * Checks that the effect text on a skill offer agrees with what the skill does. One test drives
 * the real game: it sets a pick counter, recalculates, puts the skill on a card, clicks it, and
 * compares the text read before the click with the game's values after it, through Live for the
 * real figure and Number for the printed one. The other builds no game and compares whole lines
 * from SkillEffect.Of, after putting fixed settings into the static SkillConfiguration.instance.
 */
using System.Globalization;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Experience;

public class OfferEffectTests
{
    /// <summary>
    /// A type listed here needs its own case in RealGame.SetCounter and RealGame.AssetOf: the first
    /// ignores an unknown type and the second falls back to the max health skill.
    /// </summary>
    public static TheoryData<SkillType> PickableTypes() => new()
    {
        SkillType.Range, SkillType.Firerate, SkillType.Damage, SkillType.Towers,
        SkillType.Multishot, SkillType.FrontArrow, SkillType.Health, SkillType.MaxHealth,
    };

    /// <summary>The number a card's "now" part names, read back from its text ("0.80 s", "×2", "+40").</summary>
    private static float Number(string part) =>
        float.Parse(part.Replace(" s", "").Replace(" (full)", "").TrimStart('\u00D7', '+'), CultureInfo.InvariantCulture);

    /// <summary>What the game really has for the type now: the figure the card's "now" must name.</summary>
    private static float Live(RealGame g, SkillType type)
    {
        var sm = SkillManager.instance;
        // Health is a one-time heal with no standing value, so it falls to NaN and the test
        // branches around this method for it.
        return type switch
        {
            SkillType.Range => sm.CurrentRange,
            SkillType.Firerate => sm.CurrentFirerate,
            SkillType.Damage => sm.CurrentDamage,
            SkillType.Towers => g.Scene.CastleAttack.TowerCount,
            SkillType.Multishot => sm.CurrentMultishot,
            SkillType.FrontArrow => sm.CurrentFrontArrows,
            SkillType.MaxHealth => g.Scene.Castle.CurrentMaxHP,
            _ => float.NaN,
        };
    }

    [Theory]
    [MemberData(nameof(PickableTypes))]
    public void An_offer_card_names_the_value_now_and_the_value_its_pick_gives_at_none_some_and_all_picks(SkillType type)
    {
        using var run = new HeadlessRunner();
        Log.StartCapture();
        var g = new RealGame(run);
        g.StartLevel();
        var skill = RealGame.AssetOf(type);
        // An unlimited skill has no cap to test at, so 12 picks stand in for "many"; the rounds
        // are then 0, 6 and 12.
        int limit = skill.InfinityUpgrades ? 12 : skill.MaxNumberOfUpgrades;
        var card = g.Gui.Columns[0];
        var castle = g.Scene.Castle;

        // No frame is stepped inside the loop, so the castle's hit points and the counters move
        // only through the calls made here.
        foreach (int picks in new[] { 0, limit / 2, limit })
        {
            RealGame.SetCounter(g.Progress, type, picks);
            // SetCounter writes the counter alone; without this recalculation Live would still
            // read the values of the previous round.
            SkillManager.instance.CalculateAllCurrentParamteres();
            // A hurt castle, so a heal has room to show.
            castle.TakeDamage(castle.CurrentHP * 3 / 4);
            card.SetButton(skill);
            // Taken before the click, because the pick itself moves the counter that the effect is
            // computed from.
            var before = g.Hud.EffectOf(skill);
            string shown = card.EffectText!.Value;
            Assert.Equal(before.ValueText, shown);

            // Towers have a second limit, the number standing on the castle, which holds even for
            // an unlimited skill with picks to spare.
            bool atLimit = !skill.InfinityUpgrades && picks == limit
                || type == SkillType.Towers && Live(g, type) >= SkillConfiguration.instance.MaxNumberOfTowers;
            Assert.Equal(atLimit, before.AtLimit);
            Assert.Equal(atLimit, shown.StartsWith("at limit", StringComparison.Ordinal));
            if (type != SkillType.Health)
            {
                // Compared to two decimals because the text is rounded: 0.6667 s is printed as
                // 0.67 s.
                Assert.Equal(Live(g, type), Number(before.Current), 2);
                Assert.Equal(atLimit, before.After == null);
                if (!atLimit)
                {
                    Assert.Contains(SkillEffect.Arrow, shown);
                }
            }

            // Read after the damage and right before the click, so the difference afterwards is
            // the heal alone.
            int hp = castle.CurrentHP;
            card.OnSkillButtonClick();
            var after = g.Hud.EffectOf(skill);
            if (type == SkillType.Health)
            {
                // A heal promises exactly what it gives, capped or not.
                Assert.Equal(Number(before.Current), castle.CurrentHP - hp);
                Assert.Matches(@"^\+\d+( \(full\))?$", shown);
            }
            else
            {
                // The card's "after" is what the pick made the value; at the limit nothing moves.
                Assert.Equal(atLimit ? before.Current : before.After, after.Current);
                // Live reads the managers, not the text, so this also proves that the click
                // applied the pick without a separate recalculation here.
                Assert.Equal(Live(g, type), Number(after.Current), 2);
            }
        }

        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    /// <summary>
    /// The figures follow from the settings in the test below. Range is 15 + 3 × 0.5 = 16.5; fire
    /// rate is 1 / (1 + 0.25) = 0.80 s, then 1 / 1.5 = 0.67 s; damage 1.5 is cut to 1 until the
    /// second pick makes it 2. A heal is capped by the room left: 200 - 143 = 57.
    /// </summary>
    public static TheoryData<string, SkillType, float, int, bool, int, int, string> Lines() => new()
    {
        // name, type, parameter, picks so far, unlimited, cap, castle hit points (of 200), the line
        { "Range", SkillType.Range, 0.5f, 3, false, 10, 200, "Range 16.5 \u2192 17.0" },
        { "Fire Rate", SkillType.Firerate, 0.25f, 1, false, 10, 200, "Fire Rate 0.80 s \u2192 0.67 s" },
        { "Fire Rate", SkillType.Firerate, 0.25f, 10, false, 10, 200, "Fire Rate at limit: 0.29 s" },
        { "Damage", SkillType.Damage, 0.5f, 1, true, 10, 200, "Damage 1 \u2192 2" },
        { "Towers", SkillType.Towers, 1f, 0, false, 5, 200, "Towers 3 \u2192 4" },
        { "Towers", SkillType.Towers, 1f, 5, true, 5, 200, "Towers at limit: 8" },
        { "Multishot", SkillType.Multishot, 1f, 1, false, 2, 200, "Multishot 2 \u2192 3" },
        { "Front Arrows", SkillType.FrontArrow, 1f, 0, false, 2, 200, "Front Arrows \u00D71 \u2192 \u00D72" },
        { "Max Health", SkillType.MaxHealth, 40f, 1, false, 8, 200, "Max Health 540 \u2192 580" },
        { "Heal", SkillType.Health, 0f, 0, true, 10, 40, "Heal +100" },
        { "Heal", SkillType.Health, 0f, 10, false, 10, 143, "Heal +57" },
        { "Heal", SkillType.Health, 0f, 0, true, 10, 200, "Heal +0 (full)" },
        { "Barricade", SkillType.Barricade, 1f, 0, true, 10, 200, "Barricade" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_effect_line_reads_as_the_player_expects(string name, SkillType type, float parameter, int picks, bool unlimited, int cap, int hp, string line)
    {
        using var run = new HeadlessRunner();
        // Fixed numbers replace the whole configuration, so the expected lines do not shift when
        // the shipped content is rebalanced.
        SkillConfiguration.instance = new SkillConfiguration
        {
            StartCastleRange = 15f,
            StartCastleFirerate = 1f,
            StartProjectileDamage = 1,
            StartNumberOfTowers = 3,
            MaxNumberOfTowers = 8,
            StartMultishotArrows = 1,
            StartFrontArrows = 1,
            StartMaxHealth = 500,
        };
        var skill = new SkillSO { Name = name, SkillType = type, Parameter = parameter, InfinityUpgrades = unlimited, MaxNumberOfUpgrades = cap };
        var progress = new PlayerProgress();
        // Barricade has no case in SetCounter, so its row leaves the progress untouched and
        // expects the bare name.
        RealGame.SetCounter(progress, type, picks);
        // The castle's hit points and maximum are passed in directly. The Max Health row does not
        // use this 200; it starts from StartMaxHealth, 500 + 40 = 540.
        Assert.Equal(line, SkillEffect.Of(skill, progress, hp, 200).Text);
    }
}
