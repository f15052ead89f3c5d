using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The castle's look: a round keep with a cone roof and a flag inside a short crenellated curtain wall with
/// four turrets and a gate toward the camera. Each maximum-health stage is one complete extra set of parts, so
/// showing the single stage object of the current upgrade count shows everything earned so far.
/// </summary>
public static class CastleModel
{
    public const float WallRadius = 2.0f;
    public const float PlinthRadius = 2.6f;
    public const float KeepRadius = 1.0f;
    public const float KeepTop = 3.05f;
    // One stage per pick the maximum-health skill allows, so the last pick still shows on the castle.
    public const int MaxHealthStageCount = 8;

    private const float PlinthHeight = 0.25f;
    private const float WallHeight = 1.1f;
    private const int WallSegments = 16;

    public static void Build(Transform parent)
    {
        var model = Shapes.Group(parent, "Model", Vector3.Zero).Transform;
        Shapes.Cylinder(model, "Plinth", Palette.StoneDark, 0, 0, 0, PlinthRadius, PlinthHeight);
        BuildWall(model);
        BuildKeep(model);
        for (int i = 0; i < 4; i++)
        {
            Turret(model, "Turret" + i, 45f + 90f * i, WallRadius, 1.75f, 0.42f);
        }

        BuildGate(model);
    }

    /// <summary>The stage objects, stage 1 first, all inactive; the castle shows one of them by its upgrade count.</summary>
    public static List<SceneObject> BuildMaxHealthStages(Transform parent)
    {
        var holder = Shapes.Group(parent, "MaxHealthStages", Vector3.Zero).Transform;
        var stages = new List<SceneObject>(MaxHealthStageCount);
        for (int stage = 1; stage <= MaxHealthStageCount; stage++)
        {
            var s = Shapes.Group(holder, "Stage" + stage, Vector3.Zero);
            for (int item = 1; item <= stage; item++)
            {
                AddStageItem(s.Transform, item);
            }

            s.SetActive(false);
            stages.Add(s);
        }

        return stages;
    }

    private static void AddStageItem(Transform s, int item)
    {
        switch (item)
        {
            case 1:
                // Banners hung on the outer face of the wall, between the turrets.
                for (int i = 0; i < 4; i++)
                {
                    float a = 90f * i;
                    if (a == 180f)
                    {
                        a = 150f; // the gate faces south
                    }

                    var rot = Shapes.Yaw(a);
                    var pos = OnCircle(a, WallRadius + 0.2f, PlinthHeight + 0.55f);
                    Shapes.Box(s, "Banner", Palette.Cloth, pos, new Vector3(0.34f, 0.62f, 0.04f), rot);
                    Shapes.Box(s, "BannerTrim", Palette.Gold, pos + new Vector3(0, 0.33f, 0), new Vector3(0.4f, 0.06f, 0.06f), rot);
                }

                break;
            case 2:
                // A second, low wall ring on the edge of the plinth.
                for (int i = 0; i < 24; i++)
                {
                    float a = 360f / 24 * i;
                    if (MathF.Abs(a - 180f) < 10f)
                    {
                        continue;
                    }

                    Shapes.Box(s, "OuterWall", Palette.StoneLight, OnCircle(a, PlinthRadius - 0.12f, PlinthHeight + 0.22f), new Vector3(0.72f, 0.44f, 0.2f), Shapes.Yaw(a));
                    if (i % 2 == 0)
                    {
                        Shapes.Box(s, "OuterMerlon", Palette.StoneLight, OnCircle(a, PlinthRadius - 0.12f, PlinthHeight + 0.56f), new Vector3(0.24f, 0.22f, 0.22f), Shapes.Yaw(a));
                    }
                }

                break;
            case 3:
                // Golden pennants on the turrets.
                for (int i = 0; i < 4; i++)
                {
                    var top = OnCircle(45f + 90f * i, WallRadius, 0f);
                    Shapes.Cylinder(s, "PennantPole", Palette.WoodDark, top.X, 2.6f, top.Z, 0.03f, 0.7f);
                    Shapes.Box(s, "Pennant", Palette.Gold, new Vector3(top.X + 0.2f, 3.15f, top.Z), new Vector3(0.36f, 0.2f, 0.03f));
                }

                break;
            case 4:
                // A slim watchtower rising behind the keep: the castle grows taller.
                Turret(s, "Watchtower", 0f, 0.95f, 4.6f, 0.48f);
                break;
            case 5:
                // Gold crowns on every roof.
                Shapes.Cylinder(s, "KeepCrown", Palette.Gold, 0, KeepTop + 0.22f, 0, KeepRadius + 0.16f, 0.1f);
                Shapes.Sphere(s, "KeepOrb", Palette.Gold, new Vector3(0, KeepTop + 2.0f, 0), 0.3f);
                for (int i = 0; i < 4; i++)
                {
                    var p = OnCircle(45f + 90f * i, WallRadius, 1.75f + PlinthHeight + 0.02f);
                    Shapes.Cylinder(s, "TurretCrown", Palette.Gold, p.X, p.Y, p.Z, 0.5f, 0.08f);
                }

                break;
            case 6:
                // Shields on the outer wall ring, either side of the gate.
                for (int i = 0; i < 6; i++)
                {
                    float a = 120f + 24f * i + (i >= 3 ? 48f : 0f);
                    var pos = OnCircle(a, PlinthRadius + 0.02f, PlinthHeight + 0.3f);
                    Shapes.Box(s, "Shield", Palette.Roof, pos, new Vector3(0.3f, 0.36f, 0.05f), Shapes.Yaw(a));
                    Shapes.Box(s, "ShieldBoss", Palette.Gold, pos + OnCircle(a, 0.04f, 0f), new Vector3(0.1f, 0.1f, 0.04f), Shapes.Yaw(a));
                }

                break;
            case 7:
                // Two more watchtowers flanking the first.
                Turret(s, "WatchtowerWest", 300f, 1.2f, 3.9f, 0.36f);
                Turret(s, "WatchtowerEast", 60f, 1.2f, 3.9f, 0.36f);
                break;
            default:
                // A great standard on the keep.
                Shapes.Cylinder(s, "StandardPole", Palette.WoodDark, 0, KeepTop + 2.2f, 0, 0.04f, 1.3f);
                Shapes.Box(s, "Standard", Palette.Cloth, new Vector3(0.36f, KeepTop + 3.2f, 0), new Vector3(0.66f, 0.42f, 0.04f));
                Shapes.Box(s, "StandardTrim", Palette.Gold, new Vector3(0.36f, KeepTop + 2.97f, 0), new Vector3(0.68f, 0.05f, 0.05f));
                break;
        }
    }

