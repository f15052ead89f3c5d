using System.Globalization;
using System.Text;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Keeps the figures of the level being played, from the moment it starts (<see cref="GameState.Gameplay"/>)
/// to the moment it ends (<see cref="GameState.PostGameplay"/>, on a win and on a loss alike): enemies
/// defeated, coins earned, game time, the castle's hit points left and the skills picked. The win and lose
/// screens show them.
/// </summary>
public class GUILevelSummary : SingletonBehaviour<GUILevelSummary>
{
    /// <summary>The HUD whose picks, coins and health bar are counted.</summary>
    public GUIGameplayController? Hud;

    [NonSerialized] private GameStateListener? stateListener;
    [NonSerialized] private Action<SkillSO>? onPicked;
    [NonSerialized] private GUIGameplayController? subscribed;
    [NonSerialized] private bool running;
    [NonSerialized] private double startTime;
    [NonSerialized] private int startKills;
    [NonSerialized] private int startCoins;
    private readonly List<SkillSO> picks = new();

    /// <summary>Enemies that died during the level.</summary>
    public int EnemiesDefeated { get; private set; }

    /// <summary>Coins the level's kills sent flying (each lands in the total, even after the level ended).</summary>
    public int CoinsEarned { get; private set; }

    /// <summary>Game seconds from the level's start to its end.</summary>
    public float Seconds { get; private set; }

    public int CastleHP { get; private set; }

    public int CastleMaxHP { get; private set; }

    /// <summary>The skills picked during the level, in the order picked.</summary>
    public IReadOnlyList<SkillSO> Picks => picks;

    /// <summary>Whether the figures are of a level that has ended.</summary>
    public bool HasResult { get; private set; }

    protected override void OnEnable()
    {
        (stateListener ??= new(OnGameStatePreChange)).Listen();
        onPicked ??= OnSkillPicked;
        subscribed = Hud;
        if (subscribed != null)
        {
            subscribed.SkillPicked += onPicked;
        }
    }

    protected override void OnDisable()
    {
        stateListener?.StopListening();

        if (subscribed != null && onPicked != null)
        {
            subscribed.SkillPicked -= onPicked;
            subscribed = null;
        }
    }

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        if (newGameState == GameState.Gameplay)
        {
            Begin();
        }
        else if (newGameState == GameState.PostGameplay && running)
        {
            End();
        }
        else if (newGameState == GameState.Menu)
        {
            // A level left through the menu has no result to show.
            running = false;
        }
    }

    private void Begin()
    {
        running = true;
        HasResult = false;
        startTime = Time.GameTime;
        startKills = EnemyUnit.CoinCounter;
        startCoins = Hud != null ? Hud.CoinsDropped : 0;
        picks.Clear();
        EnemiesDefeated = 0;
        CoinsEarned = 0;
        Seconds = 0f;
    }

    private void End()
    {
        running = false;
        HasResult = true;
        Seconds = (float)(Time.GameTime - startTime);
        EnemiesDefeated = EnemyUnit.CoinCounter - startKills;
        CoinsEarned = Hud != null ? Hud.CoinsDropped - startCoins : 0;
        CastleHP = Hud != null ? Hud.CastleHP : 0;
        CastleMaxHP = Hud != null ? Hud.CastleMaxHP : 0;
    }

    private void OnSkillPicked(SkillSO skill)
    {
        if (running)
        {
            picks.Add(skill);
        }
    }

    /// <summary>The row names, one a line, beside <see cref="Values"/>.</summary>
    public const string Labels = "Enemies defeated\nCoins earned\nTime\nCastle\nSkills picked";

    /// <summary>The figures, one a line, in the order of <see cref="Labels"/>.</summary>
    public string Values() =>
        EnemiesDefeated.ToString(CultureInfo.InvariantCulture) + "\n"
        + CoinsEarned.ToString(CultureInfo.InvariantCulture) + "\n"
        + Clock(Seconds) + "\n"
        + GUIGameplayController.HitPointsText(CastleHP, CastleMaxHP) + "\n"
        + picks.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The picked skills by name with their counts, in the order first picked ("Range ×2, Heal ×1"); empty when none
    /// was picked, since the "Skills picked" row already says 0.
    /// </summary>
    public string PicksText()
    {
        if (picks.Count == 0)
        {
            return "";
        }

        var sb = new StringBuilder();
        var seen = new List<SkillType>();
        foreach (var p in picks)
        {
            if (seen.Contains(p.SkillType))
            {
                continue;
            }

            seen.Add(p.SkillType);
            int n = 0;
            foreach (var q in picks)
            {
                n += q.SkillType == p.SkillType ? 1 : 0;
            }

            if (sb.Length > 0)
            {
                sb.Append(GUISummaryCard.Separator);
            }

            sb.Append(p.Name).Append(" \u00D7").Append(n.ToString(CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    /// <summary>Minutes and seconds: "1:05".</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Round(seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
