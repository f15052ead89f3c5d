/*
 * Builds the scenery of the three worlds from primitive shapes. Each world method first calls
 * World, which lays the ground and attaches an EnvironmentLook with the world's colours, then
 * fills the root with props through small helpers such as Rock or Pine. Positions and sizes come
 * from Scatter, called with a loop index and a fixed number that differs from call to call, so
 * that one set of props doesn't repeat the pattern of another. Build returns the roots in play
 * order and leaves it to its caller which of them is active.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The three worlds, in the order they are played: a green meadow, a sandy desert and a snowy winter. Each is
/// one environment object with its own ground, props and sky; none of the props has a collider, so nothing
/// can hold an enemy back on its way to the castle.
/// </summary>
public static class Environments
{
    /// <summary>
    /// Side length of the square ground. It reaches 80 from the centre, past the largest outer
    /// radius given to Scatter.Ring, which is 60.
    /// </summary>
    public const float GroundSize = 160f;

    /// <summary>All three, meadow first, each with its look aimed at <paramref name="camera"/> and <paramref name="light"/>.</summary>
    public static List<SceneObject> Build(Transform parent, Camera camera, DirectionalLight light) => new()
    {
        Meadow(parent, camera, light),
        Desert(parent, camera, light),
        Winter(parent, camera, light),
    };

    /// <summary>
    /// Paths come first, then a wide ring of trees, then smaller sets placed by InView.
    /// </summary>
    public static SceneObject Meadow(Transform parent, Camera camera, DirectionalLight light)
    {
        // The last four colours are sky, fog, light and ambient, in that order. They share one
        // type, so a swap would still compile.
        var root = World(parent, "Meadow", Palette.Grass, camera, light, Color.FromHex("#8EC9F0"), Color.FromHex("#B9DDF2"), Color.FromHex("#FFF1D6"), Color.FromHex("#76808F"));
        var t = root.Transform;
        // Trodden paths from the edges to the gate and the wall.
        Strip(t, "Path", Palette.MeadowPath, 0f, 30f, 1.7f);
        // Opposite the first path and just as wide; the two side paths below are narrower, 1.2
        // against 1.7.
        Strip(t, "Path", Palette.MeadowPath, 180f, 30f, 1.7f);
        Strip(t, "Path", Palette.MeadowPath, 62f, 30f, 1.2f);
        Strip(t, "Path", Palette.MeadowPath, -58f, 30f, 1.2f);
        for (int i = 0; i < 60; i++)
        {
            // Spreads 60 trees between the radii 13 and 55, which keeps the middle open. A hash of
            // 0.5 gives a tree the scale 0.8 + 0.3 = 1.1.
            var p = Scatter.Ring(i, 60, 13f, 55f, 11);
            DeciduousTree(t, p, 0.8f + Scatter.Hash(i, 12) * 0.6f);
        }

        for (int i = 0; i < 9; i++)
        {
            // InView gets a separate index range for each set in this world: trees from 0, rocks
            // from 40, flowers from 80 and bushes from 120. Keep the ranges apart when raising a
            // count.
            DeciduousTree(t, Scatter.InView(i, 8.5f, 13), 0.75f + Scatter.Hash(i, 14) * 0.35f);
        }

        for (int i = 0; i < 14; i++)
        {
            Rock(t, Scatter.InView(i + 40, 6.5f, 15), Palette.MeadowRock, 0.35f + Scatter.Hash(i, 16) * 0.5f, i);
        }

        for (int i = 0; i < 26; i++)
        {
            var p = Scatter.InView(i + 80, 5.5f, 17);
            // The colour is picked per cluster, so the three flowers of one cluster match.
            var c = i % 2 == 0 ? Palette.FlowerYellow : Palette.FlowerPink;
            for (int k = 0; k < 3; k++)
            {
                // i * 3 + k numbers the flowers 0 to 77 without repeats, so each gets its own
                // offset. Subtracting 0.5 lets the offset go to either side of the cluster's
                // centre. The height of 0.12 lifts a sphere 0.22 wide just clear of the ground.
                var q = p + new Vector3((Scatter.Hash(i * 3 + k, 18) - 0.5f) * 0.9f, 0.12f, (Scatter.Hash(i * 3 + k, 19) - 0.5f) * 0.9f);
                Shapes.Part(t, "Flower", PrimitiveMesh.Sphere, c, q, new Vector3(0.22f), castShadow: false);
            }
        }

        for (int i = 0; i < 12; i++)
        {
            var p = Scatter.InView(i + 120, 7f, 20);
            // Centred at 0.25 with a height of 0.6, so the underside is sunk 0.05 into the grass.
            Shapes.Part(t, "Bush", PrimitiveMesh.Sphere, Palette.GrassDark, p + new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.6f, 0.8f));
        }

        return root;
    }

    /// <summary>
    /// Large dunes form the backdrop, low ones lie nearer, and cacti, rocks, bones and pots go
    /// between them.
    /// </summary>
    public static SceneObject Desert(Transform parent, Camera camera, DirectionalLight light)
    {
        var root = World(parent, "Desert", Palette.Sand, camera, light, Color.FromHex("#F3D9A4"), Color.FromHex("#F0DDB4"), Color.FromHex("#FFE6BE"), Color.FromHex("#807566"));
        var t = root.Transform;
        for (int i = 0; i < 30; i++)
        {
            var p = Scatter.Ring(i, 30, 14f, 60f, 31);
            // One size drives all three axes, so dunes keep their proportions. A hash of 0.5 gives
            // s = 5.5 and a dune 8.8 by 2.475 by 5.5; centred on the ground, only its upper half
            // of about 1.24 shows.
            float s = 3f + Scatter.Hash(i, 32) * 5f;
            Shapes.Part(t, "Dune", PrimitiveMesh.Sphere, Palette.Dune, p, new Vector3(s * 1.6f, s * 0.45f, s), Shapes.Yaw(Scatter.Hash(i, 33) * 180f), castShadow: false);
        }

        for (int i = 0; i < 5; i++)
        {
            var p = Scatter.InView(i + 10, 11f, 34);
            // Fixed in size and only 0.35 high above the ground, as these lie in view.
            Shapes.Part(t, "Dune", PrimitiveMesh.Sphere, Palette.Dune, p, new Vector3(4.5f, 0.7f, 2.6f), Shapes.Yaw(Scatter.Hash(i, 35) * 180f), castShadow: false);
        }

        for (int i = 0; i < 40; i++)
        {
            Cactus(t, Scatter.Ring(i, 40, 12f, 55f, 36), 0.9f + Scatter.Hash(i, 37) * 0.5f, i);
        }

        for (int i = 0; i < 8; i++)
        {
            // The loop index goes in as well as the position: Cactus uses it for the turn and to
            // decide on a second arm.
            Cactus(t, Scatter.InView(i + 30, 8f, 38), 0.7f + Scatter.Hash(i, 39) * 0.4f, i);
        }

        for (int i = 0; i < 12; i++)
        {
            Rock(t, Scatter.InView(i + 50, 6.5f, 40), Palette.DesertRock, 0.4f + Scatter.Hash(i, 41) * 0.6f, i);
        }

        for (int i = 0; i < 5; i++)
        {
            Bones(t, Scatter.InView(i + 70, 7f, 42), Scatter.Hash(i, 43) * 180f);
        }

        for (int i = 0; i < 7; i++)
        {
            Pot(t, Scatter.InView(i + 90, 6f, 44), 0.8f + Scatter.Hash(i, 45) * 0.5f);
        }

        return root;
    }

    /// <summary>
    /// Ice patches, pines, snow-capped rocks, lanterns and two snowmen, with the snowmen at fixed
    /// places.
    /// </summary>
    public static SceneObject Winter(Transform parent, Camera camera, DirectionalLight light)
    {
        var root = World(parent, "Winter", Palette.Snow, camera, light, Color.FromHex("#C9D8E6"), Color.FromHex("#DDE6EE"), Color.FromHex("#EAF2FF"), Color.FromHex("#74808F"));
        var t = root.Transform;
        for (int i = 0; i < 8; i++)
        {
            var p = Scatter.InView(i + 5, 8f, 51);
            float s = 1.5f + Scatter.Hash(i, 52) * 2.5f;
            // Raised by 0.01 and very thin, so the patch shows as a flat sheet on the snow.
            Shapes.Part(t, "Ice", PrimitiveMesh.Cylinder, Palette.Ice, p + new Vector3(0, 0.01f, 0), new Vector3(s * 1.4f, 0.03f, s), Shapes.Yaw(Scatter.Hash(i, 53) * 180f), castShadow: false);
        }

        for (int i = 0; i < 70; i++)
        {
            Pine(t, Scatter.Ring(i, 70, 13f, 55f, 54), 0.8f + Scatter.Hash(i, 55) * 0.6f);
        }

        for (int i = 0; i < 9; i++)
        {
            Pine(t, Scatter.InView(i + 20, 8.5f, 56), 0.7f + Scatter.Hash(i, 57) * 0.35f);
        }

        for (int i = 0; i < 12; i++)
        {
            var p = Scatter.InView(i + 40, 6.5f, 58);
            // Position and size are kept in variables because the snow cap must use the same
            // values as its rock.
            float s = 0.4f + Scatter.Hash(i, 59) * 0.5f;
            Rock(t, p, Palette.WinterRock, s, i);
            // Reaches from 0.375 to 0.725 of s, while the untilted rock ends at 0.65, so the cap
            // covers the top and stays narrower than the stone. With s = 0.6 the rock ends at 0.39
            // and the cap at 0.435.
            Shapes.Part(t, "RockSnow", PrimitiveMesh.Sphere, Palette.Snow, p + new Vector3(0, s * 0.55f, 0), new Vector3(s * 1.1f, s * 0.35f, s * 0.9f), castShadow: false);
        }

        for (int i = 0; i < 6; i++)
        {
            Lantern(t, Scatter.InView(i + 60, 6f, 60));
        }

        Snowman(t, new Vector3(-6.5f, 0, 9f));
        Snowman(t, new Vector3(7.5f, 0, 15f));
        return root;
    }

    /// <summary>
    /// The ground slab is centred at -0.03 and is 0.06 thick, so its top lies at height 0, where
    /// the props stand.
    /// </summary>
    private static SceneObject World(Transform parent, string name, Color ground, Camera camera, DirectionalLight light, Color sky, Color fog, Color lightColor, Color ambient)
    {
        var root = Shapes.Group(parent, name, Vector3.Zero);
        // The world's own surface lies on the shared earth block of the battlefield.
        Shapes.Part(root.Transform, "Ground", PrimitiveMesh.Cube, ground, new Vector3(0, -0.03f, 0), new Vector3(GroundSize, 0.06f, GroundSize), castShadow: false);
        // EnvironmentLook reads these fields only in OnEnable, so a colour changed while the world
        // is showing takes effect at its next enable.
        var look = root.AddComponent<EnvironmentLook>();
        look.Camera = camera;
        look.Light = light;
        look.Sky = sky;
        look.Fog = fog;
        look.LightColor = lightColor;
        look.Ambient = ambient;
        return root;
    }

    /// <summary>A flat strip on the ground from near the castle outward in the direction <paramref name="degrees"/>.</summary>
    private static void Strip(Transform t, string name, Color color, float degrees, float length, float width)
    {
        // The centre lies half a length beyond the inner end at 2.4: a strip of 30 is centred at
        // 17.4 and runs to 32.4. At height 0.005 and 0.012 thick, its top is 0.011 above the
        // ground, which keeps the two surfaces from flickering.
        var mid = CastleModel.OnCircle(degrees, 2.4f + length * 0.5f, 0.005f);
        Shapes.Part(t, name, PrimitiveMesh.Cube, color, mid, new Vector3(width, 0.012f, length), Shapes.Yaw(degrees), castShadow: false);
    }

    private static void DeciduousTree(Transform t, Vector3 p, float s)
    {
        // The turn is derived from the x position, so the off-centre upper crown points a
        // different way from tree to tree without another hash.
        var tree = Shapes.Group(t, "Tree", p, Shapes.Yaw(p.X * 37f), new Vector3(s));
        var tt = tree.Transform;
        Shapes.Cylinder(tt, "Trunk", Palette.Trunk, 0, 0, 0, 0.16f, 1.2f);
        Shapes.Sphere(tt, "Crown", Palette.Tree, new Vector3(0, 1.65f, 0), 1.5f);
        Shapes.Sphere(tt, "CrownTop", Palette.TreeLight, new Vector3(0.18f, 2.2f, -0.1f), 0.95f);
        Shapes.Blob(tree, 0.9f, 0.3f);
    }

    private static void Pine(Transform t, Vector3 p, float s)
    {
        var tree = Shapes.Group(t, "Pine", p, Quaternion.Identity, new Vector3(s));
        var tt = tree.Transform;
        Shapes.Cylinder(tt, "Trunk", Palette.Trunk, 0, 0, 0, 0.13f, 0.5f);
        for (int k = 0; k < 3; k++)
        {
            // Three tiers with radii 0.85, 0.63 and 0.41, starting at 0.4, 1.02 and 1.64. A tier
            // is 0.95 tall but the step is 0.62, so each overlaps the next by 0.33.
            float r = 0.85f - k * 0.22f;
            float y = 0.4f + k * 0.62f;
            Shapes.Cone(tt, "Needles", Palette.Pine, 0, y, 0, r, 0.95f);
            // Starts 0.55 up the tier, where the cone has narrowed to about 0.42 of r, so a cap of
            // 0.45 r just encloses it. It ends 0.02 above the tier's tip.
            Shapes.Cone(tt, "SnowCap", Palette.Snow, 0, y + 0.55f, 0, r * 0.45f, 0.42f);
        }

        Shapes.Blob(tree, 0.8f, 0.3f);
    }

    private static void Rock(Transform t, Vector3 p, Color color, float s, int i)
    {
        // Depends on the index alone, so rocks with the same i are turned alike in every world;
        // the tilt factors are small and the turn about the vertical may go full circle.
        var rot = EngineMath.Euler(Scatter.Hash(i, 90) * 20f, Scatter.Hash(i, 91) * 360f, Scatter.Hash(i, 92) * 20f);
        // Sinks the untilted stone by 0.15 of s, so it looks bedded in the ground.
        Shapes.Part(t, "Rock", PrimitiveMesh.Sphere, color, p + new Vector3(0, s * 0.25f, 0), new Vector3(s * 1.3f, s * 0.8f, s), rot);
    }

    private static void Cactus(Transform t, Vector3 p, float s, int i)
    {
        var c = Shapes.Group(t, "Cactus", p, Shapes.Yaw(Scatter.Hash(i, 93) * 360f), new Vector3(s));
        var ct = c.Transform;
        Shapes.Cylinder(ct, "Stem", Palette.Cactus, 0, 0, 0, 0.22f, 1.6f);
        // Its diameter is twice the stem's radius, which rounds off the flat top.
        Shapes.Sphere(ct, "StemTop", Palette.Cactus, new Vector3(0, 1.6f, 0), 0.44f);
        Shapes.Box(ct, "ArmL", Palette.Cactus, new Vector3(-0.32f, 0.8f, 0), new Vector3(0.42f, 0.22f, 0.22f));
        Shapes.Cylinder(ct, "ArmLUp", Palette.Cactus, -0.5f, 0.7f, 0, 0.12f, 0.6f);
        // Even indices get a second, higher arm, so two shapes alternate.
        if (i % 2 == 0)
        {
            Shapes.Box(ct, "ArmR", Palette.Cactus, new Vector3(0.3f, 1.05f, 0), new Vector3(0.38f, 0.2f, 0.2f));
            Shapes.Cylinder(ct, "ArmRUp", Palette.Cactus, 0.46f, 0.95f, 0, 0.11f, 0.45f);
        }

        Shapes.Blob(c, 0.5f, 0.3f);
    }

    private static void Bones(Transform t, Vector3 p, float yaw)
    {
        var b = Shapes.Group(t, "Bones", p, Shapes.Yaw(yaw)).Transform;
        // Laid flat by the 90 degree tilt; the differing second angles make the two bones cross.
        Shapes.Part(b, "Bone", PrimitiveMesh.Cylinder, Palette.Bone, new Vector3(0, 0.06f, 0), new Vector3(0.1f, 0.7f, 0.1f), EngineMath.Euler(90, 30, 0), castShadow: false);
        Shapes.Part(b, "Bone", PrimitiveMesh.Cylinder, Palette.Bone, new Vector3(0.1f, 0.06f, 0.05f), new Vector3(0.1f, 0.6f, 0.1f), EngineMath.Euler(90, -40, 0), castShadow: false);
        Shapes.Sphere(b, "Skull", Palette.Bone, new Vector3(-0.35f, 0.14f, 0.2f), 0.3f);
    }

    private static void Pot(Transform t, Vector3 p, float s)
    {
        var pot = Shapes.Group(t, "Pot", p, Quaternion.Identity, new Vector3(s));
        var pt = pot.Transform;
        Shapes.Sphere(pt, "Belly", Palette.Pottery, new Vector3(0, 0.28f, 0), 0.55f);
        Shapes.Cylinder(pt, "Neck", Palette.Pottery, 0, 0.45f, 0, 0.13f, 0.2f);
        // Just wider than the belly, 0.285 against its radius of 0.275, so the band shows around
        // it.
        Shapes.Cylinder(pt, "Band", Palette.Bone, 0, 0.3f, 0, 0.285f, 0.06f);
        Shapes.Blob(pot, 0.35f, 0.3f);
    }

    private static void Lantern(Transform t, Vector3 p)
    {
        var l = Shapes.Group(t, "Lantern", p);
        var lt = l.Transform;
        Shapes.Cylinder(lt, "Post", Palette.WoodDark, 0, 0, 0, 0.06f, 1.2f);
        // Spans 1.19 to 1.51, between the post's top at 1.2 and the cap's start. It is passed as
        // unlit, so the world's light doesn't shade it.
        Shapes.Part(lt, "Light", PrimitiveMesh.Cube, Palette.Lantern, new Vector3(0, 1.35f, 0), new Vector3(0.28f, 0.32f, 0.28f), lit: false);
        Shapes.Cone(lt, "Cap", Palette.Dark, 0, 1.51f, 0, 0.24f, 0.2f);
        Shapes.Blob(l, 0.3f, 0.25f);
    }

    private static void Snowman(Transform t, Vector3 p)
    {
        // Both snowmen stand at positive z, so a half turn points the nose, modelled toward +z,
        // back to the castle side.
        var s = Shapes.Group(t, "Snowman", p, Shapes.Yaw(180f));
        var st = s.Transform;
        Shapes.Sphere(st, "Base", Palette.Snow, new Vector3(0, 0.4f, 0), 0.85f);
        Shapes.Sphere(st, "Body", Palette.Snow, new Vector3(0, 1.0f, 0), 0.6f);
        Shapes.Sphere(st, "Head", Palette.Snow, new Vector3(0, 1.45f, 0), 0.42f);
        Shapes.Part(st, "Nose", PrimitiveMesh.Cone, Palette.Pottery, new Vector3(0, 1.45f, 0.25f), new Vector3(0.08f, 0.25f, 0.08f), EngineMath.Euler(90, 0, 0));
        Shapes.Cylinder(st, "Hat", Palette.Dark, 0, 1.62f, 0, 0.17f, 0.28f);
        Shapes.Blob(s, 0.5f, 0.3f);
    }
}
