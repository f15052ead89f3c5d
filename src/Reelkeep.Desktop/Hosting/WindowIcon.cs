using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// The game's icon in the window's title bar and the task switcher, from the icon art in the content folder
/// (the same picture the release packages turn into their .ico, .icns and desktop icon). The window system
/// gets it at a few sizes so that it picks a sharp one: the full 512 pixels would be more than an X server
/// accepts in one window property, and the window would show no icon at all.
/// </summary>
internal static class WindowIcon
{
    public const string AssetPath = "Icons/Reelkeep.png";

    private static readonly int[] Sizes = [128, 64, 48, 32, 16];

    /// <summary>Sets the icon of the open window; a missing or unreadable file is a warning, not a failure.</summary>
    public static unsafe void Apply()
    {
        string path = ContentPaths.Resolve(AssetPath);
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon: {path} is missing.");
            return;
        }

        var art = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(art))
        {
            Log.Warning($"No window icon: {path} is not a readable image.");
            return;
        }

        // The window system takes 8-bit RGBA only.
        Raylib.ImageFormat(ref art, PixelFormat.UncompressedR8G8B8A8);
        var icons = stackalloc Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            icons[i] = Raylib.ImageCopy(art);
            Raylib.ImageResize(ref icons[i], Sizes[i], Sizes[i]);
        }

        Raylib.SetWindowIcons(icons, Sizes.Length);
        for (int i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadImage(icons[i]);
        }

        Raylib.UnloadImage(art);
    }
}
