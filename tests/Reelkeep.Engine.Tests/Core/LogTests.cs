/*
 * Checks the static Log from both of its outputs at once: the in-memory capture and the log file.
 * Each test opens the file and starts the capture, logs a few lines, then closes the file before
 * reading it back and comparing. The log is shared static state, so a HeadlessRunner is held for
 * the length of each test, and a GUID in the folder name keeps runs out of each other's files.
 */
namespace Reelkeep.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly HeadlessRunner runner = new();
    private readonly string file = Path.Combine(Path.GetTempPath(), $"reelkeep-log-{Guid.NewGuid():N}", "game.log");

    public void Dispose()
    {
        // The file is closed first, because an open log file can stop the folder from being
        // deleted.
        Log.CloseFile();
        runner.Dispose();
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }

    [Fact]
    public void Lines_go_to_the_capture_by_level_and_to_the_log_file_with_their_level_marked()
    {
        Log.OpenFile(file);
        Log.StartCapture();

        Log.Info("No enemies in range.");
        Log.Warning("GUI_Panel: CanvasGroup not found");
        Log.ExpectError("boom");
        Log.Error("boom");
        Log.CloseFile();

        Assert.Equal(new[] { "No enemies in range." }, Log.CapturedMessages(LogLevel.Info));
        // ExpectError adds no line of its own: three logging calls give three captured lines.
        Assert.Equal(3, Log.CapturedLines.Count);
        Assert.Equal(
            new[] { "No enemies in range.", "[warning] GUI_Panel: CanvasGroup not found", "[error] boom" },
            File.ReadAllLines(file));

        // A fresh run captures from empty.
        using var fresh = new HeadlessRunner();
        Log.Info("after reset");
        Assert.Equal(new[] { "after reset" }, Log.CapturedMessages());
    }

    [Fact]
    public void A_line_logged_over_and_over_is_written_once_then_counted_and_still_captured_every_time()
    {
        Log.OpenFile(file);
        Log.StartCapture();

        for (int i = 0; i < 4; i++)
        {
            Log.Info("No enemies in range.");
        }

        Log.Info("Shot!");
        // The same text at another level breaks the run, so the next "Shot!" is written out again.
        // The count for the final pair is still pending until CloseFile writes it.
        Log.Warning("Shot!");
        Log.Info("Shot!");
        Log.Info("Shot!");
        Log.CloseFile();

        Assert.Equal(8, Log.CapturedLines.Count);
        Assert.Equal(
            new[] { "No enemies in range.", Log.RepeatedText(3), "Shot!", "[warning] Shot!", "Shot!", Log.RepeatedText(1) },
            File.ReadAllLines(file));
        Assert.Equal("  (repeated 3 more times)", Log.RepeatedText(3));

        // The next file starts afresh: its first line is written even if it is the last line of the one before.
        Log.OpenFile(file);
        Log.Info("Shot!");
        Log.CloseFile();
        Assert.Equal("Shot!", File.ReadAllLines(file)[^1]);
    }
}
