using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A soft dark disc on the ground under its object: grounds units, towers and props at almost no cost. It
/// follows the object's position in x and z and stays on the ground plane whatever the object's height.
/// </summary>
public sealed class ShadowBlob : Component
{
    private static readonly RenderList<ShadowBlob> Live = new(static b => b.slot - 1, static (b, s) => b.slot = s + 1);

    [NonSerialized] private int slot;

    static ShadowBlob() => EngineReset.Register(static () => Live.Clear());

    /// <summary>Radius of the disc in world units, multiplied by the object's largest horizontal scale.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre, 0 to 1; the edge fades to nothing.</summary>
    public float Opacity { get; set; } = 0.35f;

    /// <summary>Height of the ground the disc lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Offset of the disc's centre from the object's position, in world x and z.</summary>
    public Vector2 Offset { get; set; }

    public static RenderList<ShadowBlob> All => Live;

    /// <summary>The disc's centre on the ground and its world radius, as the drawing layer draws it.</summary>
    public (Vector3 Center, float Radius) Footprint
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            return (new Vector3(p.X + Offset.X, GroundHeight, p.Z + Offset.Y), Radius * scale);
        }
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
