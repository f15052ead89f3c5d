/*
 * Builds a tower with all its upgrade stages at once and returns handles to the parts that change.
 * Build puts everything under one "Model" group that carries FaceOutward, so base, stages, pirate
 * and arrow spawn point turn together. Each stage method returns a finished but inactive object;
 * Build files it in the matching list and then switches on only the first range stage. The pirate
 * is made last, because its place is read from that stage.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// A tower: a stone base, a wooden platform and a small pirate with a bow. Range stages raise the platform,
/// damage stages add spikes and banners, fire-rate stages fill a quiver, so a fully upgraded tower looks it.
/// Every stage object is complete on its own, since the tower shows one stage of each kind at a time.
/// </summary>
public sealed class TowerModel
{
    /// <summary>
    /// Counts stage 0, the tower without range upgrades, so the stages are numbered 0 to 3 and
    /// match their list index.
    /// </summary>
    public const int RangeStages = 4;
    /// <summary>
    /// Damage and fire-rate stages are numbered from 1, with no object for the tower without
    /// upgrades. Stage k therefore sits at index k - 1 of its list.
    /// </summary>
    public const int DamageStages = 3;
    public const int FirerateStages = 5;

    /// <summary>
    /// Height of the stone cylinder; platforms, posts and spikes are all measured from it.
    /// </summary>
    private const float BaseHeight = 1.0f;

    /// <summary>
    /// Both transforms are null until Build assigns them, so get a TowerModel from Build and not
    /// from its constructor.
    /// </summary>
    public Transform ProjectileSpawnPoint = null!;
    public Transform PirateTR = null!;
    public List<SceneObject> DamageVisuals = new();
    public List<SceneObject> RangeVisuals = new();
    /// <summary>
    /// One inner list per stage, so a stage may consist of several objects; here each holds a
    /// single quiver.
    /// </summary>
    public List<List<SceneObject>> FirerateVisuals = new();

    public static TowerModel Build(Transform root)
    {
        var model = new TowerModel();
        var look = Shapes.Group(root, "Model", Vector3.Zero);
        look.AddComponent<FaceOutward>();
        var t = look.Transform;
        Shapes.Cylinder(t, "Base", Palette.Stone, 0, 0, 0, 0.5f, BaseHeight);
        Shapes.Cylinder(t, "BaseFoot", Palette.StoneDark, 0, 0, 0, 0.58f, 0.18f);
        Shapes.Cylinder(t, "BaseRing", Palette.StoneLight, 0, BaseHeight - 0.05f, 0, 0.56f, 0.12f);
        Shapes.Box(t, "Door", Palette.WoodDark, new Vector3(0, 0.3f, 0.47f), new Vector3(0.26f, 0.5f, 0.08f));

        for (int k = 0; k < RangeStages; k++)
        {
            model.RangeVisuals.Add(RangeStage(t, k));
        }

        for (int k = 1; k <= DamageStages; k++)
        {
            model.DamageVisuals.Add(DamageStage(t, k));
        }

        for (int k = 1; k <= FirerateStages; k++)
        {
            model.FirerateVisuals.Add(new List<SceneObject> { Quiver(t, k) });
        }

        var pirate = Pirate(t);
        // Child 0 of a range stage is its "Stand" marker. Stage and pirate share the same parent
        // and the stage has no offset, so the local position can be copied as it is.
        pirate.LocalPosition = model.RangeVisuals[0].Transform.GetChild(0).LocalPosition;
        model.PirateTR = pirate;
        // Found by name, so the string must match the group made at the end of Pirate.
        model.ProjectileSpawnPoint = pirate.Find("ProjectileSpawnPoint")!;
        model.RangeVisuals[0].SetActive(true);
        return model;
    }

    private static SceneObject RangeStage(Transform t, int k)
    {
        // Platform level: 1.1, 1.6, 2.1 and 2.6 for k from 0 to 3.
        float h = BaseHeight + 0.1f + 0.5f * k;
        var stage = Shapes.Group(t, "Range" + k, Vector3.Zero);
        var s = stage.Transform;
        // First child: where the pirate stands on this stage.
        Shapes.Group(s, "Stand", new Vector3(0, h + 0.07f, 0));
        // Stage 0 needs no posts: its platform starts at 1.04, within the base ring that reaches
        // 1.07.
        if (k > 0)
        {
            float postHeight = h - BaseHeight;
            for (int i = 0; i < 4; i++)
            {
                // Odd and even i choose the x side, the first and second pair the z side, which
                // gives the four corners once each. Every post is centred halfway up, so it runs
                // from the top of the base to h.
                float x = i % 2 == 0 ? -0.32f : 0.32f;
                float z = i < 2 ? -0.32f : 0.32f;
                Shapes.Box(s, "Post", Palette.WoodDark, new Vector3(x, BaseHeight + postHeight * 0.5f, z), new Vector3(0.09f, postHeight, 0.09f));
            }

            Shapes.Box(s, "Brace", Palette.Wood, new Vector3(0, BaseHeight + postHeight * 0.5f, 0.32f), new Vector3(0.62f, 0.06f, 0.05f), EngineMath.Euler(0, 0, 35));
        }

        // Runs from h - 0.06 to h + 0.07, so its top is exactly where the Stand marker puts the
        // pirate's feet. Change the thickness and the marker together.
        Shapes.Cylinder(s, "Platform", Palette.Wood, 0, h - 0.06f, 0, 0.64f, 0.13f);
        for (int i = 0; i < 8; i++)
        {
            // Eight rails, 45 degrees apart, just inside the platform's radius of 0.64. Their
            // lower ends sink 0.03 into the planks.
            var p = CastleModel.OnCircle(45f * i, 0.58f, h + 0.14f);
            Shapes.Box(s, "Rail", Palette.WoodDark, p, new Vector3(0.06f, 0.2f, 0.06f));
        }

        stage.SetActive(false);
        return stage;
    }

    private static SceneObject DamageStage(Transform t, int k)
    {
        var stage = Shapes.Group(t, "Damage" + k, Vector3.Zero);
        var s = stage.Transform;
        var spike = k == 3 ? Palette.Gold : Palette.Metal;
        // Spikes grow with the stage: 0.40, 0.48, then 0.56, and the last set is gold.
        float len = 0.32f + 0.08f * k;
        for (int i = 0; i < 6; i++)
        {
            // Bearings 30, 90 and so on to 330, which leaves the front at 0 free.
            float a = 60f * i + 30f;
            var p = CastleModel.OnCircle(a, 0.6f, BaseHeight - 0.1f);
            // The right-hand rotation applies first: the upright cone is tipped 70 degrees, then
            // turned to its bearing, so each one points outward. Swapped, they would not fan out
            // around the tower.
            Shapes.Part(s, "Spike", PrimitiveMesh.Cone, spike, p, new Vector3(0.12f, len, 0.12f), Shapes.Yaw(a) * EngineMath.Euler(70, 0, 0));
        }

        // Stage 1 has no banner, stage 2 has one on the left, stage 3 one on each side.
        for (int b = 0; b < k - 1; b++)
        {
            float x = b == 0 ? -0.42f : 0.42f;
            Shapes.Cylinder(s, "BannerPole", Palette.WoodDark, x, 0.2f, -0.38f, 0.03f, 2.0f);
            Shapes.Box(s, "Banner", Palette.Roof, new Vector3(x, 1.85f, -0.38f + 0.0f), new Vector3(0.05f, 0.42f, 0.3f));
            Shapes.Box(s, "BannerTrim", Palette.Gold, new Vector3(x, 1.62f, -0.38f), new Vector3(0.06f, 0.06f, 0.32f));
        }

        stage.SetActive(false);
        return stage;
    }

    /// <summary>
    /// The group leans 12 degrees outward at the tower's right side, and the arrow count equals the
    /// stage number.
    /// </summary>
    private static SceneObject Quiver(Transform t, int arrows)
    {
        var q = Shapes.Group(t, "Quiver" + arrows, new Vector3(0.5f, 0.45f, -0.05f), EngineMath.Euler(0, 0, -12));
        var qt = q.Transform;
        Shapes.Cylinder(qt, "Case", Palette.WoodDark, 0, 0, 0, 0.1f, 0.42f);
        Shapes.Cylinder(qt, "CaseBand", Palette.Gold, 0, 0.32f, 0, 0.105f, 0.05f);
        for (int i = 0; i < arrows; i++)
        {
            // Centres the row on the case: five arrows run from -0.09 to 0.09, within the case
            // radius of 0.1. Odd arrows are also set back 0.03 in z, so neighbours don't line up
            // flat.
            float x = (i - (arrows - 1) * 0.5f) * 0.045f;
            Shapes.Box(qt, "Arrow", Palette.Wood, new Vector3(x, 0.5f, (i % 2) * 0.03f), new Vector3(0.025f, 0.3f, 0.025f));
            Shapes.Box(qt, "Fletch", Palette.Roof, new Vector3(x, 0.66f, (i % 2) * 0.03f), new Vector3(0.04f, 0.08f, 0.06f));
        }

        q.SetActive(false);
        return q;
    }

    /// <summary>
    /// Modelled with the feet at local height 0, so Build can put the group straight on a Stand
    /// marker.
    /// </summary>
    private static Transform Pirate(Transform t)
    {
        var pirate = Shapes.Group(t, "Pirate", Vector3.Zero).Transform;
        Shapes.Box(pirate, "LegL", Palette.Dark, new Vector3(-0.07f, 0.12f, 0), new Vector3(0.09f, 0.24f, 0.1f));
        Shapes.Box(pirate, "LegR", Palette.Dark, new Vector3(0.07f, 0.12f, 0), new Vector3(0.09f, 0.24f, 0.1f));
        Shapes.Box(pirate, "Shirt", Palette.White, new Vector3(0, 0.42f, 0), new Vector3(0.26f, 0.34f, 0.18f));
        // Slightly larger than the shirt on every side, so the stripes show on its surface.
        Shapes.Box(pirate, "Stripe", Palette.Roof, new Vector3(0, 0.46f, 0), new Vector3(0.27f, 0.06f, 0.19f));
        Shapes.Box(pirate, "Stripe", Palette.Roof, new Vector3(0, 0.34f, 0), new Vector3(0.27f, 0.06f, 0.19f));
        Shapes.Sphere(pirate, "Head", Palette.Skin, new Vector3(0, 0.7f, 0), 0.24f);
        Shapes.Box(pirate, "EyePatch", Palette.Dark, new Vector3(0.05f, 0.72f, 0.11f), new Vector3(0.07f, 0.06f, 0.02f));
        Shapes.Part(pirate, "HatBrim", PrimitiveMesh.Cylinder, Palette.Dark, new Vector3(0, 0.82f, 0), new Vector3(0.36f, 0.04f, 0.3f));
        Shapes.Part(pirate, "HatTop", PrimitiveMesh.Cylinder, Palette.Dark, new Vector3(0, 0.88f, 0), new Vector3(0.2f, 0.1f, 0.2f));
        Shapes.Sphere(pirate, "HatSkull", Palette.Bone, new Vector3(0, 0.87f, 0.1f), 0.05f);
        // The bow, held out in front: a bent stave and its string.
        var bow = Shapes.Group(pirate, "Bow", new Vector3(-0.12f, 0.45f, 0.2f)).Transform;
        Shapes.Box(bow, "Grip", Palette.WoodDark, Vector3.Zero, new Vector3(0.04f, 0.14f, 0.04f));
        // The limbs tilt in opposite directions so that both tips bend back toward the string at z
        // -0.08.
        Shapes.Box(bow, "LimbUp", Palette.WoodDark, new Vector3(0, 0.16f, -0.03f), new Vector3(0.03f, 0.2f, 0.03f), EngineMath.Euler(-20, 0, 0));
        Shapes.Box(bow, "LimbDown", Palette.WoodDark, new Vector3(0, -0.16f, -0.03f), new Vector3(0.03f, 0.2f, 0.03f), EngineMath.Euler(20, 0, 0));
        Shapes.Box(bow, "String", Palette.White, new Vector3(0, 0, -0.08f), new Vector3(0.01f, 0.48f, 0.01f));
        // A child of the pirate, so it rises with him: 0.5 above his feet and 0.1 in front of the
        // bow. On stage 0 that is 1.17 + 0.5 = 1.67 above the tower's origin.
        Shapes.Group(pirate, "ProjectileSpawnPoint", new Vector3(0, 0.5f, 0.3f));
        return pirate;
    }
}
