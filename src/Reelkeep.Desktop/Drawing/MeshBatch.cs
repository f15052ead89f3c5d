using System.Numerics;
using System.Runtime.InteropServices;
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
    private Matrix4x4[] still = new Matrix4x4[16];
    private float[] stillDepth = new float[16];
    private Matrix4x4[] stillBefore = new Matrix4x4[16];
    private int stillBeforeCount = -1;
    private Vector3 stillEye;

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

    /// <summary>The baked meshes of the opaque instances that stood still, kept on the card between frames; made on first use.</summary>
    public MergedBatch? MergedStill { get; set; }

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

    /// <summary>Opaque instances added as standing still (see <see cref="Add"/>), kept apart from <see cref="Opaque"/>.</summary>
    public int StillCount { get; private set; }

    public Span<Matrix4x4> Opaque => opaque.AsSpan(0, OpaqueCount);

    /// <summary>The still opaque instances, nearest first once <see cref="SettleStill"/> has found them changed.</summary>
    public Span<Matrix4x4> Still => still.AsSpan(0, StillCount);

    public Span<Matrix4x4> Transparent => transparent.AsSpan(0, TransparentCount);

    public void Clear()
    {
        OpaqueCount = 0;
        TransparentCount = 0;
        StillCount = 0;
    }

    /// <param name="depth">How far the instance lies from the eye (any measure that grows with distance): opaque instances are drawn nearest first.</param>
    /// <param name="isStill">
    /// The instance has not moved nor changed colour for a while: opaque ones go to <see cref="Still"/>, whose
    /// baked meshes are made again only when something among them changes.
    /// </param>
    public void Add(in Matrix4x4 world, Engine.Color color, float depth = 0f, bool isStill = false)
    {
        if (isStill && color.A >= 0.999f)
        {
            if (StillCount == stillDepth.Length)
            {
                Array.Resize(ref stillDepth, stillDepth.Length * 2);
            }

            stillDepth[StillCount] = depth;
            Push(ref still, StillCount++, world, color);
        }
        else if (color.A >= 0.999f)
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
    /// Whether the still instances differ from those of the last call (in number, order, place or colour) or
    /// the eye has moved, which changes the faces a baked box keeps. Only then are they sorted nearest first;
    /// otherwise the meshes baked from them before still hold and need neither baking nor uploading.
    /// </summary>
    public bool SettleStill(Vector3 eye)
    {
        // Compared before sorting: the order they were added in is the renderers' own, stable between frames.
        var now = still.AsSpan(0, StillCount);
        if (StillCount == stillBeforeCount && eye == stillEye
            && MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(stillBefore.AsSpan(0, stillBeforeCount))))
        {
            return false;
        }

        if (stillBefore.Length < StillCount)
        {
            Array.Resize(ref stillBefore, still.Length);
        }

        now.CopyTo(stillBefore);
        stillBeforeCount = StillCount;
        stillEye = eye;
        if (StillCount > 1)
        {
            Array.Sort(stillDepth, still, 0, StillCount);
        }

        return true;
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
        MergedStill?.Dispose();
        MergedTransparent?.Dispose();
    }
}
