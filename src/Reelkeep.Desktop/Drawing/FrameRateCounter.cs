using System.Globalization;
using Raylib_cs;

namespace Reelkeep.Desktop;

/// <summary>
/// The frame rate counter F3 shows in a corner, for players who report slowness: frames per second and the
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

    /// <summary>Draws the reading at the bottom-left corner, over everything else.</summary>
    public void Draw(UiFont font, int width, int height)
    {
        if (!Visible || Text.Length == 0)
        {
            return;
        }

        float size = MathF.Max(14f, MathF.Min(width, height) * 0.03f);
        float w = font.MeasureWidth(Text, size);
        float h = font.LineHeight(size);
        float x = size * 0.5f;
        float y = height - h - size * 0.5f;
        Raylib.DrawRectangleRec(new Rectangle(x - size * 0.3f, y - size * 0.15f, w + size * 0.6f, h + size * 0.3f), new Color(0, 0, 0, 170));
        font.DrawLine(Text, x, y, size, new Color(180, 255, 180, 255));
    }
}
