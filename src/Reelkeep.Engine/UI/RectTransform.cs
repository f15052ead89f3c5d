using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rect: anchors (fractions of the parent's rect), a pivot
/// (fraction of its own rect), the pivot's offset from the anchors (<see cref="AnchoredPosition"/>) and the
/// size beyond the anchors' span (<see cref="SizeDelta"/>); the transform's local scale scales it around the
/// pivot. Units are those of the parent: canvas units below a <see cref="Canvas"/>, screen pixels below an
/// element marked <see cref="PixelSpace"/>. Rotation is not applied to UI.
/// <para>
/// <see cref="WorldRect"/> is in screen pixels with the origin at the bottom-left corner and y up (the space
/// of anchored positions and of camera screen points). It is computed on demand and cached until this
/// element, its transform, an ancestor, the screen size or the canvas scale changes.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private bool pixelSpace;

    [NonSerialized] private int version;
    [NonSerialized] private bool cacheValid;
    [NonSerialized] private int cachedVersion;
    [NonSerialized] private int cachedTransformVersion;
    [NonSerialized] private int cachedParentStamp;
    [NonSerialized] private RectTransform? cachedParent;
    [NonSerialized] private int cachedScreenWidth;
    [NonSerialized] private int cachedScreenHeight;
    [NonSerialized] private float cachedCanvasScale;
    [NonSerialized] private int stamp;
    [NonSerialized] private Rect worldRect;
    [NonSerialized] private Vector2 size;
    [NonSerialized] private Vector2 ownUnits;
    [NonSerialized] private Vector2 childUnits;
    [NonSerialized] private Vector2 innerSize;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size added to the span of the anchors; the whole size for point anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>When set, this element's children are laid out in screen pixels instead of canvas units.</summary>
    public bool PixelSpace
    {
        get => pixelSpace;
        set
        {
            if (pixelSpace != value)
            {
                pixelSpace = value;
                version++;
            }
        }
    }

    /// <summary>The rect in screen pixels, origin bottom-left, y up.</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            return worldRect;
        }
    }

    /// <summary>The element's size in its parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return size;
        }
    }

    /// <summary>The element's own rect around its pivot, in its parent's units.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Screen pixels per unit of this element's own size (the parent's units times the local scale).</summary>
    public Vector2 UnitScale
    {
        get
        {
            Refresh();
            return ownUnits;
        }
    }

    /// <summary>Anchors at both corners of the parent, the given margins in the parent's units.</summary>
    public void SetStretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        version++;
    }

    /// <summary>One anchor point and pivot at the same place of the parent (0..1 each), a fixed size and an offset.</summary>
    public void SetPoint(Vector2 anchorAndPivot, Vector2 size, Vector2 position)
    {
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
        sizeDelta = size;
        anchoredPosition = position;
        version++;
    }

    /// <summary>Whether a point in screen pixels (origin bottom-left) lies inside <see cref="WorldRect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => WorldRect.Contains(screenPoint);

    /// <summary>The nearest ancestor rect transform (skipping none: a non-UI object in between ends the chain).</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    internal void Refresh()
    {
        var parent = ParentRect;
        parent?.Refresh();
        RefreshFrom(parent);
    }

    /// <summary>Recomputes against a parent that is already up to date (tree walks go top-down).</summary>
    internal void RefreshFrom(RectTransform? parent)
    {
        int tv = Transform.Version;
        if (parent != null)
        {
            if (cacheValid && cachedParent == parent && cachedParentStamp == parent.stamp && cachedVersion == version && cachedTransformVersion == tv)
            {
                return;
            }

            Compute(parent.worldRect.Min, parent.innerSize, parent.childUnits);
            cachedParentStamp = parent.stamp;
        }
        else
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            int w = Screen.Width;
            int h = Screen.Height;
            float scale = canvas != null ? canvas.ScaleFactor : 1f;
            if (cacheValid && cachedParent == null && cachedScreenWidth == w && cachedScreenHeight == h && cachedCanvasScale == scale && cachedVersion == version && cachedTransformVersion == tv)
            {
                return;
            }

            if (canvas != null)
            {
                // A canvas covers the screen whatever its own layout values say.
                float s = scale > 0f ? scale : 1f;
                worldRect = new Rect(0, 0, w, h);
                size = new Vector2(w / s, h / s);
                ownUnits = new Vector2(s);
                childUnits = pixelSpace ? Vector2.One : ownUnits;
                innerSize = new Vector2(w, h) / childUnits;
            }
            else
            {
                Compute(Vector2.Zero, new Vector2(w, h), Vector2.One);
            }

            cachedScreenWidth = w;
            cachedScreenHeight = h;
            cachedCanvasScale = scale;
        }

        cachedParent = parent;
        cachedVersion = version;
        cachedTransformVersion = tv;
        cacheValid = true;
        stamp++;
    }

    private void Compute(Vector2 parentMin, Vector2 parentSize, Vector2 parentUnits)
    {
        size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var anchorRef = Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize;
        var pivotPos = anchorRef + anchoredPosition;
        var s = Transform.LocalScale;
        ownUnits = parentUnits * new Vector2(s.X, s.Y);
        var pivotPx = parentMin + pivotPos * parentUnits;
        var sizePx = Vector2.Abs(size * ownUnits);
        var min = pivotPx - pivot * sizePx;
        worldRect = new Rect(min.X, min.Y, sizePx.X, sizePx.Y);
        childUnits = pixelSpace ? new Vector2(s.X, s.Y) : ownUnits;
        innerSize = new Vector2(
            childUnits.X == 0f ? 0f : sizePx.X / MathF.Abs(childUnits.X),
            childUnits.Y == 0f ? 0f : sizePx.Y / MathF.Abs(childUnits.Y));
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            version++;
        }
    }
}
