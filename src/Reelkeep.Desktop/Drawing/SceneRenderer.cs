using System.Numerics;
using Raylib_cs;
using Reelkeep.Engine;
using EColor = Reelkeep.Engine.Color;

namespace Reelkeep.Desktop;

/// <summary>
/// Draws the scene's render components with the main camera: mesh renderers grouped into instanced batches
/// under our lit shader, then shadow discs, then see-through meshes and effects. Nothing here allocates once
/// the batches have grown to the scene's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowLift = 0.02f;

    /// <summary>Round shapes whose on-screen radius is below this many pixels are drawn with their coarse version.</summary>
    public const float LowDetailPixels = 14f;

    private readonly Dictionary<BatchKey, MeshBatch> batchByKey = new();
    private readonly List<MeshBatch> batches = new();
    private readonly Dictionary<string, Mesh[]> loadedMeshes = new();
    private readonly Dictionary<string, Texture2D> loadedTextures = new();
    private readonly Mesh[][] primitives;
    private readonly Mesh[]?[] lowPrimitives;
    private Vector3 eye;
    private float lowLimit;
    private readonly Shader litShader;
    private readonly Shader blobShader;
    private readonly Material baseMaterial;
    private readonly Material blobMaterial;
    private readonly MeshBatch blobs;
    private readonly int locLightDir;
    private readonly int locLightColor;
    private readonly int locAmbient;
    private readonly int locCameraPos;
    private readonly int locFogColor;
    private readonly int locFogRange;
    private readonly int locLit;

    public SceneRenderer()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        primitives = new Mesh[kinds.Length][];
        lowPrimitives = new Mesh[kinds.Length][];
        foreach (var kind in kinds)
        {
            primitives[(int)kind] = [GpuMesh.Upload(PrimitiveMeshes.Build(kind))];
            if (PrimitiveMeshes.HasLowDetail(kind))
            {
                lowPrimitives[(int)kind] = [GpuMesh.Upload(PrimitiveMeshes.Build(kind, lowDetail: true))];
            }
        }

        litShader = LoadInstancedShader(ShaderSources.LitVertex, ShaderSources.LitFragment);
        blobShader = LoadInstancedShader(ShaderSources.BlobVertex, ShaderSources.BlobFragment);
        locLightDir = Raylib.GetShaderLocation(litShader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(litShader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(litShader, "ambientColor");
        locCameraPos = Raylib.GetShaderLocation(litShader, "cameraPos");
        locFogColor = Raylib.GetShaderLocation(litShader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(litShader, "fogRange");
        locLit = Raylib.GetShaderLocation(litShader, "litAmount");
        baseMaterial = Raylib.LoadMaterialDefault();
        baseMaterial.Shader = litShader;
        blobMaterial = Raylib.LoadMaterialDefault();
        blobMaterial.Shader = blobShader;
        blobs = new MeshBatch(primitives[(int)PrimitiveMesh.Plane], blobMaterial, lit: false);
    }

    /// <summary>Particles and trails, drawn see-through after the meshes.</summary>
    public ISceneLayer? Effects { get; set; }

    /// <summary>Hit flashes and other per-object colour changes layered over the renderers' own colours.</summary>
    public IColorOverride? ColorOverride { get; set; }

    /// <summary>Instances drawn in the last frame (for the benchmark and the log).</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The uploaded meshes of a built-in shape.</summary>
    public Mesh[] Primitive(PrimitiveMesh kind) => primitives[(int)kind];

    /// <summary>Clears to the camera's background and draws the scene; without a camera only the clear happens.</summary>
    public void Draw(Camera? camera, int width, int height)
    {
        var background = camera?.BackgroundColor ?? new EColor(0.1f, 0.12f, 0.16f);
        Raylib.ClearBackground(ToRaylib(background));
        if (camera == null || width <= 0 || height <= 0)
        {
            return;
        }

        Collect(camera, height);
        var m = SceneMatrices.For(camera, width, height);
        Begin3D(m);
        SetFrameUniforms(camera);
        LastDrawCalls = 0;
        LastInstanceCount = 0;

        foreach (var batch in batches)
        {
            if (batch.OpaqueCount > 0)
            {
                DrawBatch(batch, batch.Opaque);
            }
        }

        Rlgl.DisableDepthMask();
        if (blobs.TransparentCount > 0)
        {
            DrawInstances(blobs.Meshes, blobMaterial, blobs.Transparent);
        }

        foreach (var batch in batches)
        {
            if (batch.TransparentCount > 0)
            {
                DrawBatch(batch, batch.Transparent);
            }
        }

        Effects?.Draw(camera);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>Sets the camera and picture height that <see cref="IsSmallOnScreen"/> measures against.</summary>
    public void SetDetailView(Camera camera, int height)
    {
        eye = camera.Transform.Position;
        float focal = 1f / MathF.Tan(EngineMath.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EngineMath.Deg2Rad);
        float pixelsPerUnit = focal * height * 0.5f;
        // Compared with squared lengths, so no square roots per instance.
        lowLimit = LowDetailPixels * LowDetailPixels / (pixelsPerUnit * pixelsPerUnit);
    }

    /// <summary>Whether a unit shape placed by <paramref name="world"/> covers so few pixels that its coarse version will do.</summary>
    public bool IsSmallOnScreen(in Matrix4x4 world)
    {
        // The unit shapes reach half a unit from their centre along each scaled axis.
        float scale2 = MathF.Max(MathF.Max(Row(world, 0), Row(world, 1)), Row(world, 2)) * 0.25f;
        return scale2 < lowLimit * Vector3.DistanceSquared(world.Translation, eye);
    }

    /// <summary>The meshes a primitive renderer is drawn with this frame (the coarse ones when it is small on screen).</summary>
    public Mesh[] MeshesFor(MeshRenderer r, in Matrix4x4 world) =>
        lowPrimitives[(int)r.Mesh] is { } low && IsSmallOnScreen(world) ? low : primitives[(int)r.Mesh];

    private void Collect(Camera camera, int height)
    {
        SetDetailView(camera, height);

        foreach (var b in batches)
        {
            b.Clear();
        }

        blobs.Clear();
        var overrides = ColorOverride;
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var batch = r.HostData as MeshBatch ?? Resolve(r);
            var color = r.Color;
            if (overrides != null)
            {
                color = overrides.Apply(r, color);
            }

            var world = r.Transform.LocalToWorldMatrix;
            if (batch.LowDetail != null && IsSmallOnScreen(world))
            {
                batch = batch.LowDetail;
            }

            batch.Add(world, color);
        }

        var light = DirectionalLight.Main;
        float strength = light?.ShadowStrength ?? 0.45f;
        var shadowBlobs = ShadowBlob.All;
        for (int i = 0; i < shadowBlobs.Count; i++)
        {
            var blob = shadowBlobs[i];
            var (centre, radius) = blob.Footprint;
            float alpha = EngineMath.Clamp01(blob.Opacity * strength / 0.45f);
            if (radius <= 0f || alpha <= 0.001f)
            {
                continue;
            }

            var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, ShadowLift, 0));
            // Always see-through: the disc fades from its centre.
            blobs.Add(world, new EColor(0.05f, 0.06f, 0.08f, MathF.Min(alpha, 0.998f)));
        }
    }

    private static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    private MeshBatch Resolve(MeshRenderer r)
    {
        var key = new BatchKey(r.MeshPath == null ? r.Mesh : null, r.MeshPath, r.TexturePath, r.Lit, false);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            var meshes = r.MeshPath == null ? primitives[(int)r.Mesh] : LoadMesh(r.MeshPath);
            var material = baseMaterial;
            if (r.TexturePath != null && LoadTexture(r.TexturePath) is { } texture)
            {
                material = Raylib.LoadMaterialDefault();
                material.Shader = litShader;
                Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
            }

            batch = new MeshBatch(meshes, material, r.Lit);
            batchByKey.Add(key, batch);
            batches.Add(batch);
            if (r.MeshPath == null && lowPrimitives[(int)r.Mesh] is { } low)
            {
                batch.LowDetail = new MeshBatch(low, material, r.Lit);
                batchByKey.Add(key with { Low = true }, batch.LowDetail);
                batches.Add(batch.LowDetail);
            }
        }

        r.HostData = batch;
        return batch;
    }

    private Mesh[] LoadMesh(string path)
    {
        if (loadedMeshes.TryGetValue(path, out var meshes))
        {
            return meshes;
        }

        string full = ContentPaths.Resolve(path);
        if (File.Exists(full))
        {
            var model = Raylib.LoadModel(full);
            meshes = new Mesh[model.MeshCount];
            for (int i = 0; i < model.MeshCount; i++)
            {
                meshes[i] = model.Meshes[i];
            }
        }
        else
        {
            Log.Warning($"Mesh file not found: {path}; drawing a cube in its place.");
            meshes = primitives[(int)PrimitiveMesh.Cube];
        }

        loadedMeshes.Add(path, meshes);
        return meshes;
    }

    private Texture2D? LoadTexture(string path)
    {
        if (loadedTextures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        string full = ContentPaths.Resolve(path);
        if (!File.Exists(full))
        {
            Log.Warning($"Texture file not found: {path}; drawing the plain colour.");
            return null;
        }

        texture = Raylib.LoadTexture(full);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        loadedTextures.Add(path, texture);
        return texture;
    }

    private static void Begin3D(in SceneMatrices m)
    {
        // BeginMode3D would build its own matrices from a Raylib camera; ours come from the engine camera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m.RaylibProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m.RaylibView);
        Rlgl.EnableDepthTest();
    }

    private void SetFrameUniforms(Camera camera)
    {
        var light = DirectionalLight.Main;
        var dir = light?.Direction ?? Vector3.Normalize(new Vector3(0.5f, -1f, 0.6f));
        var lightColor = light == null ? new Vector3(0.9f, 0.85f, 0.8f) : Rgb(light.Color) * light.Intensity;
        var ambient = light == null ? new Vector3(0.45f, 0.5f, 0.6f) : Rgb(light.AmbientColor);
        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, lightColor);
        SetVec3(locAmbient, ambient);
        SetVec3(locCameraPos, camera.Transform.Position);
        SetVec3(locFogColor, Rgb(camera.FogColor));
        var fog = new Vector2(camera.FogStart, camera.FogEnd);
        Raylib.SetShaderValue(litShader, locFogRange, &fog, ShaderUniformDataType.Vec2);
    }

    private void DrawBatch(MeshBatch batch, Span<Matrix4x4> instances)
    {
        float lit = batch.Lit ? 1f : 0f;
        Raylib.SetShaderValue(litShader, locLit, &lit, ShaderUniformDataType.Float);
        DrawInstances(batch.Meshes, batch.Material, instances);
    }

    private void DrawInstances(Mesh[] meshes, Material material, Span<Matrix4x4> instances)
    {
        fixed (Matrix4x4* p = instances)
        {
            foreach (var mesh in meshes)
            {
                Raylib.DrawMeshInstanced(mesh, material, p, instances.Length);
                LastDrawCalls++;
            }
        }

        LastInstanceCount += instances.Length;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(litShader, loc, &v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Shader LoadInstancedShader(string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // Raylib feeds instance matrices through the model-matrix location: without it instanced draws show nothing.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    public void Dispose()
    {
        foreach (var set in primitives)
        {
            foreach (var mesh in set)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        foreach (var set in lowPrimitives)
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

        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(blobShader);
    }

    private readonly record struct BatchKey(PrimitiveMesh? Mesh, string? MeshPath, string? TexturePath, bool Lit, bool Low);
}
