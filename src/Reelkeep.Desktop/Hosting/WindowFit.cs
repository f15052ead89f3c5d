namespace Reelkeep.Desktop;

/// <summary>Shrinks a wanted window size to fit a screen, keeping its shape.</summary>
internal static class WindowFit
{
    /// <summary>Room left for the desktop's panels and the window's frame.</summary>
    public const float ScreenShare = 0.95f;

    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (width, height);
        }

        float scale = MathF.Min(1f, MathF.Min(screenWidth * ScreenShare / width, screenHeight * ScreenShare / height));
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
