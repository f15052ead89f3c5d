namespace Reelkeep.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly HeadlessRunner runner = new();
    private readonly string file = Path.Combine(Path.GetTempPath(), $"reelkeep-log-{Guid.NewGuid():N}", "game.log");

    public void Dispose()
    {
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
        Assert.Equal(3, Log.CapturedLines.Count);
        Assert.Equal(
            new[] { "No enemies in range.", "[warning] GUI_Panel: CanvasGroup not found", "[error] boom" },
            File.ReadAllLines(file));

        // A fresh run captures from empty.
        using var fresh = new HeadlessRunner();
        Log.Info("after reset");
        Assert.Equal(new[] { "after reset" }, Log.CapturedMessages());
    }
}
