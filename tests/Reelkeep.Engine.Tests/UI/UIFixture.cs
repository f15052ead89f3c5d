/*
 * Builds the canvases, rects and buttons that the UI tests work on, and plays pointer taps at
 * them. Button builds on Rect, which puts a new object under its parent, and Tap steps the runner
 * so that press and release are handled in separate frames.
 */
using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Engine.Tests.UI;

/// <summary>Tiny builders for UI trees under one canvas.</summary>
internal static class UIFixture
{
    public static SceneObject Canvas(int sortOrder = 0)
    {
        var go = new SceneObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>
    /// The anchor also acts as the pivot: with (0, 0) and no offset, the rect's own lower-left
    /// corner sits in the parent's.
    /// </summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetPoint(anchor, size, pos);
        return rt;
    }

    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, List<string> clicks)
    {
        var rt = Rect(parent, name, anchor, size, pos);
        // The image is the graphic a pointer hits; without a raycast target the tap falls through
        // to what lies below.
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        // Clicks are logged by name, so a shared list shows which buttons fired and in what order.
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>One pointer press and release at a pointer position (top-left origin), a frame each.</summary>
    public static void Tap(HeadlessRunner run, Vector2 pointer)
    {
        Input.SetPointer(pointer, true);
        run.Step();
        Input.SetPointer(pointer, false);
        run.Step();
    }
}
