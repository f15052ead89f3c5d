/*
 * Checks how LevelManager turns a game state change into spawned waves. Most tests load a level,
 * broadcast the state message themselves without a GameManager, and step the runner so that the
 * wave manager can spawn. Starts are counted from the captured log and units from the alive list.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

public class LevelManagerTests
{
    private const float Frame = 0.25f;

    /// <summary>
    /// Listeners run inside the broadcast, so a start can be checked right after this call. The new
    /// state goes first, the old one second.
    /// </summary>
    private static void Enter(GameState state, GameState from = GameState.PreGameplay) =>
        Messenger<GameState, GameState>.Broadcast(Message.PreGameStateChange, state, from);

    /// <summary>
    /// Counts log lines with exactly this text, so Log.StartCapture must come first and a changed
    /// message would make the count 0.
    /// </summary>
    private static int Starts() => Log.CapturedMessages(LogLevel.Info).Count(m => m == "StartLevel");

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.PreGameplay)]
    [InlineData(GameState.PostGameplay)]
    [InlineData(GameState.GameOverWin)]
    [InlineData(GameState.GameOverLose)]
    [InlineData(GameState.Pause)]
    public void OnlyGameplayStartsTheLevel(GameState other)
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Levels.LoadLevel(LevelFixture.Level(LevelFixture.Haotic(2, unitDelay: 0f)));

        // Gameplay is passed as the old state, so a listener that looked at the wrong argument
        // would start the level here.
        Enter(other, GameState.Gameplay);
        // Four frames are one second, time enough for a wrongly started wave without delays to
        // show its units.
        run.Step(4);
        Assert.Equal(0, Starts());
        Assert.Empty(level.Alive);

        Enter(GameState.Gameplay);
        Assert.Equal(1, Starts());
        // Every wave first waits its start delay: nothing is spawned inside the state change.
        Assert.Empty(level.Alive);
        run.Step(1);
        Assert.Equal(2, level.Alive.Count);
    }

    [Fact]
    public void Disabled_manager_ignores_gameplay_until_enabled_again()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Levels.LoadLevel(LevelFixture.Level(LevelFixture.Haotic(1)));

        // A change broadcast while the manager is disabled is lost, not kept: the count is still 1
        // after the second broadcast.
        level.Levels.Enabled = false;
        Enter(GameState.Gameplay);
        Assert.Equal(0, Starts());

        // Re-enabling subscribes once: a single start per state change.
        level.Levels.Enabled = true;
        Enter(GameState.Gameplay);
        Assert.Equal(1, Starts());
    }

    [Fact]
    public void Last_loaded_level_is_played_and_replayed_until_the_next_load()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Levels.LoadLevel(LevelFixture.Level(LevelFixture.Haotic(1, enemyClass: EnemyClass.Heavy)));
        var second = LevelFixture.Level(LevelFixture.Haotic(2, unitDelay: 0f, enemyClass: EnemyClass.Quick));
        // The two levels differ in enemy class and count, so the names below tell which one was
        // played.
        level.Levels.LoadLevel(second);
        Assert.Same(second, level.Levels.CurrentLevelSO);

        Enter(GameState.Gameplay);
        run.Step(1);
        Assert.Equal(["EnemyQuick", "EnemyQuick"], level.Alive.Select(e => e.Name));

        // Clears the first run's units; otherwise the replay would leave four in the list.
        level.Waves.DestroyAllEnemies();
        Enter(GameState.Gameplay);
        run.Step(1);
        Assert.Equal(["EnemyQuick", "EnemyQuick"], level.Alive.Select(e => e.Name));
        Assert.True(level.Waves.SpawnDone);
    }

    [Fact]
    public void Wave_manager_on_a_child_object_is_found()
    {
        using var run = new HeadlessRunner(Frame);
        var fixture = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        // Silences the fixture's own manager, whose waves must stay empty at the end.
        fixture.Levels.Enabled = false;
        var managers = new SceneObject("Level");
        var child = new SceneObject("Waves");
        child.Transform.SetParent(managers.Transform);
        var waves = child.AddComponent<WaveManager>();
        waves.RandomDirectionPath = fixture.Waves.RandomDirectionPath;
        // Added once the child is attached, so the wave manager is already there if the lookup
        // runs at creation.
        var levels = managers.AddComponent<LevelManager>();

        levels.LoadLevel(LevelFixture.Level(LevelFixture.Haotic(1)));
        // Starts the level directly, with no state message involved.
        levels.StartLevel();
        run.Step(1);
        Assert.Single(waves.AliveEnemies);
        Assert.Empty(fixture.Alive);
    }
}
