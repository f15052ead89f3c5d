using System.Numerics;
using Raylib_cs;
using Reelkeep.Desktop;
using Reelkeep.Engine;
using Camera = Reelkeep.Engine.Camera;

namespace Reelkeep.Bench;

/// <summary>
/// The render benchmark's second baseline, the lower bound of this renderer: the triangles the bare baseline
/// draws (every mesh renderer in view with the mesh our layer picks for it, and the shadow discs), moved to
/// where they stand once, coloured per vertex and baked into one static mesh uploaded once, then drawn with a
/// single call per frame under Raylib's default material. No per-frame work on the processor at all.
/// </summary>
internal sealed unsafe class StaticMeshDrawer : IDisposable
{
    private readonly Mesh mesh;
    private readonly Material material;

    public StaticMeshDrawer(PrimitiveLibrary meshes)
    {
        var cam = Camera.Main!;
        meshes.View.Set(cam, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Raylib_cs.Color>();
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var world = r.Transform.LocalToWorldMatrix;
            if (meshes.View.InView(world))
            {
                Append(meshes.MeshesFor(r, world)[0], world, SceneRenderer.ToRaylib(r.Color), positions, normals, colors);
            }
        }

        var plane = meshes.Meshes(PrimitiveMesh.Plane)![0];
        var blobs = ShadowBlob.All;
        for (int i = 0; i < blobs.Count; i++)
        {
            var (centre, radius) = blobs[i].Footprint;
            var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.02f, 0));
            Append(plane, world, new Raylib_cs.Color(13, 15, 20, 90), positions, normals, colors);
        }

        int n = positions.Count;
        mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int v = 0; v < n; v++)
        {
            mesh.Vertices[v * 3] = positions[v].X;
            mesh.Vertices[v * 3 + 1] = positions[v].Y;
            mesh.Vertices[v * 3 + 2] = positions[v].Z;
            mesh.Normals[v * 3] = normals[v].X;
            mesh.Normals[v * 3 + 1] = normals[v].Y;
            mesh.Normals[v * 3 + 2] = normals[v].Z;
            mesh.Colors[v * 4] = colors[v].R;
            mesh.Colors[v * 4 + 1] = colors[v].G;
            mesh.Colors[v * 4 + 2] = colors[v].B;
            mesh.Colors[v * 4 + 3] = colors[v].A;
        }

        Raylib.UploadMesh(ref mesh, false);
        material = Raylib.LoadMaterialDefault();
        Triangles = n / 3;
    }

    public int Triangles { get; }

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(156, 203, 232, 255));
        var cam = Camera.Main!;
        var t = cam.Transform;
        var camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
    }

    /// <summary>The triangles of <paramref name="source"/> (indexed or not) moved by <paramref name="world"/>, three vertices each.</summary>
    private static void Append(Mesh source, in Matrix4x4 world, Raylib_cs.Color color, List<Vector3> positions, List<Vector3> normals, List<Raylib_cs.Color> colors)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int corners = source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;
        for (int k = 0; k < corners; k++)
        {
            int v = source.Indices != null ? source.Indices[k] : k;
            var p = new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]);
            positions.Add(Vector3.Transform(p, world));
            var nrm = source.Normals != null ? new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2]) : Vector3.UnitY;
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(nrm, normalMatrix)));
            colors.Add(color);
        }
    }

    public void Dispose() => Raylib.UnloadMesh(mesh);
}
