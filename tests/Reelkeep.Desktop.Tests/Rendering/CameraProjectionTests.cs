/*
 * Checks how Camera maps world points to the screen and which camera Camera.Main picks. Each test
 * opens a HeadlessRunner before making scene objects, and the projection tests then set the screen
 * to 540 × 960, on which their expected pixels depend. MakeCamera builds the tagged camera they
 * share.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Rendering;

public class CameraProjectionTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 target, float fov = 40f)
    {
        var o = new SceneObject("Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        return cam;
    }

    [Fact]
    public void Looks_at_target_in_the_middle_and_keeps_right_on_the_right_and_up_on_top()
    {
        using var run = new HeadlessRunner();
        Screen.Width = 540;
        Screen.Height = 960;
        var cam = MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        // Z is the depth in world units: from (0, 10, -10) to the origin that is √200, about
        // 14.14.
        Assert.Equal(MathF.Sqrt(200f), centre.Z, 3);

        // Seen from the south, +x is the right of the picture and the far side (+z) is its top.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var far = cam.WorldToScreenPoint(new Vector3(0, 0, 2));
        Assert.True(right.X > 300f, $"+x drawn at {right.X}");
        Assert.Equal(480f, right.Y, 1);
        Assert.True(far.Y > 500f, $"+z drawn at y {far.Y}");
        // Screen points count y up from the bottom and pointer points count it down from the top,
        // so the two add up to the height.
        Assert.Equal(960f - far.Y, cam.WorldToPointerPoint(new Vector3(0, 0, 2)).Y, 2);

        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 10, -20)).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void Field_of_view_is_vertical_and_reaches_the_top_edge()
    {
        using var run = new HeadlessRunner();
        Screen.Width = 540;
        Screen.Height = 960;
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1), fov: 90f);

        // At 90° the top edge is as far up as the point is ahead; the side edge scales with the aspect ratio.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 5, 5)).Y, 1);
        // Five units ahead, the side edge is 5 × 540 / 960 = 2.8125 units away.
        Assert.Equal(540f, cam.WorldToScreenPoint(new Vector3(5f * 540f / 960f, 0, 5)).X, 1);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        using var run = new HeadlessRunner();
        // The untagged camera is made first, so creation order alone would pick it; the tag has to
        // win.
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        var tagged = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(tagged, Camera.Main);

        tagged.SceneObject.SetActive(false);
        // Without an active tagged camera the choice falls back to an untagged one, and to null
        // when none is left.
        Assert.Same(plain, Camera.Main);
        plain.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
