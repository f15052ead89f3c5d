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
        root.AddComponent<TowerAttack>();
        TowerModel.Build(root.Transform);
        Shapes.Blob(root, 0.75f, 0.35f);
        return root;
    }

    public static SceneObject Projectile(string name, int arrows)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.PROJECTILE_INT;
        root.Tag = Tags.PROJECTILE;
        var projectile = root.AddComponent<Projectile>();
        projectile.Speed = 16f;
        ProjectileModel.Build(root.Transform, arrows);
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
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(64f);
        var image = root.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("Icons/Coin");
        image.RaycastTarget = false;
        return root;
    }
}
