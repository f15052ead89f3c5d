namespace Reelkeep.Engine.Tests.Scene;

/// <summary>
/// What a level's start reserves beside the pools' spare copies: room over the busiest moment so far in the
/// tweens' and the routines' reused storage and in the render lists, so that a busier moment makes none mid-play.
/// </summary>
public sealed class HeadroomTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    private sealed class Host : Behaviour
    {
        public int Calls;
    }

    private static readonly Action<Host> Called = static h => h.Calls++;
    private static readonly Action<object?, object?, int> Nothing = static (_, _, _) => { };

    [Fact]
    public void After_a_level_start_a_busier_moment_than_any_before_makes_no_tween_call_or_list_room()
    {
        const int Busiest = 8;
        const int Busier = 12;
        var hosts = new Host[Busier];
        var blobs = new ShadowBlob[Busier];
        for (int i = 0; i < Busier; i++)
        {
            hosts[i] = new SceneObject("Host").AddComponent<Host>();
            blobs[i] = new ShadowBlob();
        }

        // Each host has made its call once, one at a time: its own list of routines exists.
        runner.Step();
        foreach (var h in hosts)
        {
            h.ScheduleCall(Called, 0f);
            runner.Step(2);
        }

        void Burst(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ShadowBlob.All.Add(blobs[i]);
                hosts[i].ScheduleCall(Called, 0.5f);
                Tweens.DelayedCall(0.5f, Nothing, null, null, 0);
            }
        }

        // The busiest moment so far, over before the level start.
        Burst(Busiest);
        runner.StepSeconds(1f);
        for (int i = 0; i < Busiest; i++)
        {
            ShadowBlob.All.Remove(blobs[i]);
        }

        runner.Runtime.ReserveHeadroom();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        Burst(Busier);
        runner.StepSeconds(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
        Assert.Equal(Busier + Busiest + Busier, hosts.Sum(h => h.Calls));
        Assert.Equal(Busier, ShadowBlob.All.Count);
    }
}
