using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward (+z), with +x to the right of the picture and
/// +y up. <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> are the very matrices the host draws
/// with, so a point placed by <see cref="WorldToScreenPoint"/> lands where the picture shows it.
/// Matrices follow System.Numerics (row vectors: v × View × Projection); view space is the usual one of
/// the graphics driver (camera looking down −z), and clip depth runs from −1 at the near plane to 1 at the far.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly RenderList<Camera> Live = new(static c => c.slot - 1, static (c, s) => c.slot = s + 1, ordered: true);

    [NonSerialized] private int slot;

    static Camera() => EngineReset.Register(static () => Live.Clear());

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>What the screen is cleared to where nothing is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.9f);

    /// <summary>Colour that surfaces fade to between <see cref="FogStart"/> and <see cref="FogEnd"/> (distances from the camera).</summary>
    public Color FogColor { get; set; } = new(0.55f, 0.75f, 0.9f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 200f;

    /// <summary>
    /// The camera the game looks through: the first enabled camera on an object tagged "MainCamera", or else
    /// the first enabled camera; null when the scene has none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < Live.Count; i++)
            {
                var c = Live[i];
                if (c.SceneObject.Tag == MainCameraTag)
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Every enabled camera, in no particular order.</summary>
    public static RenderList<Camera> All => Live;

    /// <summary>World to view space: the camera's position and rotation undone (scale is ignored).</summary>
    public Matrix4x4 ViewMatrix => BuildView(Transform.Position, Transform.Rotation);

    /// <summary>View to clip space for a picture of the given width ÷ height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => BuildProjection(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>
    /// Screen pixels of a world point for a screen of <see cref="Screen.Width"/> × <see cref="Screen.Height"/>:
    /// x from the left edge, y from the BOTTOM edge (up is positive, as in the UI's anchored positions), z the
    /// distance in world units in front of the camera (negative behind it). Pointer positions, by contrast,
    /// count y from the top: see <see cref="WorldToPointerPoint"/>.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (ndc, depth) = Project(world);
        return new Vector3((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height, depth);
    }

    /// <summary>As <see cref="WorldToScreenPoint"/>, but y counted down from the top edge like <see cref="Input.PointerPosition"/>.</summary>
    public Vector3 WorldToPointerPoint(Vector3 world)
    {
        var (ndc, depth) = Project(world);
        return new Vector3((ndc.X * 0.5f + 0.5f) * Screen.Width, (0.5f - ndc.Y * 0.5f) * Screen.Height, depth);
    }

    private (Vector3 Ndc, float Depth) Project(Vector3 world)
    {
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        var view = ViewMatrix;
        var viewPos = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(viewPos, 1f), ProjectionMatrix(aspect));
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return (new Vector3(clip.X / w, clip.Y / w, clip.Z / w), -viewPos.Z);
    }

    internal static Matrix4x4 BuildView(Vector3 position, Quaternion rotation)
    {
        var r = Vector3.Transform(EngineMath.Right, rotation);
        var u = Vector3.Transform(EngineMath.Up, rotation);
        var f = Vector3.Transform(EngineMath.Forward, rotation);
        // Rows of the inverse rotation, with forward negated into the driver's −z viewing direction.
        return new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(position, r), -Vector3.Dot(position, u), Vector3.Dot(position, f), 1f);
    }

    internal static Matrix4x4 BuildProjection(float fovDegrees, float aspect, float near, float far)
    {
        if (aspect <= 0f || float.IsNaN(aspect))
        {
            aspect = 1f;
        }

        float fov = EngineMath.Clamp(fovDegrees, 1f, 179f) * EngineMath.Deg2Rad;
        float n = MathF.Max(near, 1e-4f);
        float fa = MathF.Max(far, n * 1.001f);
        float focal = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            focal / aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (fa + n) / (n - fa), -1f,
            0f, 0f, 2f * fa * n / (n - fa), 0f);
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
