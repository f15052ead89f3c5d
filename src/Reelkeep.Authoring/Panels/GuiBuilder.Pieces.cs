using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The small pieces every screen is made of: rects, panels, labels, cards, buttons.</summary>
public static partial class GuiBuilder
{
    private static RectTransform Rect(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A panel object (stays active, so it reaches its first frame) with its view as a child.</summary>
    private static (GUIPanel Panel, SceneObject View) Panel(SceneObject root, PanelNameID id, PanelType type, bool visible)
    {
        var rt = Rect(root, id + "Panel");
        rt.SetStretch();
        var view = Rect(rt.SceneObject, "View");
        view.SetStretch();
        view.SceneObject.AddComponent<CanvasGroup>();
        var panel = rt.SceneObject.AddComponent<GUIPanel>();
        panel.nameID = id;
        panel.panelType = type;
        panel.guiPanelAnimType = GUIPanelAnimType.Fade;
        panel.isPanelVisible = visible;
        return (panel, view.SceneObject);
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var rt = Rect(parent, name);
        rt.SetPoint(anchor, box, pos);
        rt.Pivot = Centre;
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = Color.White;
        t.OutlineWidth = size * 0.06f;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>A dark translucent rounded card with a thin gold edge behind a popup's or screen's content.</summary>
    private static void Card(SceneObject view, Vector2 size, float y = 40f)
    {
        var rt = Rect(view, "Card");
        rt.SetPoint(Centre, size, new Vector2(0, y));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = PanelColor;
        img.CornerRadius = 48;
        var edge = Rect(rt.SceneObject, "Edge");
        edge.SetStretch();
        var e = edge.SceneObject.AddComponent<Image>();
        e.Color = Gold.WithAlpha(0.5f);
        e.BorderWidth = 4;
        e.CornerRadius = 48;
        e.RaycastTarget = false;
    }

    /// <summary>A full-screen shade under a popup; it also keeps clicks off what lies beneath.</summary>
    private static void Dim(SceneObject view)
    {
        var rt = Rect(view, "Dim");
        rt.SetStretch();
        rt.SceneObject.AddComponent<Image>().Color = Shade;
    }

    private static Button TextButton(SceneObject parent, string name, string label, float size, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var rt = Rect(parent, name);
        rt.SetPoint(anchor, box, pos);
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = CardColor;
        bg.CornerRadius = box.Y * 0.3f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Frame(rt.SceneObject, box.Y * 0.3f + 6f);
        var text = Label(rt.SceneObject, "Label", label, size, Centre, box, Vector2.Zero);
        text.RectTransform!.SetStretch(20, 0, 20, 0);
        return button;
    }

    private static Button IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var rt = Rect(parent, name);
        rt.SetPoint(anchor, box, pos);
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor;
        bg.CornerRadius = box.Y * 0.3f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Frame(rt.SceneObject, box.Y * 0.3f + 6f);
        var iconRt = Rect(rt.SceneObject, "Icon");
        iconRt.SetStretch(22, 22, 22, 22);
        var img = iconRt.SceneObject.AddComponent<Image>();
        img.Sprite = Icon(icon);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Lets the keyboard reach every one of <paramref name="buttons"/> (in the order given) with Tab and the
    /// arrows, Space and Enter pressing the one with the focus; it starts on <paramref name="main"/>, so those
    /// two keys press the main button until the focus is moved. Each button gets a white ring outside its gold
    /// frame, shown while it has the focus.
    /// </summary>
    private static GUIKeyFocus KeyFocus(SceneObject view, Button main, params Button[] buttons)
    {
        var focus = view.AddComponent<GUIKeyFocus>();
        foreach (var b in buttons)
        {
            var rt = Rect(b.SceneObject, "Focus");
            rt.SetStretch(-16, -16, -16, -16);
            var ring = rt.SceneObject.AddComponent<Image>();
            ring.Color = Color.White;
            ring.BorderWidth = 6;
            ring.CornerRadius = (b.SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y * 0.3f) + 16f;
            ring.RaycastTarget = false;
            rt.SceneObject.SetActive(false);
            focus.Buttons.Add(b);
            focus.Rings.Add(rt.SceneObject);
        }

        focus.MainIndex = Array.IndexOf(buttons, main);
        return focus;
    }

    /// <summary>The gold frame that marks something pressable.</summary>
    private static Image Frame(SceneObject parent, float radius)
    {
        var rt = Rect(parent, "Frame");
        rt.SetStretch(-6, -6, -6, -6);
        var f = rt.SceneObject.AddComponent<Image>();
        f.Color = Gold;
        f.BorderWidth = 8;
        f.CornerRadius = radius;
        f.RaycastTarget = false;
        return f;
    }
}
