using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// Walks of a canvas's object tree in drawing order: parents before children, siblings in order, so later
/// ones paint over earlier ones. Hit-testing walks the same order backwards, so the topmost graphic wins.
/// Nothing here allocates once the caller's lists have grown.
/// </summary>
public static class UITree
{
    /// <summary>Whether no enabled canvas group at or above <paramref name="obj"/> forbids input.</summary>
    public static bool GroupsAllowInput(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup g && g.Enabled && !g.Destroyed && !g.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Appends the canvas's visible graphics in drawing order.</summary>
    public static void Collect(Canvas canvas, List<UIDrawItem> items)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }

        var rt = canvas.RectTransform;
        rt.Refresh();
        CollectNode(canvas.SceneObject, rt, 1f, false, Rect.Empty, Vector2.Zero, null, items);
    }

    /// <summary>Appends the graphics of every enabled canvas, back to front.</summary>
    public static void CollectAll(List<UIDrawItem> items)
    {
        var canvases = Canvas.AllEnabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            Collect(canvases[i], items);
        }
    }

    /// <summary>
    /// The topmost graphic that takes pointer hits at <paramref name="screenPoint"/> (screen pixels, origin
    /// bottom-left): a raycast target, inside every mask above it, under no canvas group that is
    /// non-interactable or lets raycasts through. Null when the point hits no such graphic.
    /// </summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvas.AllEnabled;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var rt = c.RectTransform;
            rt.Refresh();
            var hit = RaycastNode(c.SceneObject, rt, screenPoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static void CollectNode(SceneObject obj, RectTransform? rt, float alpha, bool clipped, Rect clip, Vector2 softness, Button? button, List<UIDrawItem> items)
    {
        var list = obj.ComponentList;
        RectMask? mask = null;
        Graphic? graphic = null;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case CanvasGroup g when g.Enabled && !g.Destroyed:
                    alpha *= g.Alpha;
                    break;
                case Button b when b.Enabled && !b.Destroyed:
                    button = b;
                    break;
                case RectMask m when m.Enabled && !m.Destroyed:
                    mask = m;
                    break;
                case Graphic gr when gr.Enabled && !gr.Destroyed && graphic == null:
                    graphic = gr;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            // Nothing under a fully transparent group shows.
            return;
        }

        if (graphic != null && rt != null)
        {
            var color = graphic.Color;
            if (button != null && ReferenceEquals(button.TargetGraphic, graphic))
            {
                color *= button.CurrentTint;
            }

            var final = color.WithAlpha(color.A * alpha);
            if (graphic is Image { BorderWidth: > 0f } frame)
            {
                AddBorder(frame, rt, final, clipped, clip, softness, items);
            }
            else
            {
                items.Add(new UIDrawItem(graphic, rt.WorldRect, final, clipped, clip, softness, rt.UnitScale));
            }
        }

        if (mask != null && rt != null)
        {
            var own = mask.ClipOf(rt);
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
            softness = mask.SoftnessPixels;
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var crt = child.GetComponent<RectTransform>();
            crt?.RefreshFrom(rt);
            CollectNode(child, crt, alpha, clipped, clip, softness, button, items);
        }
    }

    /// <summary>A frame is its four edges, so any host that can fill a rect draws it.</summary>
    private static void AddBorder(Image frame, RectTransform rt, Color color, bool clipped, Rect clip, Vector2 softness, List<UIDrawItem> items)
    {
        var r = rt.WorldRect;
        var u = Vector2.Abs(rt.UnitScale);
        float bx = MathF.Min(frame.BorderWidth * u.X, r.Width * 0.5f);
        float by = MathF.Min(frame.BorderWidth * u.Y, r.Height * 0.5f);
        float inner = MathF.Max(0f, r.Height - 2f * by);
        items.Add(new UIDrawItem(frame, new Rect(r.X, r.Y, r.Width, by), color, clipped, clip, softness, rt.UnitScale));
        items.Add(new UIDrawItem(frame, new Rect(r.X, r.YMax - by, r.Width, by), color, clipped, clip, softness, rt.UnitScale));
        items.Add(new UIDrawItem(frame, new Rect(r.X, r.Y + by, bx, inner), color, clipped, clip, softness, rt.UnitScale));
        items.Add(new UIDrawItem(frame, new Rect(r.XMax - bx, r.Y + by, bx, inner), color, clipped, clip, softness, rt.UnitScale));
    }

    private static Graphic? RaycastNode(SceneObject obj, RectTransform? rt, Vector2 p)
    {
        var list = obj.ComponentList;
        Graphic? graphic = null;
        RectMask? mask = null;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case CanvasGroup g when g.Enabled && !g.Destroyed:
                    if (!g.Interactable || !g.BlocksRaycasts)
                    {
                        return null;
                    }

                    break;
                case RectMask m when m.Enabled && !m.Destroyed:
                    mask = m;
                    break;
                case Graphic gr when gr.Enabled && !gr.Destroyed && graphic == null:
                    graphic = gr;
                    break;
            }
        }

        bool insideMask = mask == null || rt == null || mask.ClipOf(rt).Contains(p);
        if (insideMask)
        {
            var children = obj.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].SceneObject;
                if (!child.ActiveInHierarchy)
                {
                    continue;
                }

                var crt = child.GetComponent<RectTransform>();
                crt?.RefreshFrom(rt);
                var hit = RaycastNode(child, crt, p);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        if (graphic != null && rt != null && graphic.RaycastTarget && rt.WorldRect.Contains(p))
        {
            return graphic;
        }

        return null;
    }
}
