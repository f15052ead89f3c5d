/*
 * Takes one enemy of each tested class through walking, attacking and dying in a headless scene,
 * and reads the animator state, the rigidbody and the model's local transform along the way. The
 * phases share one enemy and depend on their order: it must reach the castle alive before the hit
 * that kills it.
 */
using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Worlds;

public class EnemyPoseTests
{
    [Theory]
    [InlineData(EnemyClass.Heavy)]
    [InlineData(EnemyClass.Quick)]
    public void An_enemy_attacks_when_it_reaches_the_castle_and_tips_over_and_stops_when_it_dies(EnemyClass enemyClass)
    {
        using var run = new HeadlessRunner();
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        GameScene.Build();
        run.Step(2);
        CastleAttack.instance.IsShooting = false; // the towers would shoot it in the menu, too

        var template = AssetsConfiguration.instance.GetEnemyTemplate(enemyClass);
        var enemy = SceneObject.Instantiate(template, new Vector3(0, 0, 14f), Quaternion.Identity);
        enemy.GoOnPhysics();
        WaveManager.instance.AddUnitToAliveList(enemy);
        var animator = enemy.GetComponent<Animator>()!;
        var model = enemy.GetComponent<EnemyPose>()!.Model!;

        // Walking: the model bobs while the unit closes in; no attack yet.
        run.StepSeconds(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(enemy.IsAttacking);

        float reach = GameplayConfiguration.instance.CastleTakeDamageRadius;
        Assert.True(run.RunUntil(() => enemy.IsAttacking, 20f), "never reached the castle");
        var p = enemy.Transform.Position;
        // Ground distance from the origin, height left out. The enemy starts 14 away.
        Assert.InRange(MathF.Sqrt(p.X * p.X + p.Z * p.Z), 3.5f, reach);
        Assert.Equal("Attack", animator.CurrentStateName);

        enemy.OnHit(enemy.hp);
        run.StepSeconds(0.6f);
        Assert.Equal("Die", animator.CurrentStateName);
        var body = enemy.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        var still = enemy.Transform.Position;
        // An upright model gives Y = 1 here; below 0.5 its up axis leans more than 60 degrees from
        // vertical.
        Assert.True(Vector3.Transform(Vector3.UnitY, model.LocalRotation).Y < 0.5f, "the body has not tipped over");

        run.StepSeconds(0.5f);
        // Sinking moves only the model's local position, so the enemy's own transform must stay
        // where it died.
        Assert.True(Vector3.Distance(still, enemy.Transform.Position) < 1e-3f);
        Assert.True(model.LocalPosition.Y < -0.1f, "the body does not sink");
        Assert.True(run.RunUntil(() => enemy.IsNullOrDestroyed(), enemy.destroyTime));
    }
}
