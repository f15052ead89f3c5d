using System.Numerics;
using System.Runtime.CompilerServices;
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Worlds;

public class WorldChangeEndToEndTests
{
    [Fact]
    public void Winning_the_first_world_changes_the_world_at_the_next_start_and_starts_over_from_the_first_list()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Log.StartCapture();
        var scene = GameScene.Build();
        var game = GameManager.instance;
        var p = game.Progress;
        // A start strong enough to win the three levels without a pick (the finale's closing swarm too); all of
        // it must be gone in the next world.
        (p.DamageUpgades, p.FirerateUpgades, p.TowersUpgrades, p.RangeUpgades, p.MaxHealthUpgrades) = (30, 10, 5, 10, 8);
        (p.MultishotUpgades, p.FrontArrowsUpgrades) = (1, 1);
        run.Step(2);
        Assert.Equal(GameState.Menu, game.GameState);
        Assert.Equal(8, CastleAttack.instance.TowerCount);

        var levels = LevelsConfiguration.instance;
        var lists = new[] { levels.AllLevels_1, levels.AllLevels_2, levels.AllLevels_3 };
        for (int level = 0; level < 3; level++)
        {
            game.StartLevel();
            Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 1f), $"level {level} did not start");
            Assert.Contains(LevelManager.instance.CurrentLevelSO, lists[level]);
            Assert.True(run.RunUntil(() => game.GameState is GameState.GameOverWin or GameState.GameOverLose, 200f));
            Assert.Equal(GameState.GameOverWin, game.GameState);
            Assert.Equal(0, p.currentEnviro);
        }

        Assert.Equal(3, p.Level);
        int coins = p.coins;
        var world = scene.WorldManager;
        double started = Time.GameTime;
        game.StartLevel();
        Assert.Contains("ChangeWorld", Log.CapturedMessages(LogLevel.Info));
        Assert.Equal((0, 0, 0, 0, 0), (p.DamageUpgades, p.FirerateUpgades, p.TowersUpgrades, p.RangeUpgades, p.MaxHealthUpgrades));
        Assert.Equal((0, 0), (p.MultishotUpgades, p.FrontArrowsUpgrades));
        var hud = scene.Gui.Hud;
        var health = hud.CastleHealthCG!;
        var drawnBefore = hud.DrawList.ToArray();

        // Half way up the slot machine and the health bar have faded out; the old world is still shown.
        run.StepSeconds(world.moveAnimTime * 0.5f);
        Assert.Equal(0f, health.Alpha, 3);
        Assert.Equal(0, p.currentEnviro);
        run.StepSeconds(world.moveAnimTime * 0.5f + 0.1f);
        Assert.Equal(1, p.currentEnviro);
        Assert.DoesNotContain(hud.allSkillSlots, s => s.SceneObject.ActiveSelf);
        // The slot machine's list is drawn anew from the whole pool: all of it, in a new order.
        var pool = SkillConfiguration.instance.RandomListWithProbability;
        Assert.Equal(pool.OrderBy(RuntimeHelpers.GetHashCode), hud.DrawList.OrderBy(RuntimeHelpers.GetHashCode));
        Assert.NotEqual(drawnBefore, hud.DrawList);

        // The game flow holds the level back for the whole change, camera rise and return.
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, world.sumAnimTime + 1f));
        Assert.InRange(Time.GameTime - started, world.sumAnimTime - 0.05f, world.sumAnimTime + 0.2f);

        Assert.Equal(1, p.currentEnviro);
        Assert.Equal(new[] { false, true, false }, scene.WorldEnvironments.Select(e => e.ActiveSelf).ToArray());
        Assert.Contains(LevelManager.instance.CurrentLevelSO, levels.AllLevels_1);
        var skills = SkillConfiguration.instance;
        Assert.Equal(skills.StartNumberOfTowers, CastleAttack.instance.TowerCount);
        Assert.Equal(skills.StartProjectileDamage, SkillManager.instance.CurrentDamage);
        Assert.Equal((skills.StartMaxHealth, skills.StartMaxHealth), (Reelkeep.Game.Castle.instance.CurrentHP, Reelkeep.Game.Castle.instance.CurrentMaxHP));
        Assert.Equal(3, p.Level);
        Assert.True(p.coins >= coins, "coins are kept (the last coins of the third level may still be landing)");
        // The camera's last step and the HUD's fade-in come just after the level is under way.
        run.StepSeconds(0.5f);
        Assert.Equal(1f, health.Alpha, 3);
        Assert.True(Vector3.Distance(world.gameplayCamTR!.Position, scene.Camera.Transform.Position) < 1e-3f);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }
}
