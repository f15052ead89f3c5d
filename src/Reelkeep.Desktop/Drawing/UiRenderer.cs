using System.Numerics;
using Raylib_cs;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using EColor = Reelkeep.Engine.Color;
using Image = Reelkeep.Engine.UI.Image;
using Rect = Reelkeep.Engine.UI.Rect;

namespace Reelkeep.Desktop;

/// <summary>
/// Paints the UI toolkit's draw list over the scene: images (sprite or flat colour, every fill method) and
/// text labels, each clipped by the masks above it. Clipping and the masks' soft edges are done by our UI
/// shader in framebuffer pixels; the batch is flushed only when the clip changes.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private static readonly Vector4 NoClip = new(-1e6f, -1e6f, 1e6f, 1e6f);

    private readonly List<UIDrawItem> items = new();
    private readonly SpriteCache sprites;
    private readonly Shader shader;
    private readonly int locClip;
    private readonly int locSoftness;
    private readonly Vector2[] fan = new Vector2[8];
    private Vector4 currentClip;
    private Vector2 currentSoftness;
    private int height;
    private float framebufferScale = 1f;

    public UiRenderer(UiFont font, SpriteCache sprites)
    {
        Font = font;
        this.sprites = sprites;
        shader = Raylib.LoadShaderFromMemory(ShaderSources.UiVertex, ShaderSources.UiFragment);
        locClip = Raylib.GetShaderLocation(shader, "clipRect");
        locSoftness = Raylib.GetShaderLocation(shader, "softness");
    }

    public UiFont Font { get; }

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Draws <paramref name="underlay"/> (screen-space extras over the scene, such as damage numbers), then every enabled canvas.</summary>
    public void Draw(int screenHeight, IUiOverlay? underlay = null)
    {
        height = screenHeight;
        int screenWidth = Raylib.GetScreenWidth();
        framebufferScale = screenWidth > 0 ? Raylib.GetRenderWidth() / (float)screenWidth : 1f;
        // The shader's uniforms are set afresh each frame (NaN never equals the cached clip).
        currentClip = new Vector4(float.NaN);
        items.Clear();
        UITree.CollectAll(items);
        LastItemCount = items.Count;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        SetClip(NoClip, Vector2.Zero);
        underlay?.Draw(this);
        foreach (var item in items)
        {
            if (item.Color.A <= 0.002f)
            {
                continue;
            }

            if (item.Clipped)
            {
                if (item.Clip.Width <= 0f || item.Clip.Height <= 0f)
                {
                    continue;
                }

                SetClip(new Vector4(item.Clip.X, item.Clip.Y, item.Clip.XMax, item.Clip.YMax), item.Softness);
            }
            else
            {
                SetClip(NoClip, Vector2.Zero);
            }

            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item.Rect, item.Color);
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }
        }

        SetClip(NoClip, Vector2.Zero);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A flat or sprite-filled rect given in UI pixels (origin bottom-left).</summary>
    public void FillRect(Rect rect, EColor color, Texture2D? texture = null) =>
        Quad(rect, 0f, 0f, 1f, 1f, ToRaylib(color), texture?.Id ?? Rlgl.GetTextureIdDefault());

    /// <summary>
    /// Text with its top-left corner at a point in UI pixels (origin bottom-left). Light text gets a soft
    /// shadow, or with <paramref name="outline"/> a dark outline all round, to read over the scene.
    /// </summary>
    public void DrawString(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, EColor color, bool outline = false)
    {
        float x = topLeft.X;
        float y = height - topLeft.Y;
        if (outline)
        {
            float o = MathF.Max(1f, pixelSize * 0.07f);
            var dark = new Raylib_cs.Color((byte)24, (byte)20, (byte)28, (byte)(color.A * 230f));
            Font.DrawLine(text, x - o, y, pixelSize, dark);
            Font.DrawLine(text, x + o, y, pixelSize, dark);
            Font.DrawLine(text, x, y - o, pixelSize, dark);
            Font.DrawLine(text, x, y + o, pixelSize, dark);
        }
        else if (IsLight(color))
        {
            float o = MathF.Max(1f, pixelSize * 0.06f);
            var shadow = new Raylib_cs.Color((byte)20, (byte)24, (byte)32, (byte)(color.A * 150f));
            Font.DrawLine(text, x + o, y + o, pixelSize, shadow);
        }

        Font.DrawLine(text, x, y, pixelSize, ToRaylib(color));
    }

    // Eight copies around the glyphs make an outline that holds on snow and sand alike, where a one-sided
    // shadow disappears.
    private void DrawOutline(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, float width, EColor outline, float alpha)
    {
        float o = MathF.Max(1f, width);
        float d = o * 0.7071f;
        float x = topLeft.X;
        float y = height - topLeft.Y;
        var c = ToRaylib(outline.WithAlpha(outline.A * alpha));
        Font.DrawLine(text, x - o, y, pixelSize, c);
        Font.DrawLine(text, x + o, y, pixelSize, c);
        Font.DrawLine(text, x, y - o, pixelSize, c);
        Font.DrawLine(text, x, y + o, pixelSize, c);
        Font.DrawLine(text, x - d, y - d, pixelSize, c);
        Font.DrawLine(text, x + d, y - d, pixelSize, c);
        Font.DrawLine(text, x - d, y + d, pixelSize, c);
        Font.DrawLine(text, x + d, y + d, pixelSize, c);
    }

    private void DrawImage(Image image, Rect rect, EColor color)
    {
        var texture = image.Sprite == null ? (Texture2D?)null : sprites.Get(image.Sprite);
        uint id = texture?.Id ?? Rlgl.GetTextureIdDefault();
        var c = ToRaylib(color);
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, c, id);
            return;
        }

        var filled = image.GetFilledRect(rect);
        if (filled.Width <= 0f || filled.Height <= 0f)
        {
            return;
        }

        // The texture's share matching the filled share of the rect (texture v runs down from the top).
        float u0 = (filled.X - rect.X) / rect.Width;
        float u1 = (filled.XMax - rect.X) / rect.Width;
        float v0 = 1f - (filled.YMax - rect.Y) / rect.Height;
        float v1 = 1f - (filled.Y - rect.Y) / rect.Height;
        Quad(filled, u0, v0, u1, v1, c, id);
    }

    /// <summary>
    /// A radial fill: the part of the rect swept from the start angle around its centre. Its outline is the
    /// centre, the edge point at the start, every corner passed, and the edge point at the end.
    /// </summary>
    private void DrawRadial(Image image, Rect rect, Raylib_cs.Color color, uint texture)
    {
        var (start, sweep) = image.GetRadialArc();
        if (MathF.Abs(sweep) < 0.01f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var centre = rect.Center;
        int n = 0;
        fan[n++] = EdgePoint(rect, start);
        // Corners of the rect as angles (counter-clockwise from +x, y up), visited in the sweep's direction.
        float dir = MathF.Sign(sweep);
        float ca = MathF.Atan2(rect.Height, rect.Width) * EngineMath.Rad2Deg;
        Span<float> corners = [ca, 180f - ca, 180f + ca, 360f - ca];
        float travelled = 0f;
        float total = MathF.Abs(sweep);
        while (travelled < total)
        {
            // Next corner strictly ahead of the current angle in the sweep direction.
            float current = start + dir * travelled;
            float best = float.MaxValue;
            foreach (float corner in corners)
            {
                float d = dir > 0 ? Wrap(corner - current) : Wrap(current - corner);
                if (d > 1e-3f && d < best)
                {
                    best = d;
                }
            }

            if (travelled + best >= total)
            {
                break;
            }

            travelled += best;
            fan[n++] = EdgePoint(rect, start + dir * travelled);
        }

        fan[n++] = EdgePoint(rect, start + sweep);
        // Quads, as Raylib's own textured shapes use: a change of draw mode would start a batch entry that
        // forgets the texture. Each triangle is a quad with its last corner doubled.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(rect, centre);
            Vertex(rect, fan[i]);
            Vertex(rect, fan[i + 1]);
            Vertex(rect, fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    private static Vector2 EdgePoint(Rect rect, float degrees)
    {
        float a = degrees * EngineMath.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hx = rect.Width * 0.5f;
        float hy = rect.Height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return rect.Center + d * MathF.Min(tx, ty);
    }

    private void Vertex(Rect rect, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, 1f - (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private void DrawText(Text text, in UIDrawItem item)
    {
        var span = text.Chars;
        if (span.Length == 0)
        {
            return;
        }

        var lines = text.Lines;
        var scale = new Vector2(MathF.Abs(item.UnitScale.X), MathF.Abs(item.UnitScale.Y));
        float size = item.PixelFontSize;
        if (size < 1f)
        {
            return;
        }

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var topLeft = new Vector2(item.Rect.X + line.X * scale.X, item.Rect.YMax - line.Y * scale.Y);
            if (text.OutlineWidth > 0f)
            {
                DrawOutline(span.Slice(line.Start, line.Length), topLeft, size, text.OutlineWidth * scale.X, text.OutlineColor, item.Color.A);
            }

            DrawString(span.Slice(line.Start, line.Length), topLeft, size, item.Color);
        }
    }

    private void Quad(Rect r, float u0, float v0, float u1, float v1, Raylib_cs.Color c, uint texture)
    {
        float x0 = r.X;
        float x1 = r.XMax;
        float yTop = height - r.YMax;
        float yBottom = height - r.Y;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, yTop);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, yBottom);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, yBottom);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, yTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetClip(Vector4 clip, Vector2 softness)
    {
        if (clip == currentClip && softness == currentSoftness)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        currentClip = clip;
        currentSoftness = softness;
        // The shader compares with framebuffer pixels, which a high-density display has more of than screen points.
        var pixels = clip * framebufferScale;
        var soft = softness * framebufferScale;
        Raylib.SetShaderValue(shader, locClip, &pixels, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locSoftness, &soft, ShaderUniformDataType.Vec2);
    }

    private static bool IsLight(EColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f;

    private static Raylib_cs.Color ToRaylib(EColor c) => SceneRenderer.ToRaylib(c);

    public void Dispose() => Raylib.UnloadShader(shader);
}
