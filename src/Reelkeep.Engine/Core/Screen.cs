namespace Reelkeep.Engine;

/// <summary>Size of the window's drawing area in pixels; the host keeps it current, headless runs use the default.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    static Screen() => EngineReset.Register(static () =>
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    });
}
