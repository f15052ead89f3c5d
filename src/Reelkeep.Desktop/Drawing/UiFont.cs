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
            width += advance[ch < 256 ? ch : '?'] * scale;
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
            int c = ch < 256 ? ch : '?';
            if (c > 32)
            {
                Raylib.DrawTextCodepoint(Font, c, new System.Numerics.Vector2(x, y), fontSize, color);
            }

            x += advance[c] * scale + Spacing * fontSize;
        }
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
