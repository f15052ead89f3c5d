/*
 * Runs the audio output through one short session on whatever machine hosts the test, with or
 * without a sound card. Log capture starts before the device is opened, so the warnings can be
 * held against IsSilent: exactly one NoDeviceWarning when silent, none otherwise. The same calls
 * then follow in both cases, with Steps advancing the output by 1/60 a frame, and the error log is
 * read only after Dispose, so errors raised during teardown fail the test too.
 */
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Audio;

public class RaylibAudioTests
{
    [Fact]
    public void The_sound_card_opens_into_a_working_output_or_into_silence_with_one_warning()
    {
        using var run = new HeadlessRunner();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content");
        Log.StartCapture();
        RaylibLog.Install();
        var output = RaylibAudio.Open();
        try
        {
            // Raylib's own account of a failure stays out of the warnings: the game says it once.
            var warnings = Log.CapturedMessages(LogLevel.Warning);
            if (output.IsSilent)
            {
                Assert.Equal(new[] { RaylibAudio.NoDeviceWarning }, warnings);
            }
            else
            {
                Assert.Empty(warnings);
            }

            // Either way everything the game asks of it works.
            var shot = Resources.LoadAudioClip("Audio/Shot")!;
            var meadow = Resources.LoadAudioClip("Audio/MusicMeadow")!;
            var desert = Resources.LoadAudioClip("Audio/MusicDesert")!;
            output.Preload(shot, 3);
            for (int i = 0; i < 5; i++)
            {
                // Five plays against the 3 given to Preload, with the third argument running from
                // 0.9 to 1.1 and the last from -1 to 1.
                output.PlayEffect(shot, 0.5f, 0.9f + 0.05f * i, -1f + 0.5f * i);
            }

            output.MusicVolume = 0.5f;
            output.PlayMusic(meadow, 0.2f);
            output.DuckMusic(0.3f, 0.1f);
            Steps(output, 20);
            output.PlayMusic(desert, 0.2f);
            output.MusicPaused = true;
            output.Paused = true;
            Steps(output, 5);
            output.Paused = false;
            output.MusicPaused = false;
            Steps(output, 20);
            output.PlayMusic(null, 0.1f);
            Steps(output, 10);
        }
        finally
        {
            output.Dispose();
        }

        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    private static void Steps(IAudioOutput output, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            output.Update(1f / 60f);
        }
    }
}
