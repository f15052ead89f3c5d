using System.Collections;

namespace Reelkeep.Engine.Tests.Core;

/// <summary>
/// The per-part count of a frame's bytes names the part that allocated, inside the phase that ran it, and
/// records nothing for a frame that allocates nothing (its own bookkeeping included).
/// </summary>
public sealed class FrameAllocationsTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    /// <summary>Allocates <see cref="Bytes"/> in its update and in a routine step while told to, and nothing otherwise.</summary>
    private sealed class Spender : Behaviour
    {
        public static int Bytes;
        public static object? Kept;

        protected internal override void Start() => StartCoroutine(Steps());

        protected internal override void Update()
        {
            if (Bytes > 0)
            {
                Kept = new byte[Bytes];
            }
        }

        private static IEnumerator Steps()
        {
            while (true)
            {
                if (Bytes > 0)
                {
                    Kept = new byte[Bytes];
                }

                yield return null;
            }
        }
    }

    [Fact]
    public void The_part_that_allocated_is_named_inside_its_phase_and_a_quiet_frame_records_nothing()
    {
        new SceneObject("Quiet").AddComponent<Spender>();
        runner.Step(3);
        FrameAllocations.Start(64);

        runner.Step(5);
        Assert.Empty(FrameAllocations.Entries.ToArray());

        Spender.Bytes = 1000;
        runner.Step();
        Spender.Bytes = 0;
        var e = FrameAllocations.Entries.ToArray();
        Assert.Equal(
            new[] { ("Update", 1, typeof(Spender)), ("frame updates", 0, (Type?)null), ("routine", 1, typeof(Spender).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Single(t => t.Name.Contains("Steps"))), ("routines and calls", 0, null) },
            e.Select(x => (x.Part, x.Depth, x.Owner)));
        Assert.All(e, x => Assert.InRange(x.Bytes, 1000, 1100));
        Assert.All(e, x => Assert.Equal(runner.Runtime.FrameCount, x.Frame));
        Assert.Contains("  Update FrameAllocationsTests.Spender: ", FrameAllocations.Describe());

        // Stopped, it keeps what it has and notes no more.
        FrameAllocations.Stop();
        Spender.Bytes = 1000;
        runner.Step();
        Spender.Bytes = 0;
        Assert.Equal(4, FrameAllocations.Entries.Length);
    }
}
