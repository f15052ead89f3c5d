/*
 * Drives tweens through a headless runner with a fixed frame of 0.1 s, so that a number of steps
 * translates directly into seconds. The tween tests let setters write into locals, step the
 * runner, then compare those locals and the recorded callbacks with the values worked out for that
 * time. xUnit creates the class anew for each test case, so each has its own runner, which Dispose
 * releases.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessRunner runner = new(frameTime: 0.1f);

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Each row holds ease, progress and result: OutQuad half way is 1 - 0.5² = 0.75, and InOutQuad
    /// at 0.25 is 2 × 0.25² = 0.125.
    /// </summary>
    public static TheoryData<Ease, float, float> Eases => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InOutCubic, 0.5f, 0.5f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InSine, 1f, 1f },
        { Ease.OutBack, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Eases_map_progress_as_named(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void A_tween_starts_from_the_value_at_its_beginning_eases_quadratically_out_by_default_and_calls_back_once()
    {
        float value = 10f;
        int completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 20f, 1f).SetDelay(0.5f).OnComplete(() => completions++);
        runner.Step(3);
        value = 0f; // Changed during the delay: the tween begins from here.

        // The first two of these frames use up the rest of the delay and the other three run the
        // tween.
        runner.Step(5);
        // 0.3 s into a 1 s run: 1 - 0.7² = 0.51 of the way from 0 to 20.
        Assert.Equal(10.2f, value, 3);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        // This runs well past the end at 1.5 s, so a callback repeated on later frames would show
        // in the count.
        runner.Step(10);
        Assert.Equal(20f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Several_tweens_on_one_target_each_run_and_complete_on_their_own()
    {
        var target = new SceneObject("Panel");
        var pos = Vector2.Zero;
        float alpha = 1f;
        var done = new List<string>();
        Tweens.To(() => pos, v => pos = v, new Vector2(100, 50), 0.4f).SetEase(Ease.Linear).SetTarget(target).OnComplete(() => done.Add("move"));
        Tweens.To(() => alpha, v => alpha = v, 0f, 0.8f).SetEase(Ease.Linear).SetTarget(target).OnComplete(() => done.Add("fade"));

        // 0.2 s is half of the move but a quarter of the fade, hence 0.75 for alpha.
        runner.Step(2);
        Assert.Equal(new Vector2(50, 25), pos);
        Assert.Equal(0.75f, alpha, 4);

        runner.Step(2);
        Assert.Equal(new[] { "move" }, done);
        runner.Step(4);
        Assert.Equal(new[] { "move", "fade" }, done);
    }

    [Fact]
    public void Killing_stops_without_callback_unless_asked_and_a_destroyed_target_ends_its_tweens()
    {
        var target = new SceneObject("Panel");
        float a = 0f;
        float b = 0f;
        float c = 0f;
        var calls = new List<string>();
        var ta = Tweens.Float(0f, 1f, 1f, v => a = v).OnComplete(() => calls.Add("a"));
        Tweens.Float(0f, 1f, 1f, v => b = v).SetId("b").OnComplete(() => calls.Add("b"));
        Tweens.Float(0f, 1f, 1f, v => c = v).SetTarget(target).OnComplete(() => calls.Add("c"));
        runner.Step(2);

        ta.Kill();
        // Killing by id returns how many tweens it ended; complete: true first takes the value to
        // its end and runs the callback.
        Assert.Equal(1, Tweens.Kill("b", complete: true));
        SceneObject.DestroyImmediate(target);
        float frozenA = a;
        float frozenC = c;
        // 2 s is twice the length of these tweens, so one still alive would have moved its value
        // and called back.
        runner.Step(20);

        Assert.Equal(new[] { "b" }, calls);
        Assert.Equal(frozenA, a);
        Assert.Equal(1f, b);
        Assert.Equal(frozenC, c);
    }

    [Fact]
    public void Real_time_tweens_and_delayed_calls_ignore_the_time_scale()
    {
        Time.TimeScale = 0f;
        var calls = new List<string>();
        Tweens.DelayedCall(0.3f, () => calls.Add("real"), ignoreTimeScale: true);
        Tweens.DelayedCall(0.3f, () => calls.Add("game"));
        float value = 0f;
        // SetUpdate(true) puts the tween on real time: 0.3 s of 0.5 s gives 0.6 even with the
        // scale at zero.
        Tweens.Float(0f, 1f, 0.5f, v => value = v).SetUpdate(true).SetEase(Ease.Linear);

        runner.Step(3);
        Assert.Equal(new[] { "real" }, calls);
        Assert.Equal(0.6f, value, 4);

        // The game-time call has counted nothing so far and needs its whole 0.3 s from here.
        Time.TimeScale = 1f;
        runner.Step(3);
        Assert.Equal(new[] { "real", "game" }, calls);
    }
}
