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

    /// <summary>
    /// Shapes longer than this along an axis (the ground, the earth block) are drawn after everything else
    /// opaque: nearly all of the picture lies in front of them, and pixels already covered cost a software
    /// renderer's depth test next to nothing.
    /// </summary>
    public const float BackdropSize = 30f;

    private readonly Dictionary<BatchKey, MeshBatch> batchByKey = new();
    private readonly List<MeshBatch> batches = new();
    private readonly List<MeshBatch> backdrops = new();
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
        Primitives = new PrimitiveLibrary();
        lit = new LitProgram(ShaderSources.LitVertex, ShaderSources.LitFragment, instanced: true);
        mergedLit = new LitProgram(ShaderSources.MergedLitVertex, ShaderSources.LitFragment, instanced: false);
        mergedFlat = new LitProgram(ShaderSources.MergedFlatVertex, ShaderSources.FlatFragment, instanced: false);
        mergedFogged = new LitProgram(ShaderSources.MergedLitVertex, ShaderSources.FoggedFragment, instanced: false);
        blob = new LitProgram(ShaderSources.BlobVertex, ShaderSources.BlobFragment, instanced: true);
        mergedBlob = new LitProgram(ShaderSources.MergedBlobVertex, ShaderSources.BlobFragment, instanced: false);
        blobs = new MeshBatch(Primitives.Meshes(PrimitiveMesh.Plane)!, blob.Material, lit: false, Primitives.Data(PrimitiveMesh.Plane));
    }

    /// <summary>The built-in shapes at their levels of detail, the loaded mesh and texture files, and the view they are measured against.</summary>
    public PrimitiveLibrary Primitives { get; }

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

    private void Collect(Camera camera, int width, int height)
    {
        var view = Primitives.View;
        view.Set(camera, width, height);
        var eye = view.Eye;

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
            if (!view.InView(world))
            {
                continue;
            }

            var detail = batch.LowDetail != null ? view.Detail(world, r.Mesh) : ShapeDetail.Full;
            if (detail != ShapeDetail.Full)
            {
                batch = detail == ShapeDetail.Tiny && batch.Tiny != null ? batch.Tiny : batch.LowDetail!;
            }
            else if (ViewMeasure.MaxAxis2(world) > BackdropSize * BackdropSize)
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

    private RendererSlot Resolve(MeshRenderer r)
    {
        var key = new BatchKey(r.MeshPath == null ? r.Mesh : null, r.MeshPath, r.TexturePath, r.Lit, false);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            var meshes = r.MeshPath == null ? Primitives.Meshes(r.Mesh)! : Primitives.LoadMesh(r.MeshPath);
            var material = lit.Material;
            bool textured = false;
            if (r.TexturePath != null && Primitives.LoadTexture(r.TexturePath) is { } texture)
            {
                textured = true;
                material = Raylib.LoadMaterialDefault();
                material.Shader = lit.Shader;
                Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
            }

            batch = new MeshBatch(meshes, material, r.Lit, r.MeshPath == null ? Primitives.Data(r.Mesh) : null) { Textured = textured };
            batchByKey.Add(key, batch);
            batches.Add(batch);
            if (r.MeshPath == null && Primitives.Meshes(r.Mesh, ShapeDetail.Low) is { } low)
            {
                batch.LowDetail = new MeshBatch(low, material, r.Lit, Primitives.Data(r.Mesh, ShapeDetail.Low)) { Textured = textured };
                batchByKey.Add(key with { Low = true }, batch.LowDetail);
                batches.Add(batch.LowDetail);
            }

            if (r.MeshPath == null && Primitives.Meshes(r.Mesh, ShapeDetail.Tiny) is { } tiny)
            {
                batch.Tiny = new MeshBatch(tiny, material, r.Lit, Primitives.Data(r.Mesh, ShapeDetail.Tiny)) { Textured = textured };
                batches.Add(batch.Tiny);
            }
        }

        var slot = new RendererSlot(batch);
        r.HostData = slot;
        return slot;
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
            bool changed = batch.SettleStill(Primitives.View.Eye);
            if (batch.StillCount > 0)
            {
                var baked = batch.MergedStill ??= new MergedBatch(batch.Source!);
                bakedProgram.SetLit(batch.Lit);
                var material = batch.Material;
                material.Shader = bakedProgram.Shader;
                if (changed)
                {
                    baked.Draw(batch.Still, material, Primitives.View.Eye);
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
            baked.Draw(instances, material, Primitives.View.Eye);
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
        Primitives.Dispose();
    }

    private readonly record struct BatchKey(PrimitiveMesh? Mesh, string? MeshPath, string? TexturePath, bool Lit, bool Low);
}
