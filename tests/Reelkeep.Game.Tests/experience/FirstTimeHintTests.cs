using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Experience;

public class FirstTimeHintTests
{
    [Fact]
    public void The_hint_shows_on_the_first_level_until_the_first_pick_and_never_again()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        var g = new RealGame(run);
        var hint = g.Hud.SceneObject.GetComponentInChildren<GUITutorialHint>(includeInactive: true)!;
        Assert.False(hint.IsShown);

        // A first level that ends without a pick has not taught anything: the next try shows the hint again.
        g.StartLevel();
        Assert.True(hint.IsShown);
        var texts = new List<Engine.UI.Text>();
        hint.HintRoot!.GetComponentsInChildren(texts, includeInactive: true);
        string words = string.Concat(texts.Select(t => t.Value));
        Assert.Contains("click", words);
        Assert.DoesNotContain("tap", words);
        g.Game.OnLevelLose();
        Assert.False(hint.IsShown);
        Assert.False(g.Progress.tutorialDone);
        g.Restart();
        Assert.True(hint.IsShown);

        g.PickAny();
        Assert.False(hint.IsShown);
        Assert.True(g.Progress.tutorialDone);
        Assert.Equal(1, g.Progress.finishedTutorials);

        // Done is done: not over the rest of this level, nor on the first level again, nor after a restart of the game.
        run.StepSeconds(2f);
        Assert.False(hint.IsShown);
        g.Game.OnLevelLose();
        g.Restart();
        Assert.False(hint.IsShown);
        Assert.Equal(0, g.Progress.Level);
        g.Game.UpdateProgress();
        Assert.True(PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().tutorialDone);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void A_player_past_the_first_level_gets_no_hint()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        var g = new RealGame(run, p => p.Level = 1);
        var hint = g.Hud.SceneObject.GetComponentInChildren<GUITutorialHint>(includeInactive: true)!;
        g.StartLevel();
        Assert.False(hint.IsShown);
    }
}
