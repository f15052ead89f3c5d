using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Experience;

public class LevelSummaryTests
{
    [Fact]
    public void After_a_win_the_summary_matches_the_level_the_bot_played()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        var g = new RealGame(run);
        var bot = new AutoplayBot(g.Gui, AutoplayPolicy.Greedy);
        int coinsBefore = g.Progress.coins;
        int slotsBefore = g.InventoryTotal;

        Assert.True(run.RunUntil(() =>
        {
            bot.BeforeFrame();
            run.Step();
            bot.AfterFrame();
            return bot.Results.Count == 1;
        }, 600f));
        var played = bot.Results[0];
        Assert.True(played.Won);
        var s = GUILevelSummary.instance;
        Assert.True(s.HasResult);

        // Every enemy of a won level fell; time, castle and picks as the bot saw them and the inventory counts them.
        Assert.Equal(played.Enemies, s.EnemiesDefeated);
        Assert.True(s.EnemiesDefeated > 0 && s.Seconds > 10f);
        Assert.Equal(played.GameSeconds, s.Seconds, 3);
        Assert.Equal(played.CastleHp, s.CastleHP);
        Assert.Equal(g.Scene.Castle.CurrentMaxHP, s.CastleMaxHP);
        Assert.Equal(g.InventoryTotal - slotsBefore, s.Picks.Count);
        Assert.True(s.Picks.Count > 0);

        // The coins still in the air land in the total: the summary counted each as it was sent.
        run.StepSeconds(3f);
        Assert.True(s.CoinsEarned > 0);
        Assert.Equal(g.Progress.coins - coinsBefore, s.CoinsEarned);

        // The screen shows those figures.
        Assert.True(run.RunUntil(() => g.Gui.Panels[PanelNameID.GameoverWin].isPanelVisible, 2f));
        var card = g.Gui.Panels[PanelNameID.GameoverWin].GetComponentInChildren<GUISummaryCard>(includeInactive: true)!;
        var rows = card.ValuesText!.Value.Split('\n');
        Assert.Equal(GUILevelSummary.Labels.Split('\n').Length, rows.Length);
        Assert.Equal(played.Enemies.ToString(), rows[0]);
        Assert.Equal(GUILevelSummary.Clock(played.GameSeconds), rows[2]);
        Assert.Equal($"{played.CastleHp} / {s.CastleMaxHP}", rows[3]);
        Assert.Equal(s.PicksText(), card.PicksText!.Value.Replace(",\n", GUISummaryCard.Separator));
        Assert.Contains(s.Picks[0].Name + " \u00D7", card.PicksText.Value);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void After_a_loss_the_summary_counts_the_kills_and_time_of_that_try_only()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        var g = new RealGame(run);
        double start = -1, end = -1;
        Messenger<GameState, GameState>.AddListener(Message.PreGameStateChange, (state, _) =>
        {
            if (state == GameState.Gameplay)
            {
                start = Time.GameTime;
            }
            else if (state == GameState.PostGameplay)
            {
                end = Time.GameTime;
            }
        });
        // Bodies come back from a pool, so a death is a unit seen alive and then dead, not a dead unit.
        var dead = new HashSet<EnemyUnit>();
        int deaths = 0;
        var units = new List<EnemyUnit>();
        g.StartLevel();
        g.PickAny();

        // Watch every enemy of the try until a few have fallen, then let the castle fall the way it does.
        Assert.True(run.RunUntil(() =>
        {
            units.Clear();
            SceneObject.FindObjectsOfType(units);
            foreach (var u in units)
            {
                if (!u.IsDead)
                {
                    dead.Remove(u);
                }
                else if (dead.Add(u))
                {
                    deaths++;
                }
            }

            return deaths >= 3 || g.Ended;
        }, 120f));
        var castle = g.Scene.Castle;
        if (!g.Ended)
        {
            castle.TakeDamage(castle.CurrentHP);
            castle.TakeDamage(1);
        }

        Assert.Equal(GameState.GameOverLose, g.Game.GameState);

        var s = GUILevelSummary.instance;
        Assert.Equal(deaths, s.EnemiesDefeated);
        Assert.Equal(0, s.CastleHP);
        Assert.Single(s.Picks);
        Assert.Equal(end - start, s.Seconds, 4);
        Assert.True(s.Seconds > 1f);
        run.Step();
        var card = g.Gui.Panels[PanelNameID.GameoverLose].GetComponentInChildren<GUISummaryCard>(includeInactive: true)!;
        Assert.Equal(s.Values(), card.ValuesText!.Value);

        // The retry starts its own count; with no pick the card says so once, in its row, and lists nothing under it.
        g.Restart();
        g.Game.OnLevelLose();
        Assert.Empty(s.Picks);
        run.Step();
        Assert.Equal("0", card.ValuesText.Value.Split('\n')[^1]);
        Assert.Equal("", card.PicksText!.Value);
        Assert.InRange(s.Seconds, 0f, 3f);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    // kinds of skill picked, whether the list must be written smaller than the card's size to fit
    public static TheoryData<int, bool> KindsPicked() => new() { { 1, false }, { 4, false }, { 8, true } };

    [Theory]
    [MemberData(nameof(KindsPicked))]
    public void The_picks_line_breaks_only_between_skills_and_fits_the_card_however_many_kinds_were_picked(int kinds, bool smaller)
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        var g = new RealGame(run);
        var card = g.Gui.Panels[PanelNameID.GameoverWin].GetComponentInChildren<GUISummaryCard>(includeInactive: true)!;
        var label = card.PicksText!;
        float largest = label.FontSize;
        var items = Enum.GetValues<SkillType>().Take(kinds).Select(t => RealGame.AssetOf(t).Name + " \u00D712").ToList();

        GUISummaryCard.FitPicks(label, string.Join(GUISummaryCard.Separator, items), largest);

        Assert.True(label.PreferredSize.Y <= label.RectTransform!.Size.Y, $"{label.Lines.Count} lines at {label.FontSize} overflow");
        Assert.True(label.FontSize >= GUISummaryCard.SmallestPicksSize);
        Assert.Equal(smaller, label.FontSize < largest);
        var lines = label.Lines.Select(l => label.Value.Substring(l.Start, l.Length).Trim().TrimEnd(',')).ToList();
        Assert.Equal(items, lines.SelectMany(l => l.Split(GUISummaryCard.Separator)));
    }
}
