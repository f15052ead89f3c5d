using Reelkeep.Authoring;

namespace Reelkeep.Game.Tests.Faults;

public class ContentRangeBoundsTests
{
    // The range the message names is the range let in: its ends included, for float members as well (0.01f is
    // a hair below the double 0.01).
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(60f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.0099f, false)]
    [InlineData(60.01f, false)]
    [InlineData(float.NaN, false)]
    public void A_wave_pause_is_let_in_exactly_within_its_named_range(float unitDelay, bool allowed)
    {
        var level = new LevelSO();
        level.AllWaves.Add(new Wave { WaveCount = 10, UnitDelay = unitDelay, EnemyPosOffset = 1f, StartDelay = 0f });

        var fault = ContentRanges.Check(level);

        if (allowed)
        {
            Assert.Null(fault);
        }
        else
        {
            Assert.NotNull(fault);
            Assert.Equal("AllWaves[0].UnitDelay", fault.Value.Member);
            Assert.Contains("outside the allowed range 0.01 to 60", fault.Value.Fault);
        }
    }
}
