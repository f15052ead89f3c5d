/*
 * Builds the tower, projectile, path and coin templates, and registers them and the enemy
 * templates with Resources, each under its own TemplatePaths key. GameScene.Build calls
 * RegisterAll before it creates any scene object. The builders here start from a template root;
 * Shapes then makes every child of the same kind as its parent, so model parts and effects become
 * template parts too. Components receive their references to those children while the template is
 * assembled.
 */
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// Builds every template the content refers to and registers it under its asset path, so the configuration
/// files can name them. Runs before the first configuration asset is read.
/// </summary>
public static class ContentTemplates
{
    public static void RegisterAll()
    {
        Resources.RegisterTemplate(TemplatePaths.EnemyHeavy, EnemyTemplates.Heavy());
        Resources.RegisterTemplate(TemplatePaths.EnemyMedium, EnemyTemplates.Medium());
        Resources.RegisterTemplate(TemplatePaths.EnemyQuick, EnemyTemplates.Quick());
        Resources.RegisterTemplate(TemplatePaths.Tower, Tower());
        Resources.RegisterTemplate(TemplatePaths.BaseProjectile, Projectile("Projectile1", 1));
        Resources.RegisterTemplate(TemplatePaths.DoubleProjectile, Projectile("Projectile2", 2));
        Resources.RegisterTemplate(TemplatePaths.TripleProjectile, Projectile("Projectile3", 3));
        Resources.RegisterTemplate(TemplatePaths.VisualPath, VisualPath());
        Resources.RegisterTemplate(TemplatePaths.UICoin, UICoin());
    }

    public static SceneObject Tower()
    {
        var root = SceneObject.CreateTemplate("Tower");
        var tower = root.AddComponent<TowerAttack>();
        var model = TowerModel.Build(root.Transform);
        tower.ProjectileSpawnPoint = model.ProjectileSpawnPoint;
        tower.PirateTR = model.PirateTR;
        tower.DamageVisuals = model.DamageVisuals;
        tower.RangeVisuals = model.RangeVisuals;
        // The list counts from 0 and the fields from 1, so entry 0 goes to Firerate1Visuals and
        // entry 4 to Firerate5Visuals; the model must supply at least five entries.
        tower.Firerate1Visuals = model.FirerateVisuals[0];
        tower.Firerate2Visuals = model.FirerateVisuals[1];
        tower.Firerate3Visuals = model.FirerateVisuals[2];
        tower.Firerate4Visuals = model.FirerateVisuals[3];
        tower.Firerate5Visuals = model.FirerateVisuals[4];
        Shapes.Blob(root, 0.75f, 0.35f);
        return root;
    }

    /// <summary>
    /// Counts arrows from 1, since the colour is looked up at arrows - 1: a triple projectile takes
    /// Fletching[2], and 0 would index before the start.
    /// </summary>
    public static SceneObject Projectile(string name, int arrows)
    {
        var root = SceneObject.CreateTemplate(name);
        // Set before any child is added, because Shapes.Group copies the parent's layer at
        // creation; the hit effect gets its layer this way.
        root.Layer = Layers.PROJECTILE_INT;
        root.Tag = Tags.PROJECTILE;
        var projectile = root.AddComponent<Projectile>();
        projectile.Speed = 16f;
        projectile.LifeTimeAfterHit = 1.5f;
        projectile.StopDistance = 0.25f;
        ProjectileModel.Build(root.Transform, arrows);
        var colour = ProjectileModel.Fletching[arrows - 1];
        projectile.HitParticle = Effects.Hit(root.Transform, colour);
        projectile.TrailRenderer = Effects.Trail(root, colour);
        return root;
    }

    /// <summary>A marker for laying out paths in the scene; kept for the designers' tools.</summary>
    public static SceneObject VisualPath()
    {
        var root = SceneObject.CreateTemplate("VisualPath");
        root.AddComponent<BezierPath>();
        return root;
    }

    /// <summary>The coin that flies from a fallen enemy to the counter: the counter's own coin icon.</summary>
    public static SceneObject UICoin()
    {
        var root = SceneObject.CreateTemplate("UICoin");
        root.Layer = Layers.UI_INT;
        var rt = root.AddComponent<RectTransform>();
        // Both anchors meet at the parent's centre, so SizeDelta is the coin's full size, 64 by
        // 64, instead of an offset from a stretched parent.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(64f);
        var image = root.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("Icons/Coin");
        image.RaycastTarget = false;
        return root;
    }
}
