using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// Light from far away shining along its transform's forward, plus the ambient light that fills the shade.
/// The drawing layer lights the scene with the first enabled one.
/// </summary>
public sealed class DirectionalLight : Component
{
    private static readonly RenderList<DirectionalLight> Live = new(static l => l.slot - 1, static (l, s) => l.slot = s + 1, ordered: true);

    [NonSerialized] private int slot;

    static DirectionalLight() => EngineReset.Register(static () => Live.Clear());

    public Color Color { get; set; } = new(1f, 0.95f, 0.85f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface whatever way it faces.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.6f);

    /// <summary>Darkness of shadows and shadow discs: 0 none, 1 black.</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>The way the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light of the scene: the first enabled directional light, or null.</summary>
    public static DirectionalLight? Main => Live.Count > 0 ? Live[0] : null;

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
