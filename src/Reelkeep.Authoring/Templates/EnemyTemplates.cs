/*
 * Builds the three kinds of enemy afresh on each call. All three take the same path: Unit makes
 * the root with its collider, stats, movement and animation states, plus an EnemyPose that holds
 * an empty "Model" group. The class's own method then fetches that pose back, sets its motion
 * numbers and fills the group with primitive shapes. Unit has to run first, because the shapes
 * need the group it creates. Collider and stats come from Unit's arguments, not from the shapes,
 * so changing the look leaves the fight as it was.
 */
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// One enemy template per class, told apart by silhouette before colour: the Heavy is wide and tall with horns
/// and a shield, the Medium a plain soldier with a spear, the Quick small and thin with a pointed hood. Each
/// faces +z, stands on its origin and carries its collider on the root, on the Enemy layer, beside the
/// enemy, movement, animator and pose components.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// The slowest and toughest of the three: 44 hp at speed 1.3, against 15 at 2.0 and 5 at 3.4.
    /// The pose numbers follow the same scale, with the lowest step rate and the widest sway.
    /// </summary>
    public static SceneObject Heavy()
    {
        var root = Unit("EnemyHeavy", EnemyClass.Heavy, hp: 44, attack: 6, speed: 1.3f, height: 2.1f, radius: 0.62f);
        // The null-forgiving marks hold because Unit has just added the pose and set its Model.
        var m = root.GetComponent<EnemyPose>()!.Model!;
        var pose = root.GetComponent<EnemyPose>()!;
        (pose.StepRate, pose.BobHeight, pose.SwayDegrees) = (1.1f, 0.06f, 9f);

        // Feet rest on the origin plane: a centre at 0.3 with a height of 0.6 spans 0 to 0.6. The
        // body starts at 0.575, so the two overlap and no gap shows at the hip.
        Shapes.Box(m, "LegL", Palette.Dark, new Vector3(-0.28f, 0.3f, 0), new Vector3(0.3f, 0.6f, 0.34f));
        Shapes.Box(m, "LegR", Palette.Dark, new Vector3(0.28f, 0.3f, 0), new Vector3(0.3f, 0.6f, 0.34f));
        Shapes.Box(m, "Body", Palette.Heavy, new Vector3(0, 1.05f, 0), new Vector3(1.15f, 0.95f, 0.75f));
        // Wider and deeper than the body by 0.05, so it stands out 0.025 on each side instead of
        // sharing a surface with it.
        Shapes.Box(m, "Belt", Palette.HeavyTrim, new Vector3(0, 0.66f, 0), new Vector3(1.2f, 0.16f, 0.8f));
        Shapes.Sphere(m, "ShoulderL", Palette.HeavyTrim, new Vector3(-0.62f, 1.45f, 0), 0.46f);
        Shapes.Sphere(m, "ShoulderR", Palette.HeavyTrim, new Vector3(0.62f, 1.45f, 0), 0.46f);
        Shapes.Sphere(m, "Head", Palette.Heavy, new Vector3(0, 1.78f, 0.02f), 0.56f);
        Shapes.Box(m, "Visor", Palette.Dark, new Vector3(0, 1.8f, 0.26f), new Vector3(0.36f, 0.1f, 0.08f));
        // The tilts mirror each other, +35 on the left and -35 on the right, so both tips lean
        // outward. Equal signs would lean both horns the same way.
        Shapes.Part(m, "HornL", PrimitiveMesh.Cone, Palette.Bone, new Vector3(-0.34f, 2.08f, 0), new Vector3(0.16f, 0.45f, 0.16f), EngineMath.Euler(0, 0, 35));
        Shapes.Part(m, "HornR", PrimitiveMesh.Cone, Palette.Bone, new Vector3(0.34f, 2.08f, 0), new Vector3(0.16f, 0.45f, 0.16f), EngineMath.Euler(0, 0, -35));
        // The shield, carried in front on the left arm.
        Shapes.Part(m, "Shield", PrimitiveMesh.Cylinder, Palette.WoodDark, new Vector3(-0.5f, 1.0f, 0.48f), new Vector3(0.78f, 0.1f, 0.78f), EngineMath.Euler(90, 0, 0));
        // Larger across than the wood and set 0.03 behind it, so it shows as a ring around the
        // edge while the wood stays in front.
        Shapes.Part(m, "ShieldRim", PrimitiveMesh.Cylinder, Palette.Metal, new Vector3(-0.5f, 1.0f, 0.45f), new Vector3(0.86f, 0.06f, 0.86f), EngineMath.Euler(90, 0, 0));
        Shapes.Sphere(m, "ShieldBoss", Palette.HeavyTrim, new Vector3(-0.5f, 1.0f, 0.56f), 0.2f);
        Shapes.Box(m, "Club", Palette.Wood, new Vector3(0.7f, 1.0f, 0.3f), new Vector3(0.16f, 0.9f, 0.16f), EngineMath.Euler(30, 0, 0));
        Shapes.Blob(root, 0.75f, 0.4f);
        return root;
    }

    /// <summary>
    /// The middle case in every stat: hp 15, attack 4, speed 2.0, with step rate and sway also
    /// between the other two.
    /// </summary>
    public static SceneObject Medium()
    {
        var root = Unit("EnemyMedium", EnemyClass.Medium, hp: 15, attack: 4, speed: 2.0f, height: 1.6f, radius: 0.42f);
        var m = root.GetComponent<EnemyPose>()!.Model!;
        var pose = root.GetComponent<EnemyPose>()!;
        (pose.StepRate, pose.BobHeight, pose.SwayDegrees) = (2f, 0.1f, 5f);

        Shapes.Box(m, "LegL", Palette.Dark, new Vector3(-0.14f, 0.25f, 0), new Vector3(0.18f, 0.5f, 0.22f));
        Shapes.Box(m, "LegR", Palette.Dark, new Vector3(0.14f, 0.25f, 0), new Vector3(0.18f, 0.5f, 0.22f));
        Shapes.Part(m, "Body", PrimitiveMesh.Capsule, Palette.Medium, new Vector3(0, 0.85f, 0), new Vector3(0.56f, 0.33f, 0.44f));
        Shapes.Box(m, "Belt", Palette.WoodDark, new Vector3(0, 0.62f, 0), new Vector3(0.6f, 0.1f, 0.48f));
        Shapes.Sphere(m, "Head", Palette.Skin, new Vector3(0, 1.34f, 0), 0.38f);
        // Wider than the head but flatter and raised by 0.08, so it covers the crown and leaves
        // the lower face bare.
        Shapes.Part(m, "Helmet", PrimitiveMesh.Sphere, Palette.MediumTrim, new Vector3(0, 1.42f, -0.02f), new Vector3(0.44f, 0.3f, 0.44f));
        Shapes.Box(m, "HelmetBrim", Palette.MediumTrim, new Vector3(0, 1.36f, 0.04f), new Vector3(0.5f, 0.05f, 0.5f));
        // The spear, held upright at the right side, leaning forward.
        var spear = Shapes.Group(m, "Spear", new Vector3(0.36f, 0.9f, 0.12f), EngineMath.Euler(14, 0, 0)).Transform;
        // Positions are local to the tilted group, so shaft and tip lean as one. The shaft starts
        // at -0.8 and is 1.9 long, ending at 1.1, where the tip is placed; a new length means
        // moving the tip too.
        Shapes.Cylinder(spear, "Shaft", Palette.Wood, 0, -0.8f, 0, 0.035f, 1.9f);
        Shapes.Cone(spear, "Tip", Palette.Metal, 0, 1.1f, 0, 0.08f, 0.26f);
        Shapes.Blob(root, 0.5f, 0.38f);
        return root;
    }

    /// <summary>
    /// Trades toughness for pace: 5 hp and attack 2, but the highest speed and step rate.
    /// </summary>
    public static SceneObject Quick()
    {
        var root = Unit("EnemyQuick", EnemyClass.Quick, hp: 5, attack: 2, speed: 3.4f, height: 1.15f, radius: 0.32f);
        var m = root.GetComponent<EnemyPose>()!.Model!;
        var pose = root.GetComponent<EnemyPose>()!;
        (pose.StepRate, pose.BobHeight, pose.SwayDegrees) = (4.2f, 0.14f, 3f);

        Shapes.Box(m, "LegL", Palette.Dark, new Vector3(-0.09f, 0.2f, 0), new Vector3(0.1f, 0.4f, 0.12f));
        Shapes.Box(m, "LegR", Palette.Dark, new Vector3(0.09f, 0.2f, 0), new Vector3(0.1f, 0.4f, 0.12f));
        // Starts at 0.32, below the leg tops at 0.4, so the legs run up into the cloak.
        Shapes.Cone(m, "Cloak", Palette.Quick, 0, 0.32f, 0, 0.26f, 0.62f);
        Shapes.Sphere(m, "Face", Palette.Dark, new Vector3(0, 0.88f, 0.04f), 0.26f);
        // The negative tilt leans the point backward, away from the face.
        Shapes.Part(m, "Hood", PrimitiveMesh.Cone, Palette.QuickTrim, new Vector3(0, 1.05f, -0.04f), new Vector3(0.32f, 0.5f, 0.32f), EngineMath.Euler(-12, 0, 0));
        // The centres lie close to the front surface of the face sphere, so part of each eye
        // stands out of it; moved much further back, they would vanish inside.
        Shapes.Sphere(m, "EyeL", Palette.Gold, new Vector3(-0.05f, 0.9f, 0.15f), 0.05f);
        Shapes.Sphere(m, "EyeR", Palette.Gold, new Vector3(0.05f, 0.9f, 0.15f), 0.05f);
        Shapes.Box(m, "DaggerL", Palette.Metal, new Vector3(-0.24f, 0.5f, 0.14f), new Vector3(0.04f, 0.04f, 0.3f));
        Shapes.Box(m, "DaggerR", Palette.Metal, new Vector3(0.24f, 0.5f, 0.14f), new Vector3(0.04f, 0.04f, 0.3f));
        Shapes.Blob(root, 0.34f, 0.35f);
        return root;
    }

    /// <summary>
    /// Makes the parts common to all classes and leaves the model group empty for the caller to
    /// fill.
    /// </summary>
    private static SceneObject Unit(string name, EnemyClass enemyClass, int hp, int attack, float speed, float height, float radius)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.ENEMY_INT;
        root.Tag = Tags.ENEMY;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = radius;
        // A capsule can't be shorter than its two end caps, so the height is at least twice the
        // radius. The present classes all pass the test: Heavy keeps 2.1 against 1.24. The centre
        // then goes at half the final height, 1.05 for Heavy, which puts the bottom on the origin.
        collider.Height = MathF.Max(height, radius * 2f);
        collider.Center = new Vector3(0, collider.Height * 0.5f, 0);

        var unit = root.AddComponent<EnemyUnit>();
        unit.EnemyClass = enemyClass;
        unit.hp = hp;
        unit.attack = attack;
        // Takes the height as passed in, not the collider's, which may have been raised to fit the
        // radius.
        unit.unitHeight = height;
        // Long enough for the fall and the sink of the death pose.
        unit.destroyTime = 1.6f;

        var movement = root.AddComponent<UnitMovement>();
        movement.isEnemyUnit = true;
        movement.autoStart = false;
        movement.speed = speed;

        var animator = root.AddComponent<Animator>();
        animator.DefaultState = "Idle";
        // DefaultState must match one of these names. "Die" plays once and lasts 1.5, just under
        // the destroyTime of 1.6 set above, so lengthen the two together.
        animator.States = new List<AnimatorState>
        {
            new() { Name = "Idle", Length = 1f, Loop = true },
            new() { Name = "Attack", Length = 0.75f, Loop = true },
            new() { Name = "Die", Length = 1.5f, Loop = false },
        };

        var pose = root.AddComponent<EnemyPose>();
        pose.Model = Shapes.Group(root.Transform, "Model", Vector3.Zero).Transform;
        return root;
    }
}
