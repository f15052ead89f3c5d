namespace Reelkeep.Engine.Tests.Scene;

public sealed class StepsPerFrameTests : IDisposable
{
    private readonly HeadlessRunner runner = new(frameTime: 0.02f);

    public StepsPerFrameTests() => Probe.Trace.Clear();

    public void Dispose() => runner.Dispose();

    [Fact]
    public void Two_steps_a_frame_run_two_whole_frames_of_the_same_length_and_draw_once()
    {
        var probe = new SceneObject("A").AddComponent<Probe>();
        var deltas = new List<float>();
        int keyDowns = 0;
        probe.OnUpdate = _ =>
        {
            deltas.Add(Time.DeltaTime);
            keyDowns += Input.GetKeyDown(KeyCode.Space) ? 1 : 0;
        };
        int draws = 0;
        runner.Runtime.Draw = () => draws++;
        runner.Step();
        Probe.Trace.Clear();
        deltas.Clear();
        double t0 = Time.GameTime;
        double real0 = Time.RealtimeSinceStartup;

        Time.StepsPerFrame = 2;
        Input.PressKey(KeyCode.Space);
        runner.Step(3);

        // Six frames of 0.02 s, each with its physics step and update: not three frames of 0.04 s.
        Assert.Equal(Enumerable.Repeat(0.02f, 6), deltas);
        Assert.Equal(6, Probe.Trace.Count(t => t == "A.FixedUpdate"));
        Assert.Equal(0.12f, Time.GameTime - t0, 5);
        Assert.Equal(0.12f, Time.RealtimeSinceStartup - real0, 5);
        Assert.Equal(4, draws);
        // A key pressed before the frame acts once, in its first step.
        Assert.Equal(1, keyDowns);

        Time.StepsPerFrame = 0;
        Assert.Equal(1, Time.StepsPerFrame);
        deltas.Clear();
        runner.Step();
        Assert.Single(deltas);
    }

    [Fact]
    public void A_change_made_during_a_frame_takes_effect_on_the_next()
    {
        var probe = new SceneObject("A").AddComponent<Probe>();
        int updates = 0;
        probe.OnUpdate = _ =>
        {
            updates++;
            Time.StepsPerFrame = updates == 1 ? 2 : 1;
        };
        int draws = 0;
        runner.Runtime.Draw = () => draws++;

        runner.Step();
        Assert.Equal((1, 1), (updates, draws));
        runner.Step();
        // Two steps (the count read at the frame's start), one draw; the second step set it back to 1.
        Assert.Equal((3, 2), (updates, draws));
        runner.Step();
        Assert.Equal((4, 3), (updates, draws));
    }
}
