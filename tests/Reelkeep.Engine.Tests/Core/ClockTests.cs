using System.Collections;

namespace Reelkeep.Engine.Tests.Core;

public sealed class ClockTests
{
    private sealed class Minutes : Behaviour
    {
        public readonly List<double> GameWakes = new();
        public readonly List<double> RealWakes = new();
        public int FixedSteps;
        public double GameStart;
        public double RealStart;

        protected internal override void Start()
        {
            GameStart = Time.GameTime;
            RealStart = Time.RealtimeSinceStartup;
            StartCoroutine(Every(() => new WaitForSeconds(60f), GameWakes, () => Time.GameTime));
            StartCoroutine(Every(() => new WaitForSecondsRealtime(120f), RealWakes, () => Time.RealtimeSinceStartup));
        }

        protected internal override void FixedUpdate() => FixedSteps++;

        private static IEnumerator Every(Func<object> wait, List<double> wakes, Func<double> now)
        {
            while (true)
            {
                yield return wait();
                wakes.Add(now());
            }
        }
    }

    [Fact]
    public void An_hour_of_frames_keeps_the_clock_routine_wake_ups_and_fixed_steps_on_time()
    {
        // An hour at 60 frames per second and half speed: 30 minutes of game time. A float total of these
        // frames would be seconds off by now; only the rounding of the 1/60 s frame itself may show.
        using var run = new HeadlessRunner(frameTime: 1f / 60f);
        Time.TimeScale = 0.5f;
        var m = new SceneObject("Clocked").AddComponent<Minutes>();

        run.Step(60 * 60 * 60);

        Assert.Equal(3600.0, Time.RealtimeSinceStartup, 1e-3);
        Assert.Equal(1800.0, Time.GameTime, 1e-3);
        // The routines began in the first frame, so the last minute's wake-ups fall just past the hour.
        Assert.Equal(29, m.GameWakes.Count);
        Assert.Equal(29, m.RealWakes.Count);
        for (int i = 0; i < 29; i++)
        {
            // The first frame at or after each wake-up time: here exactly on it, as both are whole frames.
            Assert.Equal(m.GameStart + 60.0 * (i + 1), m.GameWakes[i], 1e-3);
            Assert.Equal(m.RealStart + 120.0 * (i + 1), m.RealWakes[i], 1e-3);
        }

        // 0.02 s steps of game time.
        Assert.InRange(m.FixedSteps, 90_000 - 1, 90_000);
    }
}