    private static void BuildWall(Transform model)
    {
        float segment = 2f * MathF.PI * WallRadius / WallSegments * 1.04f;
        for (int i = 0; i < WallSegments; i++)
        {
            float a = 360f / WallSegments * (i + 0.5f);
            if (MathF.Abs(a - 180f) < 12f)
            {
                continue; // the gate takes this segment
            }

            var rot = Shapes.Yaw(a);
            Shapes.Box(model, "Wall", Palette.Stone, OnCircle(a, WallRadius, PlinthHeight + WallHeight * 0.5f), new Vector3(segment, WallHeight, 0.34f), rot);
            Shapes.Box(model, "Merlon", Palette.Stone, OnCircle(a, WallRadius + 0.06f, PlinthHeight + WallHeight + 0.14f), new Vector3(segment * 0.45f, 0.28f, 0.26f), rot);
        }
    }

    private static void BuildKeep(Transform model)
    {
        Shapes.Cylinder(model, "Keep", Palette.Stone, 0, PlinthHeight, 0, KeepRadius, KeepTop - PlinthHeight);
        Shapes.Cylinder(model, "KeepRing", Palette.StoneLight, 0, KeepTop - 0.05f, 0, KeepRadius + 0.12f, 0.22f);
        for (int i = 0; i < 10; i++)
        {
            float a = 36f * i;
            Shapes.Box(model, "KeepMerlon", Palette.StoneLight, OnCircle(a, KeepRadius + 0.04f, KeepTop + 0.27f), new Vector3(0.26f, 0.3f, 0.2f), Shapes.Yaw(a));
        }

        Shapes.Cone(model, "KeepRoof", Palette.Roof, 0, KeepTop + 0.2f, 0, KeepRadius + 0.18f, 1.6f);
        Shapes.Cylinder(model, "FlagPole", Palette.WoodDark, 0, KeepTop + 1.7f, 0, 0.035f, 1.0f);
        Shapes.Box(model, "Flag", Palette.Roof, new Vector3(0.3f, KeepTop + 2.5f, 0), new Vector3(0.56f, 0.34f, 0.04f));
        Shapes.Box(model, "FlagStripe", Palette.Gold, new Vector3(0.3f, KeepTop + 2.5f, 0), new Vector3(0.58f, 0.08f, 0.05f));

        // Windows on the side the camera sees.
        for (int i = -1; i <= 1; i++)
        {
            float a = 180f + 35f * i;
            Shapes.Box(model, "Window", Palette.Dark, OnCircle(a, KeepRadius, 2.1f), new Vector3(0.18f, 0.34f, 0.08f), Shapes.Yaw(a));
        }
    }

    private static void BuildGate(Transform model)
    {
        var gate = Shapes.Group(model, "Gate", OnCircle(180f, WallRadius, PlinthHeight), Shapes.Yaw(180f)).Transform;
        Shapes.Box(gate, "PillarL", Palette.StoneDark, new Vector3(-0.42f, 0.7f, 0), new Vector3(0.3f, 1.4f, 0.5f));
        Shapes.Box(gate, "PillarR", Palette.StoneDark, new Vector3(0.42f, 0.7f, 0), new Vector3(0.3f, 1.4f, 0.5f));
        Shapes.Box(gate, "Lintel", Palette.StoneDark, new Vector3(0, 1.3f, 0), new Vector3(1.14f, 0.3f, 0.5f));
        Shapes.Box(gate, "Door", Palette.WoodDark, new Vector3(0, 0.5f, 0.05f), new Vector3(0.56f, 1.0f, 0.2f));
        Shapes.Box(gate, "DoorBand", Palette.Metal, new Vector3(0, 0.55f, 0.17f), new Vector3(0.58f, 0.06f, 0.04f));
    }

    private static void Turret(Transform parent, string name, float angle, float radius, float height, float r)
    {
        var p = OnCircle(angle, radius, PlinthHeight);
        Shapes.Cylinder(parent, name, Palette.Stone, p.X, p.Y, p.Z, r, height);
        Shapes.Cylinder(parent, name + "Ring", Palette.StoneLight, p.X, p.Y + height - 0.04f, p.Z, r + 0.08f, 0.14f);
        Shapes.Cone(parent, name + "Roof", Palette.Roof, p.X, p.Y + height + 0.08f, p.Z, r + 0.1f, 0.85f);
    }

    /// <summary>A point on a circle around the castle; 0° is north (+z), 90° east (+x).</summary>
    public static Vector3 OnCircle(float degrees, float radius, float y)
    {
        float a = degrees * EngineMath.Deg2Rad;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }
}
