using System.Numerics;
using Raylib_cs;
using Reelkeep.Engine;
using EColor = Reelkeep.Engine.Color;

namespace Reelkeep.Desktop;

/// <summary>
/// Draws the scene's render components with the main camera: mesh renderers grouped into batches of one
/// mesh each (instanced draws, or meshes baked on the CPU for software renderers) under our lit shader, then
/// shadow discs, then see-through meshes and effects. Nothing here allocates once the batches have grown to
/// the scene's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowLift = 0.02f;

    /// <summary>Round shapes whose on-screen radius is below this many pixels are drawn with their coarse version.</summary>
    public const float LowDetailPixels = 14f;

    /// <summary>Below this many pixels of radius the coarsest version will do.</summary>
    public const float TinyPixels = 8f;

    /// <summary>
    /// Shapes longer than this along an axis (the ground, the earth block) are drawn after everything else
    /// opaque: nearly all of the picture lies in front of them, and pixels already covered cost a software
    /// renderer's depth test next to nothing.
    /// </summary>
    public const float BackdropSize = 30f;

    private readonly Dictionary<BatchKey, MeshBatch> batchByKey = new();
    private readonly List<MeshBatch> batches = new();
    private readonly List<MeshBatch> backdrops = new();
    private readonly Dictionary<string, Mesh[]> loadedMeshes = new();
    private readonly Dictionary<string, Texture2D> loadedTextures = new();
    private readonly Mesh[][] primitives;
    private readonly Mesh[]?[] lowPrimitives;
    private readonly MeshData[] primitiveData;
    private readonly MeshData?[] lowPrimitiveData;
    private readonly Mesh[]?[] tinyPrimitives;
    private readonly MeshData?[] tinyPrimitiveData;
    private float tinyLimit;
    private Vector3 eye;
    private float lowLimit;
    private readonly Vector4[] planes = new Vector4[4];
    private readonly LitProgram lit;
    private readonly LitProgram mergedLit;
    private readonly LitProgram mergedFlat;
    private readonly LitProgram mergedFogged;
    private readonly LitProgram blob;
    private readonly LitProgram mergedBlob;
    private readonly MeshBatch blobs;

    /// <param name="bakeInstances">
    /// Bake instances into world-space meshes on the CPU instead of instanced draws: far quicker on a software
    /// renderer, where every instance costs nearly a draw call (see <see cref="MergedBatch"/>).
    /// </param>
    public SceneRenderer(bool bakeInstances)
    {
        BakesInstances = bakeInstances;
        var kinds = Enum.GetValues<PrimitiveMesh>();
        primitives = new Mesh[kinds.Length][];
        lowPrimitives = new Mesh[kinds.Length][];
        primitiveData = new MeshData[kinds.Length];
        lowPrimitiveData = new MeshData?[kinds.Length];
        tinyPrimitives = new Mesh[kinds.Length][];
        tinyPrimitiveData = new MeshData?[kinds.Length];
        foreach (var kind in kinds)
        {
            var data = PrimitiveMeshes.Build(kind);
            primitiveData[(int)kind] = data;
            primitives[(int)kind] = [GpuMesh.Upload(data)];
            if (PrimitiveMeshes.HasLowDetail(kind))
            {
                var low = PrimitiveMeshes.Build(kind, lowDetail: true);
                lowPrimitiveData[(int)kind] = low;
                lowPrimitives[(int)kind] = [GpuMesh.Upload(low)];
            }

            if (PrimitiveMeshes.HasTinyDetail(kind))
            {
                var tiny = PrimitiveMeshes.BuildTiny(kind);
                tinyPrimitiveData[(int)kind] = tiny;
                tinyPrimitives[(int)kind] = [GpuMesh.Upload(tiny)];
            }
        }

        lit = new LitProgram(ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: true);
        mergedLit = new LitProgram(ShaderSources.MergedLitVertex, ShaderSources.LitFragment, instanced: false);
        mergedFlat = new LitProgram(ShaderSources.MergedFlatVertex, ShaderSources.FlatFragment, instanced: false);
        mergedFogged = new LitProgram(ShaderSources.MergedLitVertex, ShaderSources.FoggedFragment, instanced: false);
        blob = new LitProgram(ShaderSources.BlobVertex, ShaderSources.BlobFragment, instanced: true);
        mergedBlob = new LitProgram(ShaderSources.MergedBlobVertex, ShaderSources.BlobFragment, instanced: false);
        blobs = new MeshBatch(primitives[(int)PrimitiveMesh.Plane], blob.Material, lit: false, primitiveData[(int)PrimitiveMesh.Plane]);
    }

    /// <summary>Whether instances are baked on the CPU (software renderers) rather than drawn instanced.</summary>
    public bool BakesInstances { get; }

    /// <summary>Particles and trails, drawn see-through after the meshes.</summary>
    public ISceneLayer? Effects { get; set; }

    /// <summary>Hit flashes and other per-object colour changes layered over the renderers' own colours.</summary>
    public IColorOverride? ColorOverride { get; set; }

    /// <summary>Instances drawn in the last frame (for the benchmark and the log).</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public long LastTriangleCount { get; private set; }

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

        Collect(camera, width, height);
        var m = SceneMatrices.For(camera, width, height);
        Begin3D(m);
        SetFrameUniforms(camera);
        LastDrawCalls = 0;
        LastInstanceCount = 0;
        LastTriangleCount = 0;

        foreach (var batch in batches)
        {
            DrawOpaque(batch, batch.Textured ? mergedLit : mergedFlat);
        }

        foreach (var batch in backdrops)
        {
            DrawOpaque(batch, batch.Textured ? mergedLit : mergedFogged);
        }

        Rlgl.DisableDepthMask();
        if (blobs.TransparentCount > 0)
        {
            DrawBatch(blobs, blobs.Transparent, transparent: true, blob, mergedBlob);
        }

        foreach (var batch in batches)
        {
            if (batch.TransparentCount > 0)
            {
                DrawBatch(batch, batch.Transparent, transparent: true, lit, batch.Textured ? mergedLit : mergedFlat);
            }
        }

        Effects?.Draw(camera);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>Sets the camera and picture size that <see cref="IsSmallOnScreen"/> and <see cref="InView"/> measure against.</summary>
    public void SetView(Camera camera, int width, int height)
    {
        SetViewPlanes(SceneMatrices.For(camera, width, height));
        eye = camera.Transform.Position;
        float focal = 1f / MathF.Tan(EngineMath.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EngineMath.Deg2Rad);
        float pixelsPerUnit = focal * height * 0.5f;
        // Compared with squared lengths, so no square roots per instance.
        lowLimit = LowDetailPixels * LowDetailPixels / (pixelsPerUnit * pixelsPerUnit);
        tinyLimit = TinyPixels * TinyPixels / (pixelsPerUnit * pixelsPerUnit);
    }

    /// <summary>
    /// Whether a unit shape placed by <paramref name="world"/> covers so few pixels that its coarse version
    /// will do. The segments of a cylinder or cone go round its y axis, so only its width counts: a long thin
    /// spear shaft needs no more of them than its thickness shows.
    /// </summary>
    public bool IsSmallOnScreen(in Matrix4x4 world, PrimitiveMesh kind = PrimitiveMesh.Sphere) =>
        RoundSize2(world, kind) < lowLimit * Vector3.DistanceSquared(world.Translation, eye);

    /// <summary>Whether a unit shape placed by <paramref name="world"/> is only a few pixels across, so its coarsest version will do.</summary>
    public bool IsTinyOnScreen(in Matrix4x4 world, PrimitiveMesh kind = PrimitiveMesh.Sphere) =>
        RoundSize2(world, kind) < tinyLimit * Vector3.DistanceSquared(world.Translation, eye);

    /// <summary>The squared radius that decides the detail (the unit shapes reach half a unit along each scaled axis).</summary>
    private static float RoundSize2(in Matrix4x4 world, PrimitiveMesh kind) =>
        (kind is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? MathF.Max(Row(world, 0), Row(world, 2)) : MaxAxis2(world)) * 0.25f;

    /// <summary>The meshes a primitive renderer is drawn with this frame (the coarse ones when it is small on screen).</summary>
    public Mesh[] MeshesFor(MeshRenderer r, in Matrix4x4 world)
    {
        if (r.MeshPath != null || lowPrimitives[(int)r.Mesh] is not { } low || !IsSmallOnScreen(world, r.Mesh))
        {
            return primitives[(int)r.Mesh];
        }

        return tinyPrimitives[(int)r.Mesh] is { } tiny && IsTinyOnScreen(world, r.Mesh) ? tiny : low;
    }

    /// <summary>
    /// Sets the four side planes of the view (near and far are left out: the fog hides the far edge) from the
    /// camera's view × projection, each as (normal, distance) facing inwards.
    /// </summary>
    private void SetViewPlanes(in SceneMatrices m)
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

    /// <summary>Whether a unit shape placed by <paramref name="world"/> may show: its bounding sphere touches the view.</summary>
    public bool InView(in Matrix4x4 world)
    {
        // The unit shapes fit in a sphere of radius one along their longest scaled axis (the capsule is two tall).
        float radius = MathF.Sqrt(MathF.Max(MathF.Max(Row(world, 0), Row(world, 1)), Row(world, 2)));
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

    private void Collect(Camera camera, int width, int height)
    {
        SetView(camera, width, height);

        foreach (var b in batches)
        {
            b.Clear();
        }

        foreach (var b in backdrops)
        {
            b.Clear();
        }

        blobs.Clear();
        var overrides = ColorOverride;
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var slot = r.HostData as RendererSlot ?? Resolve(r);
            var batch = slot.Batch;
            var color = r.Color;
            if (overrides != null)
            {
                color = overrides.Apply(r, color);
            }

            var world = r.Transform.LocalToWorldMatrix;
            if (!InView(world))
            {
                continue;
            }

            if (batch.LowDetail != null && IsSmallOnScreen(world, r.Mesh))
            {
                batch = batch.Tiny != null && IsTinyOnScreen(world, r.Mesh) ? batch.Tiny : batch.LowDetail;
            }
            else if (MaxAxis2(world) > BackdropSize * BackdropSize)
            {
                batch = batch.Backdrop ?? NewBackdrop(batch);
            }

            // Baked batches keep what stood still on the card; the instanced path draws everything each frame anyway.
            bool isStill = BakesInstances && batch.Source != null && slot.Settle(MeshBatch.Pack(world, color));
            batch.Add(world, color, Vector3.DistanceSquared(world.Translation, eye), isStill);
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

    private MeshBatch NewBackdrop(MeshBatch of)
    {
        of.Backdrop = new MeshBatch(of.Meshes, of.Material, of.Lit, of.Source) { Textured = of.Textured };
        backdrops.Add(of.Backdrop);
        return of.Backdrop;
    }

    private static float MaxAxis2(in Matrix4x4 m) => MathF.Max(MathF.Max(Row(m, 0), Row(m, 1)), Row(m, 2));

    private static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    private RendererSlot Resolve(MeshRenderer r)
    {
        var key = new BatchKey(r.MeshPath == null ? r.Mesh : null, r.MeshPath, r.TexturePath, r.Lit, false);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            var meshes = r.MeshPath == null ? primitives[(int)r.Mesh] : LoadMesh(r.MeshPath);
            var material = lit.Material;
            bool textured = false;
            if (r.TexturePath != null && LoadTexture(r.TexturePath) is { } texture)
            {
                textured = true;
                material = Raylib.LoadMaterialDefault();
                material.Shader = lit.Shader;
                Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
            }

            batch = new MeshBatch(meshes, material, r.Lit, r.MeshPath == null ? primitiveData[(int)r.Mesh] : null) { Textured = textured };
            batchByKey.Add(key, batch);
            batches.Add(batch);
            if (r.MeshPath == null && lowPrimitives[(int)r.Mesh] is { } low)
            {
                batch.LowDetail = new MeshBatch(low, material, r.Lit, lowPrimitiveData[(int)r.Mesh]) { Textured = textured };
                batchByKey.Add(key with { Low = true }, batch.LowDetail);
                batches.Add(batch.LowDetail);
            }

            if (r.MeshPath == null && tinyPrimitives[(int)r.Mesh] is { } tiny)
            {
                batch.Tiny = new MeshBatch(tiny, material, r.Lit, tinyPrimitiveData[(int)r.Mesh]) { Textured = textured };
                batches.Add(batch.Tiny);
            }
        }

        var slot = new RendererSlot(batch);
        r.HostData = slot;
        return slot;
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
        var fog = new Vector2(camera.FogStart, camera.FogEnd);
        var eyePos = camera.Transform.Position;
        lit.SetFrame(dir, lightColor, ambient, eyePos, Rgb(camera.FogColor), fog);
        mergedLit.SetFrame(dir, lightColor, ambient, eyePos, Rgb(camera.FogColor), fog);
        mergedFlat.SetFrame(dir, lightColor, ambient, eyePos, Rgb(camera.FogColor), fog);
        mergedFogged.SetFrame(dir, lightColor, ambient, eyePos, Rgb(camera.FogColor), fog);
    }

    private void DrawOpaque(MeshBatch batch, LitProgram bakedProgram)
    {
        if (batch.StillCount > 0 || batch.MergedStill != null)
        {
            bool changed = batch.SettleStill(eye);
            if (batch.StillCount > 0)
            {
                var baked = batch.MergedStill ??= new MergedBatch(batch.Source!);
                bakedProgram.SetLit(batch.Lit);
                var material = batch.Material;
                material.Shader = bakedProgram.Shader;
                if (changed)
                {
                    baked.Draw(batch.Still, material, eye);
                }
                else
                {
                    baked.Redraw(material);
                }

                LastDrawCalls += baked.LastDrawCalls;
                LastTriangleCount += baked.LastTriangles;
                LastInstanceCount += batch.StillCount;
            }
        }

        if (batch.OpaqueCount > 0)
        {
            batch.SortOpaqueNearFirst();
            DrawBatch(batch, batch.Opaque, transparent: false, lit, bakedProgram);
        }
    }

    private void DrawBatch(MeshBatch batch, Span<Matrix4x4> instances, bool transparent, LitProgram instancedProgram, LitProgram bakedProgram)
    {
        if (BakesInstances && batch.Source != null)
        {
            var baked = transparent
                ? batch.MergedTransparent ??= new MergedBatch(batch.Source)
                : batch.MergedOpaque ??= new MergedBatch(batch.Source);
            bakedProgram.SetLit(batch.Lit);
            var material = batch.Material;
            material.Shader = bakedProgram.Shader;
            baked.Draw(instances, material, eye);
            LastDrawCalls += baked.LastDrawCalls;
            LastTriangleCount += baked.LastTriangles;
            LastInstanceCount += instances.Length;
            return;
        }

        instancedProgram.SetLit(batch.Lit);
        var m = batch.Material;
        m.Shader = instancedProgram.Shader;
        fixed (Matrix4x4* p = instances)
        {
            foreach (var mesh in batch.Meshes)
            {
                Raylib.DrawMeshInstanced(mesh, m, p, instances.Length);
                LastDrawCalls++;
                LastTriangleCount += (long)mesh.TriangleCount * instances.Length;
            }
        }

        LastInstanceCount += instances.Length;
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var set in primitives)
        {
            foreach (var mesh in set)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        foreach (var set in tinyPrimitives)
        {
            foreach (var mesh in set ?? [])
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

        foreach (var b in batches)
        {
            b.Dispose();
        }

        foreach (var b in backdrops)
        {
            b.Dispose();
        }

        blobs.Dispose();
        lit.Dispose();
        mergedLit.Dispose();
        mergedFlat.Dispose();
        mergedFogged.Dispose();
        blob.Dispose();
        mergedBlob.Dispose();
    }

    private readonly record struct BatchKey(PrimitiveMesh? Mesh, string? MeshPath, string? TexturePath, bool Lit, bool Low);
}
