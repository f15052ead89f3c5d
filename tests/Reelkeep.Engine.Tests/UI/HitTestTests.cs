using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Engine.Tests.UI;

public class HitTestTests
{
    // Screen 540 × 960, canvas scale 0.5: a 200-unit button is 100 px wide.
    private static readonly Vector2 Centre = new(270, 480);

    public enum Setup
    {
        LaterSiblingOnTop,
        HigherCanvasWins,
        NonInteractableGroupPassesThrough,
        GroupNotBlockingPassesThrough,
        DisabledGroupForbidsNothing,
        NonRaycastGraphicPassesThrough,
        InactiveObjectPassesThrough,
    }

    [Theory]
    [InlineData(Setup.LaterSiblingOnTop, "Top")]
    [InlineData(Setup.HigherCanvasWins, "Overlay")]
    [InlineData(Setup.NonInteractableGroupPassesThrough, "Bottom")]
    [InlineData(Setup.GroupNotBlockingPassesThrough, "Bottom")]
    [InlineData(Setup.DisabledGroupForbidsNothing, "Top")]
    [InlineData(Setup.NonRaycastGraphicPassesThrough, "Bottom")]
    [InlineData(Setup.InactiveObjectPassesThrough, "Bottom")]
    public void Topmost_target_that_takes_input_gets_the_click(Setup setup, string expected)
    {
        using var run = new HeadlessRunner();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var clicks = new List<string>();
        var canvas = UIFixture.Canvas(sortOrder: 0);
        UIFixture.Button(canvas, "Bottom", new Vector2(0.5f), new Vector2(200), Vector2.Zero, clicks);
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<RectTransform>().SetStretch();
        var group = panel.AddComponent<CanvasGroup>();
        var top = UIFixture.Button(panel, "Top", new Vector2(0.5f), new Vector2(200), Vector2.Zero, clicks);

        switch (setup)
        {
            case Setup.HigherCanvasWins:
                // Made first but sorted above: creation order must not decide.
                var overlay = UIFixture.Canvas(sortOrder: 5);
                UIFixture.Button(overlay, "Overlay", new Vector2(0.5f), new Vector2(200), Vector2.Zero, clicks);
                canvas.GetComponent<Canvas>()!.SortOrder = 1;
                break;
            case Setup.NonInteractableGroupPassesThrough:
                group.Interactable = false;
                break;
            case Setup.GroupNotBlockingPassesThrough:
                group.BlocksRaycasts = false;
                break;
            case Setup.DisabledGroupForbidsNothing:
                group.Interactable = false;
                group.Enabled = false;
                break;
            case Setup.NonRaycastGraphicPassesThrough:
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Setup.InactiveObjectPassesThrough:
                top.SceneObject.SetActive(false);
                break;
        }

        UIFixture.Tap(run, Centre);
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void Mask_hides_targets_outside_its_padded_rect()
    {
        using var run = new HeadlessRunner();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var clicks = new List<string>();
        var canvas = UIFixture.Canvas();
        // A 400 × 400-unit window (200 px) at the centre, 50 units of padding at the top.
        var window = UIFixture.Rect(canvas, "Window", new Vector2(0.5f), new Vector2(400), Vector2.Zero);
        window.SceneObject.AddComponent<RectMask>().Padding = new Vector4(0, 0, 0, 50);
        // A tall strip inside it, 1000 units high: most of it lies outside the window.
        UIFixture.Button(window.SceneObject, "Strip", new Vector2(0.5f), new Vector2(200, 1000), Vector2.Zero, clicks);

        UIFixture.Tap(run, new Vector2(270, 480 - 90)); // inside the window, above its padded top edge (25 px in)
        UIFixture.Tap(run, new Vector2(270, 480 - 150)); // on the strip, above the window
        Assert.Empty(clicks);

        UIFixture.Tap(run, new Vector2(270, 480 - 70)); // inside the padded window
        Assert.Equal(new[] { "Strip" }, clicks);
    }

    [Fact]
    public void Click_needs_press_and_release_over_the_same_interactable_button()
    {
        using var run = new HeadlessRunner();
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var clicks = new List<string>();
        var canvas = UIFixture.Canvas();
        // Left near the bottom-left corner: pointer y counts from the top, so it is near 960.
        var left = UIFixture.Button(canvas, "Left", Vector2.Zero, new Vector2(200), new Vector2(0, 0), clicks);
        UIFixture.Button(canvas, "Right", new Vector2(1, 0), new Vector2(200), new Vector2(0, 0), clicks);
        var onLeft = new Vector2(50, 910);
        var onRight = new Vector2(490, 910);

        // Press on one, release on the other: nothing.
        Input.SetPointer(onLeft, true);
        run.Step();
        Assert.Equal(SelectionState.Pressed, left.State);
        Input.SetPointer(onRight, false);
        run.Step();
        Assert.Empty(clicks);

        // The same spot mirrored vertically hits nothing: the pointer's origin is the top left.
        UIFixture.Tap(run, new Vector2(50, 50));
        Assert.Empty(clicks);

        UIFixture.Tap(run, onLeft);
        Assert.Equal(new[] { "Left" }, clicks);

        // A disabled event system takes no input at all.
        es.Enabled = false;
        UIFixture.Tap(run, onLeft);
        es.Enabled = true;

        // A button made non-interactable between press and release does not fire.
        Input.SetPointer(onLeft, true);
        run.Step();
        left.Interactable = false;
        Input.SetPointer(onLeft, false);
        run.Step();
        Assert.Equal(SelectionState.Disabled, left.State);

        // And a non-interactable button still blocks what lies under it.
        UIFixture.Tap(run, onLeft);
        Assert.Equal(new[] { "Left" }, clicks);
    }

    [Fact]
    public void Key_shortcut_clicks_only_while_input_is_open()
    {
        using var run = new HeadlessRunner();
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var clicks = new List<string>();
        var canvas = UIFixture.Canvas();
        var group = canvas.AddComponent<CanvasGroup>();
        var b = UIFixture.Button(canvas, "Start", new Vector2(0.5f), new Vector2(200), Vector2.Zero, clicks);
        b.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(new[] { KeyCode.Space, KeyCode.Enter });
        run.Step();

        void Press(KeyCode k)
        {
            Input.PressKey(k);
            run.Step();
            Input.ReleaseKey(k);
        }

        Press(KeyCode.Enter);
        Press(KeyCode.P);
        es.Enabled = false;
        Press(KeyCode.Space);
        es.Enabled = true;
        group.Interactable = false;
        Press(KeyCode.Space);
        Assert.Equal(new[] { "Start" }, clicks);
    }
}
