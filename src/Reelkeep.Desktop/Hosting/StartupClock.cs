using System.Diagnostics;

namespace Reelkeep.Desktop;

/// <summary>Time since the operating system started this process, for the log's start-up figure.</summary>
internal static class StartupClock
{
    public static long SinceLaunchMilliseconds()
    {
        using var self = Process.GetCurrentProcess();
        return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
