/*
 * Tests the game manager's path from launch through menu, level start, win or loss, and on to the
 * next start, along with its saves, logs and analytics. Each test makes a CoreWorld, writes a save
 * if it needs one, creates the manager and steps a frame so that it reaches the menu with a level
 * chosen. Later frames carry the delayed parts of a start. The save must be written before the
 * manager is created, because progress is loaded from it, and singletons such as
 * LevelManager.instance are shared with the code under test.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The save keeps the quit time as minutes since DateTime.MinValue, so the expected value is
    /// counted the same way. It is compared exactly; the frames stepped before a pause or quit must
    /// not shift the clock it is taken from.
    /// </summary>
    private static readonly double QuitMinutes = (new DateTime(2026, 1, 1, 12, 0, 0) - DateTime.MinValue).TotalMinutes;

    /// <summary>
    /// Keeps only the end-of-level lines, so other log output cannot disturb the comparison.
    /// </summary>
    private static IReadOnlyList<string> Finished() =>
        Log.CapturedMessages().Where(m => m.StartsWith("OnGameFinished", StringComparison.Ordinal)).ToList();

    [Fact]
    public void First_frame_announces_menu_from_menu_and_chooses_a_level()
    {
        using var w = new CoreWorld();
        // Listening starts before the manager exists, so the announcements of its first frame are
        // not missed.
        w.RecordStateEvents();
        var gm = w.CreateManager();
        Assert.Equal(GameState.SplashScreen, gm.GameState);
        Assert.Equal(60, Time.TargetFrameRate);

        w.Run.Step();

        // The state is already Menu when the first announcement goes out, whereas on later changes
        // the Pre announcement still sees the old state.
        Assert.Equal(new[] { "Pre Menu<Menu @Menu", "Post Menu<Menu @Menu" }, w.Events);
        Assert.Equal(GameState.Menu, gm.PreviousGameState);
        Assert.Equal(1, w.LevelListOf(LevelManager.instance.CurrentLevelSO));
        Assert.True(File.Exists(w.SavePath));
    }

    /// <summary>
    /// The list is the level number modulo 3, plus 1: level 8 leaves 2 and so uses list 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 3)]
    public void The_level_list_follows_the_level_number_modulo_three(int level, int list)
    {
        var picked = new HashSet<LevelSO>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var w = new CoreWorld(seed);
            // Even with a world every 5 levels the list still cycles by 3.
            GameplayConfiguration.instance.NumberOfLevelsToNewWorld = 5;
            w.WriteSave(new PlayerProgress { Level = level });
            w.CreateManager();
            w.Run.Step();

            var chosen = LevelManager.instance.CurrentLevelSO!;
            Assert.Equal(list, w.LevelListOf(chosen));
            picked.Add(chosen);
        }

        Assert.True(picked.Count > 1, "the level is drawn at random from its list");
    }

    [Fact]
    public void The_first_start_after_launch_plays_the_chosen_level_without_a_world_change()
    {
        using var w = new CoreWorld();
        // Level 3 is the first of the second world, and the save has already been through that change.
        w.WriteSave(new PlayerProgress { Level = 3, currentEnviro = 1 });
        var gm = w.CreateManager();
        WorldManager.instance.sumAnimTime = 2f;
        w.Run.Step();
        // The sentinel is in none of the lists. It is put in place after the menu frame has chosen
        // a level, so finding it again below shows that the first start did not choose anew.
        var sentinel = new LevelSO();
        LevelManager.instance.CurrentLevelSO = sentinel;
        w.RecordStateEvents();

        gm.StartLevel();
        // The state changes between the two announcements: Pre still reads Menu and Post already
        // reads PreGameplay.
        Assert.Equal(new[] { "Pre PreGameplay<Menu @Menu", "Post PreGameplay<Menu @PreGameplay" }, w.Events);

        w.Run.Step();
        // One frame is enough to reach Gameplay, which rules out the 2 s world change.
        Assert.Equal(GameState.Gameplay, gm.GameState);
        Assert.Same(sentinel, LevelManager.instance.CurrentLevelSO);
        // This counter goes up with each start, not with each finished level: it is 1 here
        // although the level has not ended.
        Assert.Equal(1, gm.Progress.globalLevelDoneCount);
        Assert.Equal(new[] { "start 3" }, w.Analytics.Calls);
    }

    /// <summary>
    /// A later start, after a win or a loss:
    /// <code>
    /// no world change: PreGameplay ─eof─ clear ─eof─ choose ─eof─ Gameplay   (three frames)
    /// world change:    PreGameplay ─ sumAnimTime seconds ─ clear ─eof─ choose ─eof─ Gameplay
    /// </code>
    /// The world changes once, on the way into the first level of the next world; retrying that level after
    /// a loss plays it in the same world again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, 2)]
    [InlineData(2, 0, true, true, 1)]
    [InlineData(3, 1, false, false, 1)]
    [InlineData(4, 1, false, false, 2)]
    [InlineData(5, 1, true, true, 1)]
    public void A_later_start_changes_the_world_when_the_level_number_is_due_then_chooses_anew(int level, int world, bool win, bool worldChange, int list)
    {
        // A win raises the level before the second start and a loss leaves it. Level 2 won becomes
        // 3, which is due for world 1 while the save is still in world 0, so the world changes and
        // list 1 is used. Level 3 lost stays 3 with world 1 already reached, so no change follows.
        using var w = new CoreWorld();
        w.WriteSave(new PlayerProgress { Level = level, currentEnviro = world });
        var gm = w.CreateManager();
        WorldManager.instance.sumAnimTime = 2f;
        w.Run.Step();
        gm.StartLevel();
        w.Run.Step();
        if (win)
        {
            gm.OnLevelWin();
        }
        else
        {
            gm.OnLevelLose();
        }

        var sentinel = new LevelSO();
        LevelManager.instance.CurrentLevelSO = sentinel;
        gm.StartLevel();
        Assert.Equal(GameState.PreGameplay, gm.GameState);

        // Without a world change a start takes three frames, so after two it must still be
        // waiting.
        w.Run.Step(2);
        Assert.Equal(GameState.PreGameplay, gm.GameState);
        if (worldChange)
        {
            // Two frames and 1.9 s stay short of the 2 s animation, and the sentinel shows that
            // the old level is not replaced until it ends. The next 0.2 s cover the rest of the
            // animation and the frames for clearing and choosing.
            w.Run.StepSeconds(1.9f);
            Assert.Equal(GameState.PreGameplay, gm.GameState);
            Assert.Same(sentinel, LevelManager.instance.CurrentLevelSO);
            Assert.True(w.Run.RunUntil(() => gm.GameState == GameState.Gameplay, 0.2f));
        }
        else
        {
            w.Run.Step();
            Assert.Equal(GameState.Gameplay, gm.GameState);
        }

        Assert.Equal(list, w.LevelListOf(LevelManager.instance.CurrentLevelSO));
        Assert.Equal(2, gm.Progress.globalLevelDoneCount);
    }

    [Fact]
    public void A_save_that_reached_a_new_world_before_its_change_was_shown_changes_at_the_first_start()
    {
        // Level 2 won, then the game closed before level 3 began: the change comes with the next start.
        using var w = new CoreWorld();
        w.WriteSave(new PlayerProgress { Level = 3, currentEnviro = 0 });
        var gm = w.CreateManager();
        WorldManager.instance.sumAnimTime = 2f;
        w.Run.Step();
        Log.StartCapture();
        gm.StartLevel();
        // Three frames would finish a start without a world change, so still being in PreGameplay
        // shows that the change is running.
        w.Run.Step(3);
        Assert.Equal(GameState.PreGameplay, gm.GameState);
        Assert.True(w.Run.RunUntil(() => gm.GameState == GameState.Gameplay, 2.2f));
        Assert.Single(Log.CapturedMessages(LogLevel.Info), "ChangeWorld");
    }

    [Fact]
    public void A_win_acts_once_saves_logs_reports_and_shows_the_particles()
    {
        using var w = new CoreWorld();
        w.WriteSave(new PlayerProgress { Level = 4, currentEnviro = 1 });
        var particles = new SceneObject("WinParticles");
        // The field has to be set before the manager wakes, because waking is what hides the
        // particles.
        var gm = w.CreateManager(g => g.WinPartcleGO = particles);
        Assert.False(particles.ActiveSelf);
        w.Run.Step();
        gm.StartLevel();
        w.Run.Step();
        w.RecordStateEvents();
        Log.StartCapture();

        // The wave manager reports the win on every frame while the level is over.
        for (int i = 0; i < 5; i++)
        {
            gm.OnLevelWin();
            // This value is set after the first win has been saved. Any later save would write 99,
            // so the 0 read back below shows that the repeated calls saved nothing.
            gm.Progress.coins = 99;
            w.Run.Step();
        }

        Assert.Equal(5, gm.Progress.Level);
        Assert.Equal(GameState.GameOverWin, gm.GameState);
        Assert.True(particles.ActiveSelf);
        Assert.Equal(new[] { "OnGameFinished: true, 1  5" }, Finished());
        // The start is reported with level 4 but the end with 5, since a win raises the number
        // before it is reported.
        Assert.Equal(new[] { "start 4", "end True 1 5 none" }, w.Analytics.Calls);
        Assert.Equal(
            new[]
            {
                "Pre PostGameplay<Gameplay @Gameplay", "Post PostGameplay<Gameplay @PostGameplay",
                "Pre GameOverWin<PostGameplay @PostGameplay", "Post GameOverWin<PostGameplay @GameOverWin",
            },
            w.Events);
        var saved = w.ReadSave();
        Assert.Equal(5, saved.Level);
        Assert.Equal(0, saved.coins);

        gm.StartLevel();
        Assert.False(particles.ActiveSelf);
    }

    [Fact]
    public void A_loss_does_not_save_but_the_next_pause_does_and_a_restart_counts_another_start()
    {
        using var w = new CoreWorld();
        w.WriteSave(new PlayerProgress { Level = 4, currentEnviro = 1 });
        var gm = w.CreateManager();
        w.Run.Step();
        w.RecordStateEvents();

        // Outside a running level, here in the menu, neither a win nor a loss has any effect.
        gm.OnLevelWin();
        gm.OnLevelLose();
        Assert.Empty(w.Events);

        gm.StartLevel();
        w.Run.Step();
        var before = File.ReadAllBytes(w.SavePath);
        Log.StartCapture();
        w.Events.Clear();
        gm.OnLevelLose();
        gm.OnLevelLose();
        // Changed only in memory after the loss, so it can reach the file only through the save
        // made on pausing.
        gm.Progress.CurrentCastleHP = 0;

        Assert.Equal(GameState.GameOverLose, gm.GameState);
        Assert.Equal(4, gm.Progress.Level);
        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        Assert.Equal(new[] { "OnGameFinished: false, 0  4" }, Finished());
        Assert.Equal(new[] { "start 4", "end False 0 4 none" }, w.Analytics.Calls);
        // Two state changes with two announcements each; the second loss call adds none.
        Assert.Equal(4, w.Events.Count);

        // False means the game resumes, which neither saves nor sets the quit time.
        w.Run.Runtime.SendApplicationPause(false);
        Assert.Equal(before, File.ReadAllBytes(w.SavePath));
        Assert.Equal(0.0, gm.Progress.appQuitTime);

        w.Run.Runtime.SendApplicationPause(true);
        var saved = w.ReadSave();
        Assert.Equal(0, saved.CurrentCastleHP);
        Assert.Equal(QuitMinutes, saved.appQuitTime);

        // A restart goes through the same three frames as a later start, and the unchanged level 4
        // is reported as started again.
        gm.RestartLevel();
        w.Run.Step(3);
        Assert.Equal(GameState.Gameplay, gm.GameState);
        Assert.Equal(2, gm.Progress.globalLevelDoneCount);
        Assert.Equal("start 4", w.Analytics.Calls[^1]);
    }

    [Fact]
    public void Quitting_saves_the_quit_time_and_the_next_launch_turns_it_back_into_a_date()
    {
        using var w = new CoreWorld();
        var gm = w.CreateManager();
        w.Run.Step();
        gm.OnPostGameplay();
        Assert.Equal(GameState.PostGameplay, gm.GameState);
        gm.GoToMenu();
        Assert.Equal(GameState.Menu, gm.GameState);

        // Set after the menu frame, so the new manager can find this value only if quitting saved
        // it.
        gm.Progress.coins = 12;
        w.Run.Runtime.SendApplicationQuit();
        // The first manager is removed at once, so that the next one starts as after a new launch,
        // with nothing but the save file to load from.
        SceneObject.DestroyImmediate(gm.SceneObject);

        var next = w.CreateManager();
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(12, next.Progress.coins);
        Assert.Equal(QuitMinutes, next.Progress.appQuitTime);
        Assert.Equal(new DateTime(2026, 1, 1, 12, 0, 0), next.Progress.appQuitDateTime);
    }

    [Fact]
    public void A_world_length_that_is_not_positive_never_changes_the_world()
    {
        using var w = new CoreWorld();
        GameplayConfiguration.instance.NumberOfLevelsToNewWorld = 0;
        var gm = w.CreateManager();
        // A 2 s animation would make any world change show as a delay, so reaching Gameplay in
        // three frames proves that there was none.
        WorldManager.instance.sumAnimTime = 2f;
        w.Run.Step();
        gm.StartLevel();
        w.Run.Step();
        gm.OnLevelLose();

        gm.StartLevel();
        w.Run.Step(3);
        Assert.Equal(GameState.Gameplay, gm.GameState);
    }
}
