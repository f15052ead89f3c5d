using System.Runtime.InteropServices;

namespace Reelkeep.Desktop;

/// <summary>
/// Whether a window can be had at all. Raylib goes on after its window system fails to start and then crashes
/// inside the process, so on Linux the display is tried first: an X display by connecting to it, a Wayland one
/// by its socket.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a display is there, otherwise why not.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        string? x = NonEmpty(env("DISPLAY"));
        string? wayland = NonEmpty(env("WAYLAND_DISPLAY"));
        if (x == null && wayland == null)
        {
            return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        }

        if (x != null)
        {
            if (TryOpenX(x) is { } opened)
            {
                return opened ? null : $"cannot connect to the display {x}";
            }

            // No X library to ask: let the window system answer.
            return null;
        }

        string runtime = NonEmpty(env("XDG_RUNTIME_DIR")) ?? "";
        string socket = Path.IsPathRooted(wayland!) ? wayland! : Path.Combine(runtime, wayland!);
        return File.Exists(socket) || runtime.Length == 0 ? null : $"no Wayland display at {socket}";
    }

    private static bool? TryOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return null;
            }

            IntPtr name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                IntPtr handle = OpenDisplay(open, name);
                if (handle == IntPtr.Zero)
                {
                    return false;
                }

                CloseDisplay(close, handle);
                return true;
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr fn, IntPtr name) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(name);

    private static unsafe int CloseDisplay(IntPtr fn, IntPtr handle) => ((delegate* unmanaged<IntPtr, int>)fn)(handle);

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
