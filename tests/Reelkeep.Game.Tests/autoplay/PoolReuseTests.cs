using System.Numerics;
using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Autoplay;

/// <summary>
/// Arrows (with their hit effect), enemies, coins and towers of the real content come from pools. After a
/// level of play has worn them (arrows stuck in enemies and their sparks fired, enemies walked, hit and dead,
/// coins flown), a copy taken again from its pool is indistinguishable from a fresh copy of its template.
/// </summary>
public class PoolReuseTests
{
    [Fact]
    public void Copies_taken_again_after_a_level_of_play_match_fresh_copies()
    {
        using var play = new BusiestLevelPlay(seed: 3);
        Assert.True(play.PlayToEnd());
        var runner = Runtime.Current;
        var pools = runner.Pools;
        var assets = AssetsConfiguration.instance;
        var hud = GUIGameplayController.instance;
        var ring = CastleAttack.instance;

        // A new ring, as at a world change: the old towers go back to their pool first.
        ring.ResetTowers();
        play.Frame();
        ring.SpawnCastleTowers();

        var kinds = new (string Name, SceneObject Template, Transform? Parent)[]
        {
            ("base arrow", assets.BaseProjectile_Template.SceneObject, null),
            ("heavy enemy", assets.EnemyHeavy_Template.SceneObject, null),
            ("medium enemy", assets.EnemyMedium_Template.SceneObject, null),
            ("quick enemy", assets.EnemyQuick_Template.SceneObject, null),
            ("coin", assets.UICoinTemplate, hud.CoinsHolderPanel!.Transform),
            ("tower", assets.Tower_Template.SceneObject, ring.TowersHolder),
        };

        int compared = 0;
        foreach (var (name, template, parent) in kinds)
        {
            if (pools.ParkedCount(template) == 0)
            {
                continue;
            }

            var at = new Vector3(30f, 0f, 30f + compared * 4f);
            var reused = SceneObject.Spawn(template, at, Quaternion.Identity, parent);
            var fresh = SceneObject.Instantiate(template, at, Quaternion.Identity, parent);
            Assert.True(pools.Reuses > 0);
            Assert.True(CopyComparer.Differences(fresh, reused) is { Count: 0 } d, name + ": " + string.Join("; ", CopyComparer.Differences(fresh, reused)));

            // First frame: creation hooks and first-frame hooks alike; an enemy then walks under physics.
            play.Frame();
            Assert.True(CopyComparer.Differences(fresh, reused).Count == 0, name + " after a frame: " + string.Join("; ", CopyComparer.Differences(fresh, reused)));
            if (reused.GetComponent<EnemyUnit>() is { } enemy)
            {
                Assert.True(reused.GetComponent<Reelkeep.Engine.Rigidbody>() == null, name + " keeps the rigid body of its last life");
                enemy.GoOnPhysics();
                fresh.GetComponent<EnemyUnit>()!.GoOnPhysics();
                Assert.True(CopyComparer.Differences(fresh, reused).Count == 0, name + " walking: " + string.Join("; ", CopyComparer.Differences(fresh, reused)));
            }

            SceneObject.Destroy(fresh);
            SceneObject.Destroy(reused);
            compared++;
        }

        // The level used arrows, enemies and coins, and the new ring its towers again.
        Assert.True(play.ErrorLines == 0, play.FirstError);
        Assert.True(compared >= 4, $"only {compared} kinds had parked copies; made {pools.CopiesMade}, results {play.Bot.Results.Count}, time {Time.GameTime}");
    }
}
