/*
 * Checks how anchors, sizes and offsets in canvas units become pixel rects, with y counted from
 * the bottom of the screen. Trees are built with UIFixture under a headless runner, and the tests
 * read WorldRect after setting the window size or changing a transform. The expected values
 * multiply units by the canvas scale, except under a pixel-space parent.
 */
using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Engine.Tests.UI;

public class RectLayoutTests
{
    // A portrait window of the reference shape, a wide one (scaled by height) and a narrow one (by width).
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(540, 1200, 0.5f)]
    public void Canvas_scale_matches_width_or_height_by_window_shape(int w, int h, float scale)
    {
        // The cases fit the smaller of the two ratios to a 1080 × 1920 reference: 540 × 1200 gives
        // 0.5 by width against 0.625 by height, so 0.5 is used.
        Assert.Equal(scale, Canvas.ComputeScale(w, h, Canvas.DefaultReferenceResolution), 4);
    }

    [Theory]
    [InlineData(540, 960, 5f, 10f, 520f, 930f, 365f, 835f)]
    [InlineData(1920, 1080, 5.625f, 11.25f, 1897.5f, 1046.25f, 1723.125f, 939.375f)]
    public void Stretched_and_point_anchors_follow_the_window(int w, int h, float sx, float sy, float sw, float sh, float px, float py)
    {
        using var run = new HeadlessRunner();
        Screen.Width = w;
        Screen.Height = h;
        var canvas = UIFixture.Canvas();
        var stretched = new SceneObject("Stretched");
        stretched.Transform.SetParent(canvas.Transform, false);
        var srt = stretched.AddComponent<RectTransform>();
        // At scale 0.5 the rect starts at (5, 10) and measures 540 - 40 × 0.5 = 520 by 960 - 60 ×
        // 0.5 = 930.
        srt.SetStretch(left: 10, bottom: 20, right: 30, top: 40);
        // Top-right corner, 150 units in from both edges, 200 × 100 units.
        var point = UIFixture.Rect(canvas, "Point", Vector2.One, new Vector2(200, 100), new Vector2(-150, -150));

        AssertRect(new Rect(sx, sy, sw, sh), srt.WorldRect);
        float s = w == 540 ? 0.5f : 0.5625f;
        // The right edge lies 75 px in from 540 and the rect is 100 px wide, so x is 365; likewise
        // y is 960 - 75 - 50 = 835.
        AssertRect(new Rect(px, py, 200 * s, 100 * s), point.WorldRect);
    }

    [Fact]
    public void Cached_rects_follow_screen_parent_scale_and_layout_changes()
    {
        using var run = new HeadlessRunner();
        var canvas = UIFixture.Canvas();
        var parent = UIFixture.Rect(canvas, "Parent", new Vector2(0.5f), new Vector2(400, 400), Vector2.Zero);
        var child = UIFixture.Rect(parent.SceneObject, "Child", Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        // Reading the rect before each change gives a cache something to hold, so a missed
        // invalidation would return the old numbers at the next check.
        AssertRect(new Rect(170, 380, 50, 50), child.WorldRect);

        // 100 units are 50 px, and the child moves along with its parent.
        parent.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new Rect(220, 380, 50, 50), child.WorldRect);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaled around the parent's pivot: its rect doubles to 400 px, the child's offset and size double.
        AssertRect(new Rect(120, 280, 100, 100), child.WorldRect);

        // The canvas scale goes from 0.5 to 1: the parent's centre is now at 640 and its width 800
        // px, so its left edge is at 240.
        Screen.Width = 1080;
        Screen.Height = 1920;
        AssertRect(new Rect(240, 560, 200, 200), child.WorldRect);
    }

    [Fact]
    public void Pixel_space_children_are_laid_out_in_screen_pixels_from_the_centre()
    {
        using var run = new HeadlessRunner();
        var canvas = UIFixture.Canvas();
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(canvas.Transform, false);
        var hrt = holder.AddComponent<RectTransform>();
        hrt.SetStretch();
        hrt.PixelSpace = true;
        var coin = UIFixture.Rect(holder, "Coin", new Vector2(0.5f), new Vector2(40, 40), new Vector2(120, -30));
        // Size and offset are taken as pixels, without the 0.5 canvas scale, which would have made
        // the coin 20 px wide.
        AssertRect(new Rect(270 + 120 - 20, 480 - 30 - 20, 40, 40), coin.WorldRect);
    }

    /// <summary>
    /// Compares to two decimals because scaled float coordinates need not be exact, and part by
    /// part so a failure shows which value is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
