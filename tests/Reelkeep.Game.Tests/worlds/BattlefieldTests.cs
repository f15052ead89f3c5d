/*
 * Builds the whole game scene from the content folder and checks what a player would see: the
 * camera framing, the enemy spawn loop, the castle's health stages and the drawing of templates.
 * Run comes first in each test because it sets the content root and the screen size that the scene
 * is built with. A frame is then stepped before anything is read from the scene or its shared
 * instances.
 */
using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Worlds;

public class BattlefieldTests
{
    /// <summary>
    /// The caller owns the runner and disposes it. The screen is 540 by 960, half a pixel per unit
    /// of the 1920-high reference layout.
    /// </summary>
    private static HeadlessRunner Run()
    {
        var run = new HeadlessRunner();
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        (Screen.Width, Screen.Height) = (540, 960);
        return run;
    }

    [Fact]
    public void The_castle_and_its_southern_road_sit_between_the_top_strip_and_the_reels_and_the_spawn_loop_lies_out_of_sight()
    {
        using var run = Run();
        var scene = GameScene.Build();
        run.Step();

        // The reels and the inventory row take the bottom 660 of the 1920 reference units, the top strip 330.
        float reelsTop = 960f * (1f - 660f / 1920f);
        // In pixels the strip ends at 165 and the reels start at 960 - 330 = 630, with y growing
        // downward. The castle must therefore sit between 265 and 480, and within a pixel of the
        // middle at x = 270.
        float stripBottom = 960f * 330f / 1920f;
        var castle = scene.Camera.WorldToPointerPoint(Vector3.Zero);
        Assert.InRange(castle.X, 269f, 271f);
        Assert.InRange(castle.Y, stripBottom + 100f, reelsTop - 150f);
        // The last eight units of the road in from the south show above the reels.
        var south = scene.Camera.WorldToPointerPoint(new Vector3(0f, 0f, -8f));
        Assert.True(south.Y < reelsTop, $"the southern road is under the reels at {south}");

        var path = SceneObject.FindObjectOfType<WaveManager>()!.RandomDirectionPath!;
        Assert.True(path.Length > 60f);
        // Samples the path at 0, 0.01 and so on up to 0.99.
        for (int i = 0; i < 100; i++)
        {
            var p = path.GetPointAtTime(i / 100f);
            var s = scene.Camera.WorldToPointerPoint(p);
            // A point may also be hidden behind the reels, but only from 20 pixels below their top
            // edge, at y above 650.
            bool outside = s.X < 0 || s.X > 540 || s.Y < 0 || s.Y > reelsTop + 20f;
            Assert.True(outside, $"spawn point {p} shows on the field at {s}");
            // Just outside: an enemy of normal height standing there is near the edge.
            var head = scene.Camera.WorldToPointerPoint(p + new Vector3(0, 2f, 0) - Vector3.Normalize(p) * 4f);
            // The tested point is 2 units up and 4 units nearer the castle at the origin. It may
            // miss the view by at most 60 pixels at the sides and 120 at the top, so the loop
            // cannot drift far away.
            Assert.True(head.X > -60 && head.X < 600 && head.Y > -120, $"spawn point {p} far from the view: {head}");
        }
    }

    [Fact]
    public void The_scene_holds_the_reporting_hooks_and_a_castle_stage_for_every_maximum_health_pick()
    {
        using var run = Run();
        GameScene.Build();
        run.Step();
        Assert.NotNull(GameAnalyticsManager.instance);
        Assert.NotNull(FacebookManager.instance);

        var castle = Reelkeep.Game.Castle.instance;
        int picks = SkillConfiguration.instance.MaxHealthSkillSO.MaxNumberOfUpgrades;
        Assert.Equal(picks, castle.MaxHealthVisuals.Count);
        for (int u = 1; u <= picks; u++)
        {
            // Changing the count alone is not enough; the recalculation that follows has to run
            // before the visuals are read. With u picks only index u - 1 may be active, so stages
            // replace each other rather than pile up.
            GameManager.instance.Progress.MaxHealthUpgrades = u;
            SkillManager.instance.CalculateAllCurrentParamteres();
            Assert.Equal(new[] { u - 1 }, Enumerable.Range(0, picks).Where(i => castle.MaxHealthVisuals[i].ActiveSelf));
            if (u > 1)
            {
                // Each stage holds everything the one before it had, and more.
                Assert.True(castle.MaxHealthVisuals[u - 1].Transform.ChildCount > castle.MaxHealthVisuals[u - 2].Transform.ChildCount);
            }
        }
    }

    [Fact]
    public void Copies_of_every_template_are_drawn()
    {
        using var run = Run();
        GameScene.Build();
        run.Step();
        var assets = AssetsConfiguration.instance;
        var copies = new List<SceneObject>
        {
            SceneObject.Instantiate(assets.EnemyHeavy_Template.SceneObject),
            SceneObject.Instantiate(assets.EnemyMedium_Template.SceneObject),
            SceneObject.Instantiate(assets.EnemyQuick_Template.SceneObject),
            SceneObject.Instantiate(assets.TripleProjectile_Template.SceneObject),
        };
        // The towers are taken as they stand in the scene, while the enemies and the projectile
        // are fresh copies.
        copies.AddRange(CastleAttack.instance.AllTowers.Select(t => t.SceneObject));
        Assert.Equal(3, CastleAttack.instance.TowerCount);

        // Collected after the copies are made, so that their renderers can be in it.
        var drawn = new HashSet<MeshRenderer>();
        for (int i = 0; i < MeshRenderer.All.Count; i++)
        {
            drawn.Add(MeshRenderer.All[i]);
        }

        foreach (var copy in copies)
        {
            var renderers = new List<MeshRenderer>();
            copy.GetComponentsInChildren(renderers);
            // Without a minimum, a copy with no renderers would pass the next check, because
            // Assert.All accepts an empty list.
            Assert.True(renderers.Count > 5, copy.Name);
            Assert.All(renderers, r => Assert.Contains(r, drawn));
        }
    }
}
