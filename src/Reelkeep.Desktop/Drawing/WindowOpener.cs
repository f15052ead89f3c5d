using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// Opens the window with 4× multisampling where the graphics hardware offers it. A software renderer (Mesa's
/// llvmpipe, for one) resolves every sample on the CPU, which costs it about a third of its frame rate, so there
/// the window is opened again without multisampling. The renderer is only known once a window is open.
/// </summary>
internal static class WindowOpener
{
    /// <summary>Environment variable that forces multisampling "on" or "off" whatever the renderer.</summary>
    public const string MultisampleVariable = "REELKEEP_MSAA";

    /// <summary>Whether the window opened last has multisampling.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>
    /// Whether to keep multisampling: as <paramref name="setting"/> says ("on" or "off"), else on hardware
    /// renderers only.
    /// </summary>
    public static bool KeepMultisampling(string? setting, bool softwareRenderer) => setting?.Trim().ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => !softwareRenderer,
    };

    /// <summary>Opens the window with <paramref name="flags"/> plus multisampling where it pays; false when no window opened.</summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags)
    {
        Multisampled = false;
        string? setting = Environment.GetEnvironmentVariable(MultisampleVariable);
        if (setting != null && KeepMultisampling(setting, false) == KeepMultisampling(setting, true))
        {
            return Show(width, height, title, KeepMultisampling(setting, false) ? flags | ConfigFlags.Msaa4xHint : flags);
        }

        // Raylib only adds to its window flags, so the first window opens hidden and without multisampling:
        // on a software renderer it is kept and shown, on hardware it makes way for a multisampled one.
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        if (!KeepMultisampling(setting, RaylibLog.IsSoftwareRenderer))
        {
            Log.Info($"Multisampling off on the software renderer {RaylibLog.RendererName}: it would cost a third of the frame rate.");
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return true;
        }

        Raylib.CloseWindow();
        return Show(width, height, title, ConfigFlags.Msaa4xHint);
    }

    private static bool Show(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Multisampled = (flags & ConfigFlags.Msaa4xHint) != 0;
        return true;
    }
}
