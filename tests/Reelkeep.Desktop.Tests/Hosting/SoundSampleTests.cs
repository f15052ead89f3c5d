/*
 * Runs the real game headless for one level, has it mix the sound to a WAVE file, and then
 * measures that file. The process must end well before the file is read; the test checks the
 * format first, then the loudness second by second, then the peaks.
 */
using Reelkeep.Desktop.Tests.Faults;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Hosting;

public sealed class SoundSampleTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "reelkeep-tests", "sound-sample-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a run that never created the folder
        // also ends quietly.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_headless_level_mixed_offline_is_twenty_seconds_of_stereo_that_can_be_heard()
    {
        string wav = Path.Combine(root, "sample.wav");
        using var game = GameProcess.Start("--headless", "--autoplay", "greedy", "--levels", "1", "--seed", "1", "--data-dir", Path.Combine(root, "data"), "--sound-sample", wav);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not stop");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Stdout);
        Assert.Contains("sound sample: 20 s", game.Stdout);

        var samples = WavFile.ReadSamples(wav, out var info);
        Assert.Equal((22050, 2, 16), (info.SampleRate, info.Channels, info.BitsPerSample));
        Assert.Equal(20f, info.Seconds, 2);

        // The level's fanfare over the world's loop at the start, and never a second of silence after.
        for (int second = 0; second < 20; second++)
        {
            double sum = 0;
            // Left and right samples alternate, so a second is 22050 × 2 values and second 3
            // starts at index 132300.
            int from = second * 22050 * 2;
            for (int i = from; i < from + 22050 * 2; i++)
            {
                sum += samples[i] * samples[i];
            }

            double rms = Math.Sqrt(sum / (22050 * 2));
            Assert.True(rms is > 0.01 and < 0.5, $"second {second}: level {rms:0.000}");
        }

        // Twenty seconds hold about 882,000 samples, so fewer than 882 or so may touch full scale.
        Assert.True(samples.Count(v => MathF.Abs(v) >= 0.999f) < samples.Length / 1000, "the mix clips");
    }
}
