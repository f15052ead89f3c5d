using System.Runtime.InteropServices;

namespace Reelkeep.Desktop;

/// <summary>
/// The packaged Windows game is a windowed program, so double-clicking it opens no console window. Started
/// from a terminal it borrows that terminal's console, so --help, --version, the errors of the command line
/// and the log still show there; output already sent to a file or a pipe is left alone.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || GetStdHandle(StdOutputHandle) != IntPtr.Zero)
        {
            return;
        }

        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
