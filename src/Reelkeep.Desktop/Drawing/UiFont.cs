using Raylib_cs;
using Reelkeep.Engine.UI;

namespace Reelkeep.Desktop;

/// <summary>
/// The UI's TTF font, rendered once into an atlas at the largest size the UI draws, with mipmaps and
/// trilinear filtering so every smaller size stays crisp. Measures text for the UI toolkit's layout from
/// the same glyph advances it draws with, without building strings.
/// </summary>
internal sealed unsafe class UiFont : IFontMetrics, IDisposable
{
    /// <summary>Pixel size of the atlas: big headline numbers on a large fullscreen window still sample down.</summary>
    public const int AtlasSize = 128;

    /// <summary>Extra space between glyphs, as a share of the font size.</summary>
    public const float Spacing = 0.02f;

    /// <summary>The font has no arrow glyph; "→" (before and after values) is drawn from a bar and a triangle.</summary>
    public const char Arrow = '\u2192';

    /// <summary>Width of the drawn arrow, as a share of the font size.</summary>
    private const float ArrowAdvance = 0.9f;

    private readonly float[] advance = new float[256];
    private readonly int[] glyphIndex = new int[256];

    public UiFont(string path)
    {
        // Latin-1 covers the game's texts; anything else falls back to '?'.
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        Font = File.Exists(path)
            ? Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length)
            : Raylib.GetFontDefault();
        if (!File.Exists(path))
        {
            Engine.Log.Warning($"Font not found: {path}; using Raylib's built-in font.");
        }
        else
        {
            var texture = Font.Texture;
            Raylib.GenTextureMipmaps(&texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = Font;
            font.Texture = texture;
            Font = font;
        }

        for (int c = 0; c < 256; c++)
        {
            int g = Raylib.GetGlyphIndex(Font, c < 32 ? '?' : c);
            glyphIndex[c] = g;
            var info = Font.Glyphs[g];
            advance[c] = info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[g].Width;
        }
    }

    public Font Font { get; private set; }

    public float BaseSize => Font.BaseSize;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        float scale = fontSize / Font.BaseSize;
        float width = 0f;
        foreach (char ch in text)
        {
            width += ch == Arrow ? ArrowAdvance * fontSize : advance[ch < 256 ? ch : '?'] * scale;
        }

        return width + Spacing * fontSize * (text.Length - 1);
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    /// <summary>Draws one line at a top-left position in window pixels.</summary>
    public void DrawLine(ReadOnlySpan<char> text, float x, float y, float fontSize, Color color)
    {
        float scale = fontSize / Font.BaseSize;
        // Centre the glyphs' em box in the line's extra height.
        y += (LineHeight(fontSize) - fontSize) * 0.5f;
        foreach (char ch in text)
        {
            if (ch == Arrow)
            {
                DrawArrow(x, y, fontSize, color);
                x += ArrowAdvance * fontSize + Spacing * fontSize;
                continue;
            }

            int c = ch < 256 ? ch : '?';
            if (c > 32)
            {
                Raylib.DrawTextCodepoint(Font, c, new System.Numerics.Vector2(x, y), fontSize, color);
            }

            x += advance[c] * scale + Spacing * fontSize;
        }
    }

    /// <summary>A right arrow at the height of the lowercase letters' middle.</summary>
    private static void DrawArrow(float x, float y, float fontSize, Color color)
    {
        float mid = y + fontSize * 0.56f;
        float half = MathF.Max(1f, fontSize * 0.05f);
        float headStart = x + fontSize * 0.5f;
        float tip = x + fontSize * 0.82f;
        float headHalf = fontSize * 0.2f;
        Raylib.DrawRectangleRec(new Rectangle(x + fontSize * 0.1f, mid - half, headStart - x - fontSize * 0.08f, half * 2f), color);
        var a = new System.Numerics.Vector2(headStart, mid - headHalf);
        var b = new System.Numerics.Vector2(headStart, mid + headHalf);
        var t = new System.Numerics.Vector2(tip, mid);
        // Either winding: whichever the batch culls, the other shows.
        Raylib.DrawTriangle(a, b, t, color);
        Raylib.DrawTriangle(a, t, b, color);
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
