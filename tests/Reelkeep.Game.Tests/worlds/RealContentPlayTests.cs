/*
 * Plays three level lists at four indexes each, twelve cases in all, from the menu to the end of
 * the level in simulated time. Winning and losing both pass; a timeout, or a captured error or
 * warning, fails.
 */
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Worlds;

public class RealContentPlayTests
{
    public static IEnumerable<object[]> AllLevels()
    {
        for (int list = 1; list <= 3; list++)
        {
            for (int i = 1; i <= 4; i++)
            {
                // The list number stays 1-based while the index becomes 0-based, so the first case
                // is (1, 0) and the last (3, 3).
                yield return new object[] { list, i - 1 };
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_starts_from_the_menu_and_ends_in_a_win_or_a_loss_without_an_error(int list, int index)
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        // Capture starts before the scene is built, so messages logged during the build count too.
        Log.StartCapture();
        GameScene.Build();
        run.Step(2);
        var game = GameManager.instance;
        Assert.Equal(GameState.Menu, game.GameState);

        var levels = LevelsConfiguration.instance;
        var chosen = (list switch { 1 => levels.AllLevels_1, 2 => levels.AllLevels_2, _ => levels.AllLevels_3 })[index];
        // The first start after launch plays the level chosen at the menu: choose it here.
        game.Progress.Level = list - 1;
        LevelManager.instance.LoadLevel(chosen);
        game.StartLevel();
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 2f));

        bool ended = run.RunUntil(() => game.GameState is GameState.GameOverWin or GameState.GameOverLose, 300f);
        Assert.True(ended, $"{chosen.AssetPath} still running: {game.GameState}");
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
        Assert.Empty(Log.CapturedMessages(LogLevel.Warning));
    }
}
