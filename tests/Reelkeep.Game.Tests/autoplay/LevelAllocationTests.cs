using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Autoplay;

/// <summary>
/// A level of play on the real scene allocates nothing per frame once warmed up: arrows, enemies, coins and
/// towers come from pools, delayed shots, arrow removals and coin flights run on reused storage, and so do the
/// skill picks the bot makes all through it (the reels, the loading timers); the castle's hit points and the
/// card values are written into their labels' storage. Warming up
/// is the pools and the engine's lists growing to the most the level has needed so far, so the first plays
/// may still allocate a little; a frame that allocates anything every time never gets to zero.
/// </summary>
public class LevelAllocationTests
{
    // The finale's closing push brings a different crowd at once in every play. The first play grows the pools
    // and lists; every level start after it reserves room over the most so far (spare copies with what copies
    // make for themselves in use, tweens, calls), so seed 1 is at 0 B in its second measured play: two more are
    // slack for content changes. A spare that makes its rigid body mid-play fails here.
    private const int MaxPlays = 4;

    [Fact]
    public void The_busiest_level_from_its_second_wave_allocates_nothing_once_warmed_up()
    {
        using var play = new BusiestLevelPlay(seed: 1);
        var seen = new List<string>();
        for (int i = 0; i < MaxPlays; i++)
        {
            // From the second wave to the end, as the level benchmark measures it: enemies spawned from their
            // pools, every volley, the castle hit and the skill picks the bot makes all the way.
            Assert.True(play.PlayToSecondWave());
            var (bytes, frames, picks) = MeasureToEnd(play);
            Assert.True(frames > 60, $"the measured part lasted {frames} frames");
            seen.Add($"{bytes} B in {frames} frames with {picks} picks");
            if (bytes == 0)
            {
                Assert.True(picks > 0, "the bot picked no skill in the measured part");
                Assert.True(play.ErrorLines == 0, play.FirstError);
                return;
            }

            Assert.True(play.PlayToEnd());
        }

        Assert.True(play.ErrorLines == 0, play.FirstError);
        Assert.Fail("the level from its second wave allocated in every play: " + string.Join(", ", seen) + "; in the last:\n" + FrameAllocations.Describe(8));
    }

    private static (long Bytes, int Frames, int Picks) MeasureToEnd(BusiestLevelPlay play)
    {
        int frames = 0;
        long bytes = 0;
        int picks = 0;
        Action<SkillSO> onPick = _ => picks++;
        GUIGameplayController.instance.SkillPicked += onPick;

        // Each part of a frame that allocates is noted, for the message of a failure.
        FrameAllocations.Start(1 << 14);
        while (frames < 60 * 300)
        {
            int traced = FrameAllocations.Entries.Length;
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Frame();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;

            // The frame that ends the level (the save of a win, the end screen) is not a frame of play.
            if (!play.InPlay)
            {
                FrameAllocations.Truncate(traced);
                break;
            }

            bytes += b;
            frames++;
        }

        FrameAllocations.Stop();
        GUIGameplayController.instance.SkillPicked -= onPick;
        return (bytes, frames, picks);
    }
}
