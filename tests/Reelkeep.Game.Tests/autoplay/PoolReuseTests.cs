using System.Numerics;
using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Autoplay;

/// <summary>
/// Arrows of the three kinds (with their hit sparks and trails), enemies of the three classes, coins and
/// towers of the real content come from pools. After a level of play has worn them (arrows stuck in enemies
/// and their sparks fired, enemies walked, hit and dead, coins flown, a ring of towers laid anew), a copy
/// taken again from its pool is indistinguishable from a fresh copy of its template, at once, after its
/// first frame, and for an enemy once it walks under physics.
/// </summary>
public class PoolReuseTests : IClassFixture<PoolReuseTests.WornPools>
{
    private readonly WornPools worn;

    public PoolReuseTests(WornPools worn) => this.worn = worn;

    /// <summary>The busiest level played for all the cases (every class of enemy comes); the arrow kind changes twice during it.</summary>
    public sealed class WornPools : IDisposable
    {
        public WornPools()
        {
            Play = new BusiestLevelPlay(seed: 3);
            Played = Play.PlayToSecondWave();
            var progress = GameManager.instance.Progress;
            int kept = progress.FrontArrowsUpgrades;
            for (int kind = 0; kind < 3; kind++)
            {
                progress.FrontArrowsUpgrades = kind;
                for (int i = 0; i < 60 * 12; i++)
                {
                    Play.Frame();
                }
            }

            progress.FrontArrowsUpgrades = kept;
            Played &= Play.PlayToEnd();

            // The last arrows land and go back; the ring is taken down as at a world change.
            CastleAttack.instance.ResetTowers();
            for (int i = 0; i < 60 * 5; i++)
            {
                Play.Frame();
            }
        }

        public BusiestLevelPlay Play { get; }

        public bool Played { get; }

        public void Dispose() => Play.Dispose();
    }

    public static TheoryData<string> Kinds() => new()
    {
        "base arrow", "double arrow", "triple arrow", "heavy enemy", "medium enemy", "quick enemy", "coin", "tower",
    };

    private static (SceneObject Template, Transform? Parent) KindOf(string kind)
    {
        var a = AssetsConfiguration.instance;
        return kind switch
        {
            "base arrow" => (a.BaseProjectile_Template.SceneObject, null),
            "double arrow" => (a.DoubleProjectile_Template.SceneObject, null),
            "triple arrow" => (a.TripleProjectile_Template.SceneObject, null),
            "heavy enemy" => (a.EnemyHeavy_Template.SceneObject, null),
            "medium enemy" => (a.EnemyMedium_Template.SceneObject, null),
            "quick enemy" => (a.EnemyQuick_Template.SceneObject, null),
            "coin" => (a.UICoinTemplate, GUIGameplayController.instance.CoinsHolderPanel!.Transform),
            _ => (a.Tower_Template.SceneObject, CastleAttack.instance.TowersHolder),
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_worn_copy_taken_again_matches_a_fresh_copy(string kind)
    {
        Assert.True(worn.Played);
        var (template, parent) = KindOf(kind);
        var pools = Runtime.Current.Pools;
        Assert.True(pools.ParkedCount(template) > 0, $"no {kind} was parked by the level");
        int reuses = pools.Reuses;

        var at = new Vector3(30f, 0f, 30f);
        var reused = SceneObject.Spawn(template, at, Quaternion.Identity, parent);
        var fresh = SceneObject.Instantiate(template, at, Quaternion.Identity, parent);
        Assert.Equal(reuses + 1, pools.Reuses);
        AssertSame(fresh, reused, "when taken");

        // First frame: creation and first-frame hooks alike; an enemy then walks under physics.
        worn.Play.Frame();
        AssertSame(fresh, reused, "after a frame");
        if (reused.GetComponent<EnemyUnit>() is { } enemy)
        {
            Assert.Null(reused.GetComponent<Reelkeep.Engine.Rigidbody>());
            enemy.GoOnPhysics();
            fresh.GetComponent<EnemyUnit>()!.GoOnPhysics();
            AssertSame(fresh, reused, "walking");
        }

        SceneObject.Destroy(fresh);
        SceneObject.Destroy(reused);
        worn.Play.Frame();
        Assert.True(worn.Play.ErrorLines == 0, worn.Play.FirstError);
    }

    private static void AssertSame(SceneObject fresh, SceneObject reused, string when)
    {
        var differences = CopyComparer.Differences(fresh, reused);
        Assert.True(differences.Count == 0, when + ": " + string.Join("; ", differences));
    }
}
