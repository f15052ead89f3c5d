/*
 * Checks what UI graphics hand to the renderer: fill geometry, the draw list with its colours and
 * clips, and the lines of laid-out text. The fill tests need only an Image, while the others start
 * a headless runner and build a small tree with UIFixture before reading the result. Expected
 * pixel values rest on a 540 × 960 screen, where the canvas scale is 0.5. The last test covers
 * scene events, using the two small behaviours at the end as listener and event owner.
 */
using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Engine.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// The fill is cut from the rect (10, 20, 100, 50). Origin 1 measures from the far edge, so a
    /// quarter starts at 10 + 100 - 25 = 85, and a vertical fifth at 20 + 50 - 10 = 60. Amounts
    /// outside 0 to 1 are clamped: 7 fills the whole rect and -1 leaves zero width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10f, 20f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 85f, 20f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.2f, 10f, 20f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0.2f, 10f, 60f, 100f, 10f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 10f, 20f, 100f, 50f)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 10f, 20f, 0f, 50f)]
    public void Linear_fill_covers_its_share_from_the_origin_edge(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var img = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        Assert.Equal(new Rect(x, y, w, h), img.GetFilledRect(new Rect(10, 20, 100, 50)));
    }

    [Fact]
    public void Radial_fill_sweeps_its_share_of_a_turn()
    {
        // The pair is start angle and signed sweep: a quarter of 360 is 90 degrees, negative when
        // clockwise, and origin 2 starts at 90.
        var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = 2, FillAmount = 0.25f };
        Assert.Equal((90f, -90f), img.GetRadialArc());
        img.FillClockwise = false;
        Assert.Equal((90f, 90f), img.GetRadialArc());
    }

    [Fact]
    public void Draw_list_multiplies_group_alpha_down_and_carries_masks_and_tints()
    {
        using var run = new HeadlessRunner();
        var canvas = UIFixture.Canvas();
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UIFixture.Rect(canvas, "Panel", new Vector2(0.5f), new Vector2(400), Vector2.Zero);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0, 0.8f);
        panel.SceneObject.AddComponent<RectMask>().Padding = new Vector4(20, 0, 0, 0);
        var child = UIFixture.Rect(panel.SceneObject, "Child", new Vector2(0.5f), new Vector2(100), Vector2.Zero);
        child.SceneObject.AddComponent<Image>();
        var button = child.SceneObject.AddComponent<Button>();
        button.Interactable = false;
        // A group with zero alpha drops its graphics from the list, which is why only two items
        // are expected.
        var hidden = UIFixture.Rect(canvas, "Hidden", new Vector2(0.5f), new Vector2(100), Vector2.Zero);
        hidden.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        hidden.SceneObject.AddComponent<Image>();

        var items = new List<UIDrawItem>();
        UITree.CollectAll(items);

        Assert.Equal(2, items.Count);
        // Canvas group 0.5 × panel group 0.5 × image alpha 0.8 = 0.2.
        Assert.Equal(0.2f, items[0].Color.A, 4);
        Assert.False(items[0].Clipped); // a mask clips its children, not itself
        // The child inherits 0.5 × 0.5 = 0.25 from the groups, multiplied by the tint its
        // non-interactable button applies.
        Assert.Equal(ButtonTints.Default.Disabled.A * 0.25f, items[1].Color.A, 4);
        Assert.True(items[1].Clipped);
        // The panel is 200 px square at (170, 380); 20 units of left padding are 10 px, which
        // moves the left edge to 180 and leaves a width of 190.
        Assert.Equal(new Rect(180, 380, 190, 200), items[1].Clip);
    }

    [Fact]
    public void A_frame_is_drawn_as_its_four_edges()
    {
        using var run = new HeadlessRunner();
        var canvas = UIFixture.Canvas();
        // 200 × 100 units = 100 × 50 px at (220, 455); a 20-unit border is 10 px.
        var rt = UIFixture.Rect(canvas, "Frame", new Vector2(0.5f), new Vector2(200, 100), Vector2.Zero);
        rt.SceneObject.AddComponent<Image>().BorderWidth = 20;

        var items = new List<UIDrawItem>();
        UITree.CollectAll(items);

        // The items come in a fixed order, the two full-width edges first. The side edges are 50 -
        // 2 × 10 = 30 px high, so the corners are not covered twice, which would show with a
        // translucent colour.
        Assert.Equal(
            new[] { new Rect(220, 455, 100, 10), new Rect(220, 495, 100, 10), new Rect(220, 465, 10, 30), new Rect(310, 465, 10, 30) },
            items.Select(i => i.Rect));
    }

    [Fact]
    public void Text_wraps_at_spaces_and_aligns_in_its_rect()
    {
        using var run = new HeadlessRunner();
        var canvas = UIFixture.Canvas();
        var rt = UIFixture.Rect(canvas, "Label", new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 20; // 10 units a glyph with the headless metrics, lines 24 apart
        text.Alignment = TextAnchor.LowerRight;
        text.Value = "tap to start";

        var lines = text.Lines;
        // Twelve glyphs need 120 units and only 100 fit, so the line breaks at the space, which
        // belongs to neither line: the second starts at 7.
        Assert.Equal(new[] { "tap to", "start" }, lines.Select(l => text.Value.Substring(l.Start, l.Length)));
        // Right alignment puts 60 units of text at 100 - 60 = 40; two lines take 48 units, so the
        // lower-aligned block starts at 100 - 48 = 52, counted from the top.
        Assert.Equal(new TextLine(0, 6, 40, 52, 60), lines[0]);
        Assert.Equal(new TextLine(7, 5, 50, 76, 50), lines[1]);

        text.Wrap = false;
        text.Value = "Level 12";
        Assert.Single(text.Lines);
        // Eight glyphs of 10 units on one line of 24.
        Assert.Equal(new Vector2(80, 24), text.PreferredSize);
    }

    [Fact]
    public void Text_set_from_characters_lays_out_again_when_they_change_and_makes_no_string()
    {
        using var run = new HeadlessRunner();
        var canvas = UIFixture.Canvas();
        var rt = UIFixture.Rect(canvas, "Label", new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "ready";
        Assert.Single(text.Lines);

        text.SetChars("tap to start");
        Assert.Equal(new[] { (0, 6), (7, 5) }, text.Lines.Select(l => (l.Start, l.Length)));

        // The same length with other breaks: laid out again, and neither this nor the layout makes anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        text.SetChars("tapto start.");
        // Lines is read into a local before the counter is read again, so the layout falls inside
        // the measured span while the LINQ and the assertions, which allocate, stay outside it.
        var lines = text.Lines;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { (0, 5), (6, 6) }, lines.Select(l => (l.Start, l.Length)));
        Assert.Equal("tapto start.", text.Chars.ToString());
        Assert.Equal("tapto start.", text.Value);

        text.Value = "Level 12";
        Assert.Equal("Level 12", text.Chars.ToString());
        Assert.Single(text.Lines);
    }

    [Fact]
    public void Scene_event_runs_in_order_survives_a_throwing_callback_and_follows_template_copies()
    {
        using var run = new HeadlessRunner();
        var template = SceneObject.CreateTemplate("Panel");
        var recorder = template.AddComponent<Recorder>();
        var holder = template.AddComponent<Holder>();
        // One listener is bound by method name and the other by delegate, with a throwing one
        // between them. On the copy both must reach the copy's own recorder, so the template's
        // list stays empty.
        holder.Event.AddPersistent(recorder, nameof(Recorder.First));
        holder.Event.AddListener(() => throw new InvalidOperationException("boom"));
        // Announces the error that the throwing listener will cause to be logged once the event is
        // invoked.
        Log.ExpectError("boom");
        holder.Event.AddListener(recorder.Second);

        var copy = SceneObject.Instantiate(template);
        copy.GetComponent<Holder>()!.Event.Invoke();

        Assert.Equal(new[] { "First", "Second" }, copy.GetComponent<Recorder>()!.Calls);
        Assert.Empty(recorder.Calls);
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = new();

        public void First() => Calls.Add(nameof(First));

        public void Second() => Calls.Add(nameof(Second));
    }

    private sealed class Holder : Behaviour
    {
        public SceneEvent Event = new();
    }
}
