using System.Globalization;

namespace Reelkeep.Game;

/// <summary>
/// What a skill does, in the player's words: the value it sets now and the value one more pick would give
/// ("Fire Rate 0.80 s → 0.72 s", "Towers 3 → 4"), the heal it brings ("Heal +40"), or that it is at its
/// limit. The offer cards and the inventory slots show it; it is worked out from the same formulas that
/// apply the pick, so the card never promises what the pick does not do. A skill goes by one name
/// wherever the game shows it: its own <see cref="SkillSO.Name"/>, as on its card and in the level summary.
/// </summary>
public readonly struct SkillEffect
{
    /// <summary>The arrow between the value now and the value after a pick.</summary>
    public const string Arrow = "\u2192";

    private SkillEffect(string label, string current, string? after, bool atLimit)
    {
        Label = label;
        Current = current;
        After = after;
        AtLimit = atLimit;
    }

    /// <summary>The skill's name, as its card shows it ("Fire Rate", "Towers", "Heal").</summary>
    public string Label { get; }

    /// <summary>The value now, with its unit ("0.80 s"); for a heal, the hit points it gives ("+40").</summary>
    public string Current { get; }

    /// <summary>The value after one more pick; null when a pick changes nothing shown or has no before and after.</summary>
    public string? After { get; }

    /// <summary>The skill has reached its limit: another pick leaves the value as it is.</summary>
    public bool AtLimit { get; }

    /// <summary>The value part alone, for a card that already shows the skill's name: "0.80 s → 0.72 s".</summary>
    public string ValueText => AtLimit ? "at limit: " + Current : After == null ? Current : Current + " " + Arrow + " " + After;

    /// <summary>The whole line: "Fire Rate 0.80 s → 0.72 s", "Heal +40", "Towers at limit: 8".</summary>
    public string Text => Label.Length == 0 ? ValueText : ValueText.Length == 0 ? Label : Label + " " + ValueText;

    /// <summary>The value now only, as an inventory slot shows it: "Fire Rate 0.72 s", "Towers 8 (at limit)".</summary>
    public string CurrentText
    {
        get
        {
            string line = Label.Length == 0 ? Current : Current.Length == 0 ? Label : Label + " " + Current;
            return AtLimit ? line + " (at limit)" : line;
        }
    }

    public override string ToString() => Text;

    /// <summary>The effect of <paramref name="skill"/> for the progress and castle of the running game.</summary>
    public static SkillEffect Of(SkillSO skill)
    {
        var castle = Castle.instance;
        return Of(skill, GameManager.instance.Progress, castle.CurrentHP, castle.CurrentMaxHP);
    }

    /// <summary>The effect of <paramref name="skill"/> with the counters of <paramref name="progress"/> and a castle at <paramref name="hp"/> of <paramref name="maxHp"/>.</summary>
    public static SkillEffect Of(SkillSO skill, PlayerProgress progress, int hp, int maxHp)
    {
        int c = SkillManager.Counter(progress, skill.SkillType);
        bool capped = SkillManager.IsCapped(skill, c);
        float now = SkillManager.ValueAt(skill, c);
        float next = SkillManager.ValueAt(skill, c + 1);
        switch (skill.SkillType)
        {
            case SkillType.Range:
                return Make(skill.Name, F1(now), F1(next), capped);
            case SkillType.Firerate:
                return Make(skill.Name, Seconds(now), Seconds(next), capped);
            case SkillType.Damage:
            case SkillType.Multishot:
            case SkillType.MaxHealth:
                return Make(skill.Name, Int(now), Int(next), capped);
            case SkillType.Towers:
            {
                // The ring holds only so many towers: past that a pick counts but raises no tower.
                int most = SkillConfiguration.instance.MaxNumberOfTowers;
                int shown = Math.Min((int)now, most);
                int after = Math.Min((int)next, most);
                return Make(skill.Name, Int(shown), Int(after), capped || after <= shown);
            }

            case SkillType.FrontArrow:
                return Make(skill.Name, "\u00D7" + Int(now), "\u00D7" + Int(next), capped);
            case SkillType.Health:
                return new SkillEffect(skill.Name, new string(FormatHeal(hp, maxHp, stackalloc char[TextLength])), null, false);

            default:
                return new SkillEffect(skill.Name, "", null, false);
        }
    }

    /// <summary>Characters that hold any value text.</summary>
    public const int TextLength = 64;

    /// <summary>
    /// <see cref="ValueText"/> of <see cref="Of(SkillSO, PlayerProgress, int, int)"/> written into
    /// <paramref name="into"/> (at least <see cref="TextLength"/> long) without making a string: the offer cards
    /// rewrite it whenever a pick or a hit on the castle changes it.
    /// </summary>
    public static ReadOnlySpan<char> FormatValue(SkillSO skill, PlayerProgress progress, int hp, int maxHp, Span<char> into)
    {
        if (skill.SkillType == SkillType.Health)
        {
            return FormatHeal(hp, maxHp, into);
        }

        int c = SkillManager.Counter(progress, skill.SkillType);
        bool capped = SkillManager.IsCapped(skill, c);
        float now = SkillManager.ValueAt(skill, c);
        float next = SkillManager.ValueAt(skill, c + 1);
        Style style;
        switch (skill.SkillType)
        {
            case SkillType.Range:
                style = Style.OneDecimal;
                break;
            case SkillType.Firerate:
                style = Style.Seconds;
                break;
            case SkillType.Damage or SkillType.Multishot or SkillType.MaxHealth:
                style = Style.Whole;
                break;
            case SkillType.FrontArrow:
                style = Style.Times;
                break;
            case SkillType.Towers:
            {
                int most = SkillConfiguration.instance.MaxNumberOfTowers;
                int shown = Math.Min((int)now, most);
                int after = Math.Min((int)next, most);
                capped = capped || after <= shown;
                now = shown;
                next = after;
                style = Style.Whole;
                break;
            }

            default:
                return into[..0];
        }

        int n = 0;
        if (capped)
        {
            n = Put(into, n, "at limit: ");
            return into[..Write(style, now, into, n)];
        }

        n = Write(style, now, into, n);
        n = Put(into, n, " " + Arrow + " ");
        return into[..Write(style, next, into, n)];
    }

    private enum Style
    {
        OneDecimal,
        Seconds,
        Whole,
        Times,
    }

    // The same figures as F1, Seconds and Int, with "×" before a multiplier.
    private static int Write(Style style, float v, Span<char> into, int n)
    {
        int k;
        switch (style)
        {
            case Style.OneDecimal:
                v.TryFormat(into[n..], out k, "0.0", CultureInfo.InvariantCulture);
                return n + k;
            case Style.Seconds:
                v.TryFormat(into[n..], out k, "0.00", CultureInfo.InvariantCulture);
                return Put(into, n + k, " s");
            case Style.Times:
                n = Put(into, n, "\u00D7");
                break;
        }

        ((int)MathF.Round(v)).TryFormat(into[n..], out k, default, CultureInfo.InvariantCulture);
        return n + k;
    }

    private static int Put(Span<char> into, int n, string part)
    {
        part.CopyTo(into[n..]);
        return n + part.Length;
    }

    public static ReadOnlySpan<char> FormatHeal(int hp, int maxHp, Span<char> into)
    {
        // Half the maximum, as far as the castle has room; a capped heal still heals.
        int heal = Math.Max(0, Math.Min(maxHp / 2, maxHp - Math.Max(hp, 0)));
        into[0] = '+';
        heal.TryFormat(into[1..], out int n, default, CultureInfo.InvariantCulture);
        n++;
        if (heal == 0 && maxHp > 0)
        {
            " (full)".CopyTo(into[n..]);
            n += 7;
        }

        return into[..n];
    }

    private static SkillEffect Make(string label, string now, string next, bool atLimit) =>
        atLimit ? new SkillEffect(label, now, null, true) : new SkillEffect(label, now, next, false);

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Seconds(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    private static string Int(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
