using System.Numerics;
using Raylib_cs;
using Reelkeep.Desktop;
using Reelkeep.Engine;
using Camera = Reelkeep.Engine.Camera;

namespace Reelkeep.Bench;

/// <summary>
/// The render benchmark's baseline: every mesh renderer and shadow disc of the scene drawn with one plain
/// Raylib DrawMesh call, Raylib's default material tinted to the renderer's colour, under Raylib's own 3D
/// camera. The meshes are the very ones our drawing layer uploads, picks and leaves out.
/// </summary>
internal sealed unsafe class BareRaylibDrawer : IDisposable
{
    private readonly PrimitiveLibrary meshes;
    private readonly Material material;

    public BareRaylibDrawer(PrimitiveLibrary meshes)
    {
        this.meshes = meshes;
        material = Raylib.LoadMaterialDefault();
    }

    public int LastDrawCalls { get; private set; }

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(156, 203, 232, 255));
        var cam = Camera.Main!;
        var t = cam.Transform;
        var camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        int calls = 0;
        // The same meshes as ours (the coarse ones for small shapes, none outside the view), so only the way of
        // drawing them differs.
        meshes.View.Set(cam, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(r.Color);
            var world = r.Transform.LocalToWorldMatrix;
            if (!meshes.View.InView(world))
            {
                continue;
            }

            Raylib.DrawMesh(meshes.MeshesFor(r, world)[0], material, Matrix4x4.Transpose(world));
            calls++;
        }

        var blobs = ShadowBlob.All;
        var plane = meshes.Meshes(PrimitiveMesh.Plane)![0];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(13, 15, 20, 90);
        for (int i = 0; i < blobs.Count; i++)
        {
            var (centre, radius) = blobs[i].Footprint;
            var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.02f, 0));
            Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(world));
            calls++;
        }

        Raylib.EndMode3D();
        LastDrawCalls = calls;
    }

    public void Dispose()
    {
        // The default material shares Raylib's default shader and texture: nothing of its own to free.
    }
}
