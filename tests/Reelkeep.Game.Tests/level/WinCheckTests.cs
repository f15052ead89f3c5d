/*
 * Checks that a level is won only when no enemy is listed and each wave routine has ended.
 * EnterGameplay starts the given level through the game manager, and KillOnSightUntilOver then
 * clears enemies as they come, so the moment of winning depends on the routines alone. The loss
 * tests go through OnLevelLose, which empties the list and stops the waves.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

/// <summary>The wave manager's win report, seen through the game flow that acts on it.</summary>
public class WinCheckTests
{
    private const float Frame = 0.25f;

    private static LevelFixture Battlefield() => new(LevelFixture.PointPath(new Vector3(0, 0, 20)));

    /// <summary>Steps frames, killing every enemy as soon as it is listed, until the level leaves play or time runs out.</summary>
    private static float KillOnSightUntilOver(HeadlessRunner run, LevelFixture level, GameManager game, float seconds)
    {
        // Time is measured from the call, so the result is the length of this stretch even when a
        // test calls the helper twice.
        double start = Time.GameTime;
        while (game.GameState == GameState.Gameplay && Time.GameTime - start < seconds)
        {
            run.Step(1);
            // Goes backwards because Die takes the unit out of the list; going forwards would skip
            // the neighbour that moves into its place.
            for (int i = level.Alive.Count - 1; i >= 0; i--)
            {
                level.Alive[i].Die();
            }
        }

        return (float)(Time.GameTime - start);
    }

    [Fact]
    public void Win_comes_when_the_last_routine_ends_not_when_the_last_enemy_dies()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var level = Battlefield();
        // Spawns at 0, 1 and 2 s; the routine ends after the wait that follows the last one, at 3 s.
        var game = level.EnterGameplay(run, LevelFixture.Level(LevelFixture.Haotic(3, unitDelay: 1f)));
        int number = game.Progress.Level;

        float over = KillOnSightUntilOver(run, level, game, 10f);
        Assert.Equal(GameState.GameOverWin, game.GameState);
        // The lower bound rules out a win at the last death, at 2 s; the upper one leaves two
        // frames for the report to reach the game.
        Assert.InRange(over, 3f, 3f + 2 * Frame + 1e-3f);
        Assert.Equal(3, EnemyUnit.CoinCounter);

        // The report goes on every frame while the condition holds; the game acted on the first one only.
        run.Step(8);
        Assert.Equal(number + 1, game.Progress.Level);
        Assert.Equal(GameState.GameOverWin, game.GameState);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void A_wave_still_waiting_keeps_an_empty_battlefield_from_winning()
    {
        using var run = new HeadlessRunner(Frame);
        var level = Battlefield();
        var game = level.EnterGameplay(run, LevelFixture.Level(
            LevelFixture.Haotic(2, unitDelay: 0f),
            LevelFixture.Haotic(1, startDelay: 4f, unitDelay: 0f)));

        // Returning the full 3.5 s means the helper ran out of time and no win cut it short, with
        // the second wave due at 4 s.
        Assert.Equal(3.5f, KillOnSightUntilOver(run, level, game, 3.5f));
        Assert.Equal(GameState.Gameplay, game.GameState);
        Assert.Equal(2, EnemyUnit.CoinCounter);

        float over = KillOnSightUntilOver(run, level, game, 5f);
        Assert.Equal(GameState.GameOverWin, game.GameState);
        // Only the remaining half second of the delay is left to wait.
        Assert.InRange(over, 0.5f, 0.5f + 2 * Frame + 1e-3f);
    }

    [Fact]
    public void After_a_loss_the_emptied_list_wins_nothing()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var level = Battlefield();
        var game = level.EnterGameplay(run, LevelFixture.Level(LevelFixture.Haotic(2, unitDelay: 0f)));
        run.Step(2);
        // Spawning is already complete, so once the loss empties the list, only the lost state
        // stands between the level and a win.
        Assert.True(level.Waves.SpawnDone);
        int number = game.Progress.Level;

        game.OnLevelLose();
        Assert.Empty(level.Alive);
        run.Step(8);
        Assert.Equal(GameState.GameOverLose, game.GameState);
        Assert.Equal(number, game.Progress.Level);
        Assert.DoesNotContain(Log.CapturedMessages(), m => m.StartsWith("OnGameFinished: true", StringComparison.Ordinal));
        Assert.Equal(0, EnemyUnit.CoinCounter);
    }

    [Fact]
    public void A_lost_levels_pending_waves_spawn_nothing_afterwards()
    {
        using var run = new HeadlessRunner(Frame);
        var level = Battlefield();
        var game = level.EnterGameplay(run, LevelFixture.Level(
            LevelFixture.Haotic(3, unitDelay: 1f),
            LevelFixture.Formation(EnemyMovementPattern.Square, 4, startDelay: 2f)));
        // At 1 s the third haotic enemy and the square are both still due at 2 s.
        run.StepSeconds(1f);
        Assert.NotEmpty(level.Alive);

        game.OnLevelLose();
        var spawned = new List<EnemyUnit>();
        // Forty frames are 10 s, far beyond the pending spawns; the list is collected each frame
        // so that even a briefly listed enemy would show.
        for (int i = 0; i < 40; i++)
        {
            run.Step(1);
            spawned.AddRange(level.Alive);
        }

        Assert.Empty(spawned);
        Assert.False(level.Waves.SpawnDone);
        Assert.Equal(GameState.GameOverLose, game.GameState);
    }
}
