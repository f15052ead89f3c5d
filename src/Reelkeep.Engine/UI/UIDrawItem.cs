using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// One graphic as the drawing layer should paint it this frame: its rect in screen pixels (origin
/// bottom-left, y up, like every UI rect), its final colour (own colour × button tint × the canvas groups'
/// alpha), and the clip of the masks above it.
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    Rect Rect,
    Color Color,
    bool Clipped,
    Rect Clip,
    Vector2 Softness,
    Vector2 UnitScale)
{
    /// <summary>Font size in screen pixels for a text label (its size in canvas units × the units' scale).</summary>
    public float PixelFontSize => Graphic is Text t ? t.FontSize * MathF.Abs(UnitScale.Y) : 0f;
}
