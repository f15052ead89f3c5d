namespace Reelkeep.Engine;

/// <summary>
/// Draws a mesh at its transform's world matrix: one of the built-in primitives, or a mesh file from the
/// content folder when <see cref="MeshPath"/> is set. The host's drawing layer groups renderers that share a
/// mesh and texture into one instanced draw, so a colour costs nothing extra.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly RenderList<MeshRenderer> Live = new(static r => r.slot - 1, static (r, s) => r.slot = s + 1);

    [NonSerialized] private int slot;
    [NonSerialized] private object? hostData;
    private PrimitiveMesh mesh = PrimitiveMesh.Cube;
    private string? meshPath;
    private string? texturePath;

    static MeshRenderer() => EngineReset.Register(static () => Live.Clear());

    /// <summary>The renderers that are enabled on active objects, in no particular order.</summary>
    public static RenderList<MeshRenderer> All => Live;

    public PrimitiveMesh Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            hostData = null;
        }
    }

    /// <summary>A mesh file under the content folder (for example "Meshes/barrel.obj"); overrides <see cref="Mesh"/>.</summary>
    public string? MeshPath
    {
        get => meshPath;
        set
        {
            meshPath = string.IsNullOrEmpty(value) ? null : value;
            hostData = null;
        }
    }

    /// <summary>An image under the content folder multiplied with <see cref="Color"/>; none draws the plain colour.</summary>
    public string? TexturePath
    {
        get => texturePath;
        set
        {
            texturePath = string.IsNullOrEmpty(value) ? null : value;
            hostData = null;
        }
    }

    /// <summary>Surface colour; an alpha below 1 draws the mesh see-through, after the opaque ones.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the mesh darkens what lies beneath it in the light's shadow.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Whether the light and shadows shade the surface; unlit surfaces show their flat colour (markers, glows).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>
    /// What the host's drawing layer remembers about this renderer (its resolved mesh batch). Changing the mesh
    /// or the texture clears it; copies of a template start without it.
    /// </summary>
    public object? HostData
    {
        get => hostData;
        set => hostData = value;
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
