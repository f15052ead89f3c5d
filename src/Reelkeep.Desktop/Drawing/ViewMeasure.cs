using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// Measures unit shapes placed by a world matrix against one view: whether their bounding sphere touches the view,
/// and how many pixels their round part covers, which picks the detail they are drawn with. Pure arithmetic on
/// the camera, the picture size and the matrix, measured with squared lengths so no instance costs a square root.
/// </summary>
internal sealed class ViewMeasure
{
    /// <summary>Round shapes whose on-screen radius is below this many pixels are drawn with their coarse version.</summary>
    public const float LowDetailPixels = 14f;

    /// <summary>Below this many pixels of radius the coarsest version will do.</summary>
    public const float TinyPixels = 8f;

    private readonly Vector4[] planes = new Vector4[4];
    private float lowLimit;
    private float tinyLimit;

    /// <summary>Where the camera stands.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>Measures against <paramref name="camera"/> drawing a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Set(Camera camera, int width, int height)
    {
        SetPlanes(SceneMatrices.For(camera, width, height));
        Eye = camera.Transform.Position;
        float focal = 1f / MathF.Tan(EngineMath.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EngineMath.Deg2Rad);
        float pixelsPerUnit = focal * height * 0.5f;
        lowLimit = LowDetailPixels * LowDetailPixels / (pixelsPerUnit * pixelsPerUnit);
        tinyLimit = TinyPixels * TinyPixels / (pixelsPerUnit * pixelsPerUnit);
    }

    /// <summary>
    /// The detail a unit shape of <paramref name="kind"/> placed by <paramref name="world"/> needs. The segments of a
    /// cylinder or cone go round its y axis, so only its width counts: a long thin spear shaft needs no more of them
    /// than its thickness shows. Shapes without coarser versions are left to the caller.
    /// </summary>
    public ShapeDetail Detail(in Matrix4x4 world, PrimitiveMesh kind)
    {
        float size = RoundSize2(world, kind);
        float distance2 = Vector3.DistanceSquared(world.Translation, Eye);
        return size < lowLimit * distance2 ? size < tinyLimit * distance2 ? ShapeDetail.Tiny : ShapeDetail.Low : ShapeDetail.Full;
    }

    /// <summary>Whether a unit shape placed by <paramref name="world"/> may show: its bounding sphere touches the view.</summary>
    public bool InView(in Matrix4x4 world)
    {
        // The unit shapes fit in a sphere of radius one along their longest scaled axis (the capsule is two tall).
        float radius = MathF.Sqrt(MaxAxis2(world));
        var c = new Vector4(world.M41, world.M42, world.M43, 1f);
        for (int i = 0; i < planes.Length; i++)
        {
            if (Vector4.Dot(planes[i], c) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The squared length of the longest scaled axis of <paramref name="m"/>.</summary>
    public static float MaxAxis2(in Matrix4x4 m) => MathF.Max(MathF.Max(Row(m, 0), Row(m, 1)), Row(m, 2));

    /// <summary>The squared radius that decides the detail (the unit shapes reach half a unit along each scaled axis).</summary>
    private static float RoundSize2(in Matrix4x4 world, PrimitiveMesh kind) =>
        (kind is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? MathF.Max(Row(world, 0), Row(world, 2)) : MaxAxis2(world)) * 0.25f;

    private static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    /// <summary>
    /// The four side planes of the view (near and far are left out: the fog hides the far edge) from the camera's
    /// view × projection, each as (normal, distance) facing inwards.
    /// </summary>
    private void SetPlanes(in SceneMatrices m)
    {
        var vp = m.View * m.Projection;
        var c0 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c1 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = NormalizePlane(c3 + c0);
        planes[1] = NormalizePlane(c3 - c0);
        planes[2] = NormalizePlane(c3 + c1);
        planes[3] = NormalizePlane(c3 - c1);
    }

    private static Vector4 NormalizePlane(Vector4 p)
    {
        float length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 1e-12f ? p / length : p;
    }
}
