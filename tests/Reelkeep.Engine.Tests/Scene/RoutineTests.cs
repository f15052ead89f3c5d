/*
 * Checks how coroutines advance with the frames: where they first run, what each kind of wait
 * costs, and what ends them. The first class starts routines through StartCoroutine and follows
 * them by the returned handle and by a shared text trace that also records updates, tweens and
 * drawing. The second uses StartRoutine, which these tests use without a handle, and checks step
 * frames, allocation and the scheduler's storage counts. A starting call runs the routine up to
 * its first wait, in frame 0 if nothing has been stepped yet, so entries exist before the first
 * Step.
 */
using System.Collections;

namespace Reelkeep.Engine.Tests.Scene;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessRunner runner = new(frameTime: 0.1f);
    /// <summary>
    /// One list for the hosts, the routines and the callbacks of a test, so the order between them
    /// can be read.
    /// </summary>
    private readonly List<string> trace = new();

    public void Dispose() => runner.Dispose();

    private Host MakeHost(string name = "Host")
    {
        var h = new SceneObject(name).AddComponent<Host>();
        h.Trace = trace;
        return h;
    }

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// MakeHost sets this straight after AddComponent. That is early enough because the host
        /// first writes in Update, which needs a frame.
        /// </summary>
        public List<string> Trace = null!;

        /// <summary>
        /// Waits on each argument in turn and writes its index with the frame in which it resumed.
        /// </summary>
        public IEnumerator Steps(params object?[] waits)
        {
            Trace.Add("start");
            for (int i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                Trace.Add($"after {i} @{Time.FrameCount}");
            }
        }

        protected internal override void Update() => Trace.Add($"update @{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_starting_call_and_resumes_after_the_frame_updates()
    {
        var h = MakeHost();

        h.StartCoroutine(h.Steps(null, null));
        Assert.Equal(new[] { "start" }, trace);

        runner.Step(3);
        Assert.Equal(new[] { "start", "update @1", "after 0 @1", "update @2", "after 1 @2", "update @3" }, trace);
    }

    /// <summary>
    /// At time scale 0.5 a 0.1 s frame adds 0.05 s of game time, so 0.3 s takes 6 frames; the
    /// real-time wait still takes 3. A wait of 0 seconds does not resume in the starting call but
    /// in frame 1.
    /// </summary>
    public static TheoryData<float, object, int> Waits => new()
    {
        // time scale, wait, frame (of 0.1 s) it resumes in
        { 1f, new WaitForSeconds(0.3f), 3 },
        { 0.5f, new WaitForSeconds(0.3f), 6 },
        { 0f, new WaitForSecondsRealtime(0.3f), 3 },
        { 0.5f, new WaitForSecondsRealtime(0.3f), 3 },
        { 1f, new WaitForSeconds(0f), 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Second_waits_count_game_or_real_time(float timeScale, object wait, int frame)
    {
        Time.TimeScale = timeScale;
        var h = MakeHost();
        h.StartCoroutine(h.Steps(wait));

        // Eight frames outlast the longest case; the frame number in the trace is what tells the
        // cases apart.
        runner.Step(8);

        Assert.Contains($"after 0 @{frame}", trace);
    }

    [Fact]
    public void Game_time_waits_never_end_while_time_stands_still()
    {
        Time.TimeScale = 0f;
        var h = MakeHost();
        var co = h.StartCoroutine(h.Steps(new WaitForSeconds(0.1f)));

        // 50 frames are 5 s of real time against a wait of 0.1 s.
        runner.Step(50);

        Assert.False(co.IsDone);
        Assert.DoesNotContain(trace, t => t.StartsWith("after", StringComparison.Ordinal));
    }

    [Fact]
    public void End_of_frame_waits_resume_after_updates_tweens_and_drawing_but_before_deferred_destruction()
    {
        var h = MakeHost();
        var doomed = new SceneObject("Doomed");
        runner.Runtime.Draw = () => trace.Add("draw");
        Tweens.DelayedCall(0f, () => trace.Add("tween"));
        SceneObject.Destroy(doomed);
        h.StartCoroutine(Check(doomed));

        runner.Step();

        Assert.Equal(new[] { "update @1", "tween", "draw", "end of frame, doomed alive True" }, trace);
        Assert.False(doomed.IsAlive());
    }

    /// <summary>
    /// IsAlive is asked after the wait, so the line shows the object's state at the end of the
    /// frame and not at the start of the routine.
    /// </summary>
    private IEnumerator Check(SceneObject doomed)
    {
        yield return WaitForEndOfFrame.Instance;
        trace.Add($"end of frame, doomed alive {doomed.IsAlive()}");
    }

    [Fact]
    public void Routines_survive_disabling_but_end_with_deactivation_or_destruction_of_their_object()
    {
        var survivor = MakeHost("Survivor");
        var hidden = MakeHost("Hidden");
        Log.ExpectError("Coroutine couldn't be started because the game object 'Hidden' is inactive or destroyed.");
        var killed = MakeHost("Killed");
        var a = survivor.StartCoroutine(Forever(survivor));
        var b = hidden.StartCoroutine(Forever(hidden));
        var c = killed.StartCoroutine(Forever(killed));

        survivor.Enabled = false;
        hidden.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(killed.SceneObject);
        runner.Step(2);
        // Switched on again so that a routine which had only been paused would tick once more.
        hidden.SceneObject.SetActive(true);
        runner.Step(2);

        Assert.False(a.IsDone);
        Assert.True(b.IsDone);
        Assert.True(c.IsDone);
        // One tick in the starting call and one in each of the 4 frames. Hidden has only the
        // first, since its routine ended with the deactivation.
        Assert.Equal(5, trace.Count(t => t == "tick Survivor"));
        Assert.Equal(1, trace.Count(t => t == "tick Hidden"));
        // Nor can a routine start on an inactive object.
        hidden.SceneObject.SetActive(false);
        Log.StartCapture();
        // A refused start still returns a handle, one that is already done.
        Assert.True(hidden.StartCoroutine(Forever(hidden)).IsDone);
        Assert.Single(Log.CapturedMessages(LogLevel.Error));
    }

    /// <summary>
    /// Ticks before it waits, so the first tick falls inside the starting call.
    /// </summary>
    private IEnumerator Forever(Host h)
    {
        while (true)
        {
            trace.Add("tick " + h.Name);
            yield return null;
        }
    }

    [Fact]
    public void Handles_stop_one_routine_or_all_and_a_routine_can_wait_for_another()
    {
        var h = MakeHost();
        var inner = h.StartCoroutine(h.Steps(null, null, null));
        var waiting = h.StartCoroutine(WaitFor(inner));
        var other = h.StartCoroutine(Forever(h));

        h.StopCoroutine(other);
        runner.Step(5);
        Assert.True(other.IsDone);
        // inner ends in frame 3, and the routine waiting on it goes on in that same frame.
        Assert.Contains("inner done @3", trace);

        var x = h.StartCoroutine(Forever(h));
        var y = h.StartCoroutine(h.Steps(null, null));
        h.StopAllCoroutines();
        // x and y are ended by the stop; waiting had already finished in frame 3.
        Assert.True(x.IsDone && y.IsDone && waiting.IsDone);
    }

    private IEnumerator WaitFor(Coroutine c)
    {
        yield return c;
        trace.Add($"inner done @{Time.FrameCount}");
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_scheduled_call_fires_after_its_delay()
    {
        var h = MakeHost();
        h.StartCoroutine(Outer(h));
        h.ScheduleCall(() => trace.Add($"call @{Time.FrameCount}"), 0.25f);

        runner.Step(4);

        // The nested routine starts within the starting call, and the outer one goes on in the
        // frame the nested one ends, with no frame lost. The call due after 0.25 s is not ready at
        // 0.2 s, so it fires in frame 3, at 0.3 s.
        Assert.Equal(new[] { "outer", "start", "update @1", "after 0 @1", "outer after @1", "update @2", "update @3", "call @3", "update @4" }, trace);
    }

    private IEnumerator Outer(Host h)
    {
        trace.Add("outer");
        // The cast makes this one null wait; a bare null would be passed as the array itself, and
        // reading its Length would throw.
        yield return h.Steps((object?)null);
        trace.Add($"outer after @{Time.FrameCount}");
    }
}

/// <summary>Routines started without a handle: they run as handled ones do, and their storage comes back.</summary>
public sealed class HandleFreeRoutineTests : IDisposable
{
    private readonly HeadlessRunner runner = new(frameTime: 0.1f);

    public void Dispose() => runner.Dispose();

    private sealed class Owner : Behaviour
    {
    }

    // A resettable routine: a wait of 0.2 s, then two frames, writing the frame of every step.
    private sealed class Counted : IEnumerator
    {
        /// <summary>
        /// Held in a field so that a repeated run creates no new wait object.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.2f);
        private int step;
        /// <summary>
        /// A run adds four entries and Clear keeps the capacity, so recording allocates nothing.
        /// </summary>
        public readonly List<int> Frames = new(16);

        public object? Current { get; private set; }

        /// <summary>
        /// Leaves Frames as it is; a caller that wants a fresh record clears the list as well.
        /// </summary>
        public void Reset() => step = 0;

        /// <summary>
        /// Started in frame 0, it is called four times: step 1 gives the 0.2 s wait, steps 2 and 3
        /// a null, and step 4 returns false. The recorded frames are 0, 2, 3 and 4.
        /// </summary>
        public bool MoveNext()
        {
            Frames.Add(Time.FrameCount);
            step++;
            Current = step == 1 ? wait : null;
            return step <= 3;
        }
    }

    [Fact]
    public void A_handle_free_routine_steps_in_the_frames_of_a_handled_one_and_reuses_its_storage()
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var handled = new Counted();
        var free = new Counted();
        owner.StartCoroutine(handled);
        owner.StartRoutine(free);
        runner.Step(5);
        Assert.Equal(new[] { 0, 2, 3, 4 }, handled.Frames);
        Assert.Equal(handled.Frames, free.Frames);

        // Started again and again once warm, the same routine object allocates nothing.
        var bytes = new long[3];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            free.Frames.Clear();
            // Both resets come before the start, because StartRoutine already makes the first step
            // and records its frame.
            free.Reset();
            owner.StartRoutine(free);
            runner.Step(5);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(4, free.Frames.Count);
        }

        // Only the last round must be free of allocation; the earlier ones may still be warming
        // up.
        Assert.Equal(0, bytes[^1]);
    }

    [Fact]
    public void A_stopped_handle_free_routine_never_steps_again_even_when_its_storage_is_taken_by_another()
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var first = new Counted();
        owner.StartRoutine(first);
        // Stopped before any frame has run, so the next routine starts while the first one's wait
        // would still be pending.
        owner.StopAllCoroutines();

        var second = new Counted();
        owner.StartRoutine(second);
        runner.Step(5);
        // The one entry is the step made inside the starting call.
        Assert.Equal(new[] { 0 }, first.Frames);
        Assert.Equal(new[] { 0, 2, 3, 4 }, second.Frames);

        // Deactivation stops it too.
        var third = new Counted();
        owner.StartRoutine(third);
        owner.SceneObject.SetActive(false);
        runner.Step(5);
        Assert.Single(third.Frames);
    }

    /// <summary>
    /// Never ends by itself, so its storage can come back only through the stop.
    /// </summary>
    private static IEnumerator WaitingOn(object? wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    public static TheoryData<string> Waits() => new() { "frame", "seconds", "end of frame" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_handle_free_routine_stopped_while_it_waits_gives_its_storage_back(string kind)
    {
        object? wait = kind switch
        {
            "frame" => null,
            "seconds" => new WaitForSeconds(0.2f),
            _ => WaitForEndOfFrame.Instance,
        };
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var scheduler = runner.Runtime.Scheduler;

        owner.StartRoutine(WaitingOn(wait));
        // One frame leaves each kind waiting: the 0.2 s wait is half over, and the other two have
        // resumed and wait again.
        runner.Step();
        Assert.Equal(1, scheduler.StorageInUse);

        owner.StopAllCoroutines();
        // Three frames make 0.3 s, longer than the 0.2 s wait, so storage that is released only
        // when the wait runs out is back by then too.
        runner.Step(3);
        Assert.Equal(0, scheduler.StorageInUse);
        Assert.Equal(0, scheduler.RunningCount);
    }
}
