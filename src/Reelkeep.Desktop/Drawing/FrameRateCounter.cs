using System.Globalization;
using Raylib_cs;
using Rect = Reelkeep.Engine.UI.Rect;

namespace Reelkeep.Desktop;

/// <summary>
/// The frame rate counter F3 shows where the interface leaves room for it, for players who report slowness: frames per second and the
/// mean frame time over the last half second of window frames, with the slowest frame of that span. Off
/// until asked for; the text is rebuilt twice a second, not every frame.
/// </summary>
internal sealed class FrameRateCounter
{
    /// <summary>How long each reading averages over, in seconds.</summary>
    public const float Window = 0.5f;

    private float elapsed;
    private float slowest;
    private int frames;

    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            // A reading starts afresh each time the counter comes up.
            elapsed = slowest = 0f;
            frames = 0;
            Text = "";
        }
    }

    private bool visible;

    /// <summary>The last reading: "60 fps  16.7 ms (max 18.2)"; empty before the first half second.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Counts one window frame of <paramref name="seconds"/>; true when a new reading is ready.</summary>
    public bool Add(float seconds)
    {
        if (!(seconds > 0f) || !Visible)
        {
            return false;
        }

        elapsed += seconds;
        slowest = MathF.Max(slowest, seconds);
        frames++;
        if (elapsed < Window)
        {
            return false;
        }

        float fps = frames / elapsed;
        float ms = elapsed * 1000f / frames;
        Text = fps.ToString("0", CultureInfo.InvariantCulture) + " fps  " + ms.ToString("0.0", CultureInfo.InvariantCulture)
            + " ms (max " + (slowest * 1000f).ToString("0.0", CultureInfo.InvariantCulture) + ")";
        elapsed = 0f;
        slowest = 0f;
        frames = 0;
        return true;
    }

    /// <summary>
    /// Draws the reading over everything else, inside <paramref name="spot"/> (screen pixels, origin bottom-left):
    /// the place the interface keeps free of controls for it.
    /// </summary>
    public void Draw(UiFont font, int width, int height, Rect spot)
    {
        if (!Visible || Text.Length == 0)
        {
            return;
        }

        float readable = MathF.Max(14f, MathF.Min(width, height) * 0.03f);
        var (size, box) = Fit(readable, font.MeasureWidth(Text, readable), font.LineHeight(readable) / readable, spot);
        if (size <= 0f)
        {
            return;
        }

        // Raylib counts from the top-left corner.
        float top = height - box.YMax;
        Raylib.DrawRectangleRec(new Rectangle(box.X, top, box.Width, box.Height), new Color(0, 0, 0, 170));
        font.DrawLine(Text, box.X + size * 0.3f, top + size * 0.15f, size, new Color(180, 255, 180, 255));
    }

    /// <summary>
    /// The font size and the backing box (origin bottom-left) for a line <paramref name="widthAtReadable"/> pixels
    /// wide at the <paramref name="readable"/> size: that size where the spot has room for it, else as large as
    /// the spot allows; the box sits at the spot's left, in the middle of its height.
    /// </summary>
    public static (float Size, Rect Box) Fit(float readable, float widthAtReadable, float lineHeightPerSize, Rect spot)
    {
        // The box pads the line by 0.3 of the font size across and 0.15 above and below.
        float boxW = widthAtReadable + readable * 0.6f;
        float boxH = readable * (lineHeightPerSize + 0.3f);
        float shrink = MathF.Min(1f, MathF.Min(spot.Width / boxW, spot.Height / boxH));
        if (!(shrink > 0f))
        {
            return (0f, Rect.Empty);
        }

        float w = boxW * shrink, h = boxH * shrink;
        return (readable * shrink, new Rect(spot.X, spot.Y + (spot.Height - h) * 0.5f, w, h));
    }
}
