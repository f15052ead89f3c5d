using System.Numerics;
using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// The meshes the drawing layer draws with: every built-in shape at its levels of detail (uploaded to the card,
/// and kept as data for baking on the CPU), the choice between them by size on screen, and the mesh and texture
/// files of the content, each loaded once. Owns all of them and frees them on disposal.
/// </summary>
internal sealed class PrimitiveLibrary : IDisposable
{
    private readonly Mesh[][] full;
    private readonly MeshData[] fullData;
    private readonly Mesh[]?[] low;
    private readonly MeshData?[] lowData;
    private readonly Mesh[]?[] tiny;
    private readonly MeshData?[] tinyData;
    private readonly Dictionary<string, Mesh[]> loadedMeshes = new();
    private readonly Dictionary<string, Texture2D> loadedTextures = new();

    /// <summary>Builds and uploads every built-in shape at every level of detail it has.</summary>
    public PrimitiveLibrary()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        full = new Mesh[kinds.Length][];
        fullData = new MeshData[kinds.Length];
        low = new Mesh[kinds.Length][];
        lowData = new MeshData?[kinds.Length];
        tiny = new Mesh[kinds.Length][];
        tinyData = new MeshData?[kinds.Length];
        foreach (var kind in kinds)
        {
            var data = PrimitiveMeshes.Build(kind);
            fullData[(int)kind] = data;
            full[(int)kind] = [GpuMesh.Upload(data)];
            if (PrimitiveMeshes.HasLowDetail(kind))
            {
                var coarse = PrimitiveMeshes.Build(kind, lowDetail: true);
                lowData[(int)kind] = coarse;
                low[(int)kind] = [GpuMesh.Upload(coarse)];
            }

            if (PrimitiveMeshes.HasTinyDetail(kind))
            {
                var coarsest = PrimitiveMeshes.BuildTiny(kind);
                tinyData[(int)kind] = coarsest;
                tiny[(int)kind] = [GpuMesh.Upload(coarsest)];
            }
        }
    }

    /// <summary>The view the detail and the culling are measured against; set it once per frame.</summary>
    public ViewMeasure View { get; } = new();

    /// <summary>The uploaded meshes of a built-in shape at <paramref name="detail"/>; null when it has no such version.</summary>
    public Mesh[]? Meshes(PrimitiveMesh kind, ShapeDetail detail = ShapeDetail.Full) => detail switch
    {
        ShapeDetail.Full => full[(int)kind],
        ShapeDetail.Low => low[(int)kind],
        _ => tiny[(int)kind],
    };

    /// <summary>The triangles of a built-in shape at <paramref name="detail"/>, for baking; null when it has no such version.</summary>
    public MeshData? Data(PrimitiveMesh kind, ShapeDetail detail = ShapeDetail.Full) => detail switch
    {
        ShapeDetail.Full => fullData[(int)kind],
        ShapeDetail.Low => lowData[(int)kind],
        _ => tinyData[(int)kind],
    };

    /// <summary>The meshes a primitive renderer is drawn with this frame (the coarse ones when it is small on screen).</summary>
    public Mesh[] MeshesFor(MeshRenderer r, in Matrix4x4 world)
    {
        if (r.MeshPath != null || low[(int)r.Mesh] is not { } coarse)
        {
            return full[(int)r.Mesh];
        }

        return View.Detail(world, r.Mesh) switch
        {
            ShapeDetail.Full => full[(int)r.Mesh],
            ShapeDetail.Tiny when tiny[(int)r.Mesh] is { } coarsest => coarsest,
            _ => coarse,
        };
    }

    /// <summary>The meshes of a model file of the content, loaded on first use; a missing file is drawn as a cube.</summary>
    public Mesh[] LoadMesh(string path)
    {
        if (loadedMeshes.TryGetValue(path, out var meshes))
        {
            return meshes;
        }

        string file = ContentPaths.Resolve(path);
        if (File.Exists(file))
        {
            var model = Raylib.LoadModel(file);
            meshes = new Mesh[model.MeshCount];
            unsafe
            {
                for (int i = 0; i < model.MeshCount; i++)
                {
                    meshes[i] = model.Meshes[i];
                }
            }
        }
        else
        {
            Log.Warning($"Mesh file not found: {path}; drawing a cube in its place.");
            meshes = full[(int)PrimitiveMesh.Cube];
        }

        loadedMeshes.Add(path, meshes);
        return meshes;
    }

    /// <summary>A texture file of the content with its mipmaps, loaded on first use; null when the file is missing.</summary>
    public Texture2D? LoadTexture(string path)
    {
        if (loadedTextures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        string file = ContentPaths.Resolve(path);
        if (!File.Exists(file))
        {
            Log.Warning($"Texture file not found: {path}; drawing the plain colour.");
            return null;
        }

        texture = Raylib.LoadTexture(file);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        loadedTextures.Add(path, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var set in full)
        {
            foreach (var mesh in set)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        foreach (var set in tiny)
        {
            foreach (var mesh in set ?? [])
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        foreach (var set in low)
        {
            foreach (var mesh in set ?? [])
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        foreach (var t in loadedTextures.Values)
        {
            Raylib.UnloadTexture(t);
        }
    }
}
