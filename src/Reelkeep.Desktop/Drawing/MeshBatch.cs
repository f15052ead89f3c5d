using System.Numerics;
using Raylib_cs;

namespace Reelkeep.Desktop;

/// <summary>
/// Everything drawn with one mesh, one texture and one shading mode in a frame: the instance matrices
/// (colour packed into each) collected from the renderers, opaque and see-through kept apart.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    private Matrix4x4[] opaque = new Matrix4x4[16];
    private float[] opaqueDepth = new float[16];
    private Matrix4x4[] transparent = new Matrix4x4[4];

    public MeshBatch(Mesh[] meshes, Material material, bool lit, MeshData? source = null)
    {
        Meshes = meshes;
        Material = material;
        Lit = lit;
        Source = source;
    }

    /// <summary>The mesh's triangles on the CPU, for baking instances into world space; null for loaded meshes.</summary>
    public MeshData? Source { get; }

    /// <summary>The baked meshes of the opaque instances, made on first use.</summary>
    public MergedBatch? MergedOpaque { get; set; }

    /// <summary>The baked meshes of the see-through instances, made on first use.</summary>
    public MergedBatch? MergedTransparent { get; set; }

    public Mesh[] Meshes { get; }

    /// <summary>The batch of the same shape's coarse version, for instances that cover few pixels; null when it has none.</summary>
    public MeshBatch? LowDetail { get; set; }

    /// <summary>The batch of the shape's coarsest version, for instances only a few pixels across; null when it has none.</summary>
    public MeshBatch? Tiny { get; set; }

    /// <summary>The batch of the same mesh for huge instances, drawn after all other opaque ones; made on first use.</summary>
    public MeshBatch? Backdrop { get; set; }

    public Material Material { get; }

    /// <summary>Whether the material carries a texture of its own (else the plain white one).</summary>
    public bool Textured { get; init; }

    public bool Lit { get; }

    public int OpaqueCount { get; private set; }

    public int TransparentCount { get; private set; }

    public Span<Matrix4x4> Opaque => opaque.AsSpan(0, OpaqueCount);

    public Span<Matrix4x4> Transparent => transparent.AsSpan(0, TransparentCount);

    public void Clear()
    {
        OpaqueCount = 0;
        TransparentCount = 0;
    }

    /// <param name="depth">How far the instance lies from the eye (any measure that grows with distance): opaque instances are drawn nearest first.</param>
    public void Add(in Matrix4x4 world, Engine.Color color, float depth = 0f)
    {
        if (color.A >= 0.999f)
        {
            if (OpaqueCount == opaqueDepth.Length)
            {
                Array.Resize(ref opaqueDepth, opaqueDepth.Length * 2);
            }

            opaqueDepth[OpaqueCount] = depth;
            Push(ref opaque, OpaqueCount++, world, color);
        }
        else if (color.A > 0.001f)
        {
            Push(ref transparent, TransparentCount++, world, color);
        }
    }

    /// <summary>
    /// Puts the opaque instances nearest first. A software renderer tests depth before it shades, so whatever
    /// lies behind something already drawn costs it next to nothing.
    /// </summary>
    public void SortOpaqueNearFirst()
    {
        if (OpaqueCount > 1)
        {
            Array.Sort(opaqueDepth, opaque, 0, OpaqueCount);
        }
    }

    /// <summary>
    /// Stores the transposed world matrix (Raylib reads column-major) with the colour in its bottom row,
    /// which an affine transform does not use; the shader puts (0, 0, 0, 1) back.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Engine.Color color)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = color.R;
        t.M42 = color.G;
        t.M43 = color.B;
        t.M44 = color.A;
        return t;
    }

    private static void Push(ref Matrix4x4[] buffer, int index, in Matrix4x4 world, Engine.Color color)
    {
        if (index == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[index] = Pack(world, color);
    }

    public void Dispose()
    {
        MergedOpaque?.Dispose();
        MergedTransparent?.Dispose();
    }
}
