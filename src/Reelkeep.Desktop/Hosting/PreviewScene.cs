/*
 * Lays out a fixed scene from primitive meshes: one `Build` call makes the camera, sun, ground and
 * castle, then loops over the requested numbers of towers, enemies and arrows. Positions come from
 * the loop index alone, with no random draw, so equal counts give an equal layout. Each composite
 * is an empty, unscaled root whose coloured pieces `Part` hangs beneath it, so moving or turning
 * the root carries them all. Only the roots of enemies, towers and projectiles are handed back;
 * `SceneSource` ignores them.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// A plain battlefield made of primitives: ground, a keep with a roof, a ring of towers and a crowd of
/// enemies. The host shows it when no authored scene is built in, and the render benchmark draws it at scale.
/// </summary>
internal static class PreviewScene
{
    public static readonly Color Grass = Color.FromHex("#7CB342");
    public static readonly Color Stone = Color.FromHex("#B0BEC5");
    public static readonly Color Roof = Color.FromHex("#C62828");
    public static readonly Color Wood = Color.FromHex("#8D6E63");
    public static readonly Color Heavy = Color.FromHex("#8E2430");
    public static readonly Color Medium = Color.FromHex("#EF6C00");
    public static readonly Color Quick = Color.FromHex("#7B1FA2");

    /// <summary>Builds the battlefield; returns the roots of the enemies, towers and projectiles made.</summary>
    public static (List<SceneObject> Enemies, List<SceneObject> Towers, List<SceneObject> Projectiles) Build(
        int enemies = 24, int towers = 6, int projectiles = 8)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#9CCBE8");
        // Same colour as the background, so distant ground fades into it instead of ending at a
        // visible edge. The camera sits about 29 units from the point it looks at, just short of
        // where the fog starts.
        camera.FogColor = Color.FromHex("#9CCBE8");
        camera.FogStart = 30f;
        camera.FogEnd = 80f;
        cameraObject.Transform.Position = new Vector3(0f, 24f, -15f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1.5f));

        var lightObject = new SceneObject("Sun");
        lightObject.AddComponent<DirectionalLight>();
        lightObject.Transform.Rotation = EngineMath.Euler(new Vector3(50f, 35f, 0f));

        Part(null, "Ground", PrimitiveMesh.Plane, Grass, Vector3.Zero, new Vector3(80f, 1f, 80f));

        var castle = new SceneObject("Castle");
        Part(castle, "Keep", PrimitiveMesh.Cylinder, Stone, new Vector3(0, 1.5f, 0), new Vector3(2.2f, 3f, 2.2f));
        // The roof's centre is the keep's height plus half its own: 3 + 1.5 / 2 = 3.75.
        Part(castle, "Roof", PrimitiveMesh.Cone, Roof, new Vector3(0, 3.75f, 0), new Vector3(2.6f, 1.5f, 2.6f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // The yaw lays each wall's long X side along the circle. At i = 0 the wall stands at x
            // = 2.6 and turns 90 degrees to run along Z; at i = 2 it stands at z = 2.6 with yaw 0
            // and runs along X.
            Part(castle, "Wall", PrimitiveMesh.Cube, Stone, new Vector3(MathF.Cos(a) * 2.6f, 0.5f, MathF.Sin(a) * 2.6f), new Vector3(1.9f, 1f, 0.4f), -a * EngineMath.Rad2Deg + 90f);
        }

        // The items are unnamed here and match the returned names by position: enemies, towers,
        // projectiles.
        var made = (new List<SceneObject>(), new List<SceneObject>(), new List<SceneObject>());
        for (int i = 0; i < towers; i++)
        {
            float a = i * 2f * MathF.PI / Math.Max(1, towers);
            var tower = new SceneObject("Tower");
            tower.Transform.Position = new Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f);
            Part(tower, "Base", PrimitiveMesh.Cylinder, Stone, new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.2f, 0.9f));
            Part(tower, "Platform", PrimitiveMesh.Cube, Wood, new Vector3(0, 1.3f, 0), new Vector3(1.2f, 0.2f, 1.2f));
            Part(tower, "Archer", PrimitiveMesh.Capsule, Color.FromHex("#FFE0B2"), new Vector3(0, 1.8f, 0), new Vector3(0.3f, 0.3f, 0.3f));
            tower.AddComponent<ShadowBlob>().Radius = 0.7f;
            made.Item2.Add(tower);
        }

        for (int i = 0; i < enemies; i++)
        {
            float a = i * 2.39996f;
            // Radii run from 6.5 to 15.3 and start over every 17 enemies, so all stand outside the
            // tower circle of radius 5.
            float r = 6.5f + (i % 17) * 0.55f;
            var kind = i % 3;
            var colour = kind == 0 ? Heavy : kind == 1 ? Medium : Quick;
            float size = kind == 0 ? 0.9f : kind == 1 ? 0.65f : 0.45f;
            var enemy = new SceneObject("Enemy");
            enemy.Transform.Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            // Needs the position set first, since the facing is worked out from it.
            enemy.Transform.LookAt(Vector3.Zero);
            // Offsets scale with size, keeping the proportions: a heavy of 0.9 has its body at 0.9
            // and its head at 1.575.
            Part(enemy, "Body", PrimitiveMesh.Capsule, colour, new Vector3(0, size, 0), new Vector3(size, size * 0.5f, size));
            Part(enemy, "Head", PrimitiveMesh.Sphere, Color.Lerp(colour, Color.White, 0.35f), new Vector3(0, size * 1.75f, 0), new Vector3(size * 0.6f, size * 0.6f, size * 0.6f));
            enemy.AddComponent<ShadowBlob>().Radius = size * 0.7f;
            made.Item1.Add(enemy);
        }

        for (int i = 0; i < projectiles; i++)
        {
            float a = i * 0.77f;
            var arrow = new SceneObject("Arrow");
            arrow.Transform.Position = new Vector3(MathF.Cos(a) * 4f, 2.5f + (i % 5) * 0.3f, MathF.Sin(a) * 4f);
            arrow.Transform.Rotation = EngineMath.Euler(new Vector3(20f, a * EngineMath.Rad2Deg, 0f));
            // A pitch of 90 degrees lays the upright cylinder along the arrow's Z axis; the
            // fletching at -0.3 then sits near the end of its 0.7 length.
            Part(arrow, "Shaft", PrimitiveMesh.Cylinder, Wood, Vector3.Zero, new Vector3(0.05f, 0.7f, 0.05f), 0f, 90f);
            Part(arrow, "Fletching", PrimitiveMesh.Cube, Color.FromHex("#FFEB3B"), new Vector3(0, 0, -0.3f), new Vector3(0.15f, 0.02f, 0.15f));
            made.Item3.Add(arrow);
        }

        return made;
    }

    private static void Part(SceneObject? parent, string name, PrimitiveMesh mesh, Color colour, Vector3 position, Vector3 scale, float yaw = 0f, float pitch = 0f)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent.Transform, false);
        }

        // Set after parenting, so these values are relative to the parent; with no parent they are
        // world values.
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = EngineMath.Euler(new Vector3(pitch, yaw, 0f));
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
    }
}
