using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// Clips its children to its rect shrunk by <see cref="Padding"/>: nothing outside is drawn or hit. The
/// drawing layer fades the clip edges over <see cref="Softness"/> units; hit-testing uses the hard rect.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>Inset of the clip rect from each side, in the mask's own units: (left, bottom, right, top).</summary>
    public Vector4 Padding;

    /// <summary>Width of the soft edge, horizontal and vertical, in the mask's own units.</summary>
    public Vector2Int Softness;

    /// <summary>The soft edge widths in screen pixels.</summary>
    public Vector2 SoftnessPixels
    {
        get
        {
            var rt = SceneObject.GetComponent<RectTransform>();
            var u = rt == null ? Vector2.One : Vector2.Abs(rt.UnitScale);
            return new Vector2(Softness.X * u.X, Softness.Y * u.Y);
        }
    }

    internal Rect ClipOf(RectTransform rt)
    {
        var u = Vector2.Abs(rt.UnitScale);
        return rt.WorldRect.Inset(Padding.X * u.X, Padding.Y * u.Y, Padding.Z * u.X, Padding.W * u.Y);
    }
}
