using Reelkeep.Authoring;
using Reelkeep.Engine;
using IOPath = System.IO.Path;

namespace Reelkeep.Game.Tests.Castle;

/// <summary>
/// Whole levels on the real battlefield, fed by a small resources folder written by each test: one level, the
/// game's own screen and template configuration, and skills whose picks change nothing (the pool is empty, so
/// the slot machine offers none), so the start values alone decide the fight.
/// </summary>
public class CombatEndToEndTests
{
    private const float Frame = 1f / 30f;

    private sealed class TestContent : IDisposable
    {
        public TestContent(string level, int damage, int maxHealth, int coinOffset)
        {
            Root = IOPath.Combine(IOPath.GetTempPath(), "reelkeep-combat-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(IOPath.Combine(Root, "_Configuration"));
            Directory.CreateDirectory(IOPath.Combine(Root, "Skills"));
            Directory.CreateDirectory(IOPath.Combine(Root, "Levels"));

            // Screens, templates and sounds as the game ships them.
            var real = IOPath.Combine(AppContext.BaseDirectory, "content", "_Configuration");
            foreach (var name in new[] { "AssetsConfiguration", "AudioConfiguration", "EditorConfiguration", "GUIConfiguration" })
            {
                File.Copy(IOPath.Combine(real, name + ".json"), IOPath.Combine(Root, "_Configuration", name + ".json"));
            }

            Write("_Configuration/GameplayConfiguration", $$"""
                { "$type": "GameplayConfiguration", "CoinConterOffset": {{coinOffset}}, "NumberOfLevelsToNewWorld": 3, "CastleDamageDelay": 1.0, "CastleTakeDamageRadius": 5.0 }
                """);
            Write("_Configuration/LevelsConfiguration", """
                { "$type": "LevelsConfiguration", "AllLevels_1": ["Levels/Test"], "AllLevels_2": ["Levels/Test"], "AllLevels_3": ["Levels/Test"] }
                """);
            Write("Levels/Test", level);

            var types = new[] { ("Range", 0), ("Firerate", 1), ("Damage", 2), ("Towers", 3), ("Multishot", 5), ("FrontArrow", 6), ("MaxHealth", 11) };
            foreach (var (name, type) in types)
            {
                Write("Skills/" + name, $$"""{ "$type": "SkillSO", "Name": "{{name}}", "SkillType": {{type}}, "Parameter": 0 }""");
            }

            string all = string.Join(", ", types.Select(t => $"\"Skills/{t.Item1}\""));
            Write("_Configuration/SkillConfiguration", $$"""
                {
                  "$type": "SkillConfiguration",
                  "AllSkillSO": [{{all}}],
                  "RandomListWithProbability": [],
                  "StartCastleRange": 15, "StartCastleFirerate": 2, "StartProjectileDamage": {{damage}}, "StartNumberOfTowers": 3,
                  "MaxNumberOfTowers": 8, "StartMultishotArrows": 1, "StartFrontArrows": 1, "StartMaxHealth": {{maxHealth}}
                }
                """);
        }

        public string Root { get; }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, true);
            }
            catch (IOException)
            {
            }
        }

        private void Write(string asset, string json) => File.WriteAllText(IOPath.Combine(Root, asset + ".json"), json);
    }

    private static string Wave(int enemyClass, int count, float startDelay, float unitDelay) => $$"""
        { "$type": "LevelSO", "AllWaves": [ { "EnemyClass": {{enemyClass}}, "WaveCount": {{count}}, "UnitDelay": {{unitDelay}}, "EnemyPosOffset": 1.2, "EnemyMovement": 0, "EnemyPattern": 0, "StartDelay": {{startDelay}} } ] }
        """;

    /// <summary>Builds the battlefield on <paramref name="content"/> and starts the first level from the menu.</summary>
    private static GameManager StartFirstLevel(HeadlessRunner run, TestContent content)
    {
        Resources.Root = content.Root;
        GameScene.Build();
        run.Step(2);
        var game = GameManager.instance;
        Assert.Equal(GameState.Menu, game.GameState);
        Assert.Equal(3, CastleAttack.instance.TowerCount);

        game.StartLevel();
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 2f));
        return game;
    }

    [Fact]
    public void Towers_kill_a_wave_coins_are_counted_and_the_won_level_is_saved()
    {
        using var run = new HeadlessRunner(Frame, seed: 4);
        using var content = new TestContent(Wave(enemyClass: 2, count: 6, startDelay: 1f, unitDelay: 0.7f), damage: 1, maxHealth: 500, coinOffset: 2);
        Log.StartCapture();
        var game = StartFirstLevel(run, content);
        var waves = WaveManager.instance;
        int shotsBefore = Log.CapturedMessages().Count(m => m == "Shot!");

        int coinsAtWin = -1;
        Assert.True(run.RunUntil(
            () =>
            {
                if (game.GameState == GameState.GameOverWin && coinsAtWin < 0)
                {
                    coinsAtWin = game.Progress.coins;
                }

                return coinsAtWin >= 0;
            },
            120f));

        Assert.True(waves.SpawnDone);
        Assert.Empty(waves.AliveEnemies);
        Assert.Equal(6, EnemyUnit.CoinCounter);
        Assert.True(Log.CapturedMessages().Count(m => m == "Shot!") > shotsBefore);
        Assert.Equal(1, game.Progress.Level);

        // The save written on the win holds the next level, the coins landed by then and the castle's hit points.
        var saved = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.Equal(1, saved.Level);
        Assert.Equal(coinsAtWin, saved.coins);
        Assert.Equal(Game.Castle.instance.CurrentHP, saved.CurrentCastleHP);

        // Every second kill sends a coin to the counter; the last ones land after the win.
        Assert.True(run.RunUntil(() => game.Progress.coins == 3, 5f), $"coins: {game.Progress.coins}");
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    // Projectiles that deal nothing, three heavy enemies (attack 6 each) and a castle of 20 hit points:
    //   tick n      the zone finds them: 20 → 2 (or less, as they arrive)
    //   tick n + k  the castle reaches 0; the bar runs down, the level goes on
    //   next tick   finds 0: the level is lost
    [Fact]
    public void The_castle_falls_and_the_level_is_lost_on_the_tick_after_it_reached_zero()
    {
        using var run = new HeadlessRunner(Frame, seed: 4);
        using var content = new TestContent(Wave(enemyClass: 0, count: 3, startDelay: 0.5f, unitDelay: 0.3f), damage: 0, maxHealth: 20, coinOffset: 2);
        Log.StartCapture();
        var game = StartFirstLevel(run, content);
        var castle = Game.Castle.instance;
        Assert.Equal(20, castle.CurrentHP);

        Assert.True(run.RunUntil(() => castle.CurrentHP == 0, 120f), $"castle at {castle.CurrentHP}");
        double zeroAt = Time.GameTime;
        Assert.Equal(GameState.Gameplay, game.GameState);

        Assert.True(run.RunUntil(() => game.GameState == GameState.GameOverLose, 3f));
        double lostAt = Time.GameTime;
        Assert.InRange(lostAt - zeroAt, 1f - 1e-3f, 1f + Frame + 1e-3f);

        // The loss stores an empty castle (the next level starts full), saves nothing and clears the field.
        Assert.Equal(0, game.Progress.CurrentCastleHP);
        Assert.Equal(0, game.Progress.Level);
        Assert.Equal(0, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().Level);
        run.Step();
        Assert.Empty(WaveManager.instance.AliveEnemies);
        var enemies = new List<EnemyUnit>();
        Runtime.Current.GetAllComponents(enemies);
        Assert.Empty(enemies);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }
}
