using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Drawing;

/// <summary>
/// Replays what the GPU does with the matrices the drawing layer hands to Raylib (Raylib reads a matrix's
/// fields as rows of column-vector math, multiplies projection × model-view × point, and the viewport maps
/// clip space to window pixels) and checks that it lands where the engine's world-to-screen says.
/// </summary>
public class DrawingProjectionTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Rows of column-vector math, the way Raylib reads the matrix it is given.
    private static Vector4 Apply(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    private static Vector2 DrawnAt(SceneMatrices m, Vector3 world)
    {
        var clip = Apply(m.RaylibProjection, Apply(m.RaylibView, new Vector4(world, 1f)));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        // Window pixels with the origin at the top left, as the pointer counts them.
        return new Vector2((ndc.X + 1f) * 0.5f * Width, (1f - ndc.Y) * 0.5f * Height);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-2f, 1f, 4f)]
    [InlineData(5f, 2f, -3f)]
    public void DrawingPutsAWorldPointWhereWorldToScreenSaysIs(float x, float y, float z)
    {
        using var run = new HeadlessRunner();
        Screen.Width = Width;
        Screen.Height = Height;
        var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        o.Transform.Position = new Vector3(0f, 24f, -15f);
        o.Transform.LookAt(new Vector3(0f, 0f, 1.5f));

        var point = new Vector3(x, y, z);
        var drawn = DrawnAt(SceneMatrices.For(camera, Width, Height), point);
        var expected = camera.WorldToPointerPoint(point);
        Assert.Equal(expected.X, drawn.X, 1);
        Assert.Equal(expected.Y, drawn.Y, 1);
    }

    [Fact]
    public void Picture_is_not_mirrored()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("Camera");
        var camera = o.AddComponent<Camera>();
        o.Transform.Position = new Vector3(0f, 10f, -10f);
        o.Transform.LookAt(Vector3.Zero);
        var m = SceneMatrices.For(camera, Width, Height);

        // Seen from the south: east (+x) on the right, north (+z) towards the top of the window.
        Assert.True(DrawnAt(m, new Vector3(2f, 0f, 0f)).X > Width / 2f + 10f);
        Assert.True(DrawnAt(m, new Vector3(0f, 0f, 2f)).Y < Height / 2f - 10f);
    }

    [Fact]
    public void Packed_instance_unpacks_to_the_same_transform_and_colour()
    {
        var world = Matrix4x4.CreateScale(1f, 2f, 3f)
            * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f))
            * Matrix4x4.CreateTranslation(4f, -5f, 6f);
        var colour = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var packed = MeshBatch.Pack(world, colour);

        // The shader's instance matrix has Raylib's rows as its rows; colour sits in the bottom row.
        var tint = new Color(packed.M41, packed.M42, packed.M43, packed.M44);
        var model = packed;
        model.M41 = 0f;
        model.M42 = 0f;
        model.M43 = 0f;
        model.M44 = 1f;
        var p = new Vector3(0.5f, -1f, 2f);
        var moved = Apply(model, new Vector4(p, 1f));

        Assert.Equal(colour, tint);
        var expected = Vector3.Transform(p, world);
        Assert.Equal(expected.X, moved.X, 4);
        Assert.Equal(expected.Y, moved.Y, 4);
        Assert.Equal(expected.Z, moved.Z, 4);
        Assert.Equal(1f, moved.W, 6);
    }
}
