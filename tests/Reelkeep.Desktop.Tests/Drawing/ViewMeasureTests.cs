using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Drawing;

public class ViewMeasureTests
{
    // A 40° camera ten units in front of the origin, drawing 540 × 960: at the origin one unit is about 132 pixels,
    // so a unit sphere scaled by s has a radius of about 66 s pixels there.
    private static ViewMeasure Measure()
    {
        var o = new SceneObject("Camera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        o.Transform.Position = new Vector3(0, 0, -10);
        o.Transform.LookAt(Vector3.Zero);
        var m = new ViewMeasure();
        m.Set(cam, 540, 960);
        return m;
    }

    [Theory]
    // shape, scale x, y, z, detail: 14 pixels of radius and more full, 8 and more coarse, below that coarsest
    [InlineData(PrimitiveMesh.Sphere, 0.22f, 0.22f, 0.22f, ShapeDetail.Full)]
    [InlineData(PrimitiveMesh.Sphere, 0.20f, 0.20f, 0.20f, ShapeDetail.Low)]
    [InlineData(PrimitiveMesh.Sphere, 0.13f, 0.13f, 0.13f, ShapeDetail.Low)]
    [InlineData(PrimitiveMesh.Sphere, 0.11f, 0.11f, 0.11f, ShapeDetail.Tiny)]
    [InlineData(PrimitiveMesh.Sphere, 0.05f, 10f, 0.05f, ShapeDetail.Full)] // a sphere counts its longest axis
    [InlineData(PrimitiveMesh.Cylinder, 0.05f, 10f, 0.05f, ShapeDetail.Tiny)] // a shaft only its width
    [InlineData(PrimitiveMesh.Cone, 0.16f, 10f, 0.16f, ShapeDetail.Low)]
    [InlineData(PrimitiveMesh.Cylinder, 0.3f, 0.1f, 0.1f, ShapeDetail.Full)]
    public void Detail_follows_the_radius_in_pixels(PrimitiveMesh kind, float x, float y, float z, ShapeDetail expected)
    {
        using var run = new HeadlessRunner();
        var m = Measure();

        Assert.Equal(expected, m.Detail(Matrix4x4.CreateScale(x, y, z), kind));
        // Twice as far, half the pixels.
        var far = Matrix4x4.CreateScale(x * 2f, y * 2f, z * 2f) * Matrix4x4.CreateTranslation(0, 0, 10);
        Assert.Equal(expected, m.Detail(far, kind));
    }

    [Theory]
    // centre, scale, in view: the view is about 2.05 units wide either side and 3.64 high at the origin
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(2.9f, 0f, 0f, 1f, true)] // its bounding sphere still reaches in
    [InlineData(3.7f, 0f, 0f, 1f, false)]
    [InlineData(3.7f, 0f, 0f, 2f, true)] // a larger one does
    [InlineData(0f, 4.5f, 0f, 1f, true)]
    [InlineData(0f, 5.5f, 0f, 1f, false)]
    [InlineData(0f, 0f, -25f, 1f, false)] // behind the camera
    public void Shapes_outside_the_view_by_more_than_their_size_are_left_out(float x, float y, float z, float scale, bool expected)
    {
        using var run = new HeadlessRunner();
        var m = Measure();

        Assert.Equal(expected, m.InView(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z)));
    }
}
