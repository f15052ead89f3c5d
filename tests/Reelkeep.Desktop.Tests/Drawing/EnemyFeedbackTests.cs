/*
 * Checks how EnemyFeedback turns hits on an enemy into a brief change of body colour and a count
 * of live numbers. Each test hits an EnemyUnit, calls Update so the feedback notices, then asks
 * Apply for the colour to draw and LiveNumbers for the count. A hit therefore shows only after the
 * next Update. GuiSettings.DamageNumbers is shared state, so each test sets it before the first
 * hit.
 */
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Desktop.Tests.Drawing;

public class EnemyFeedbackTests
{
    /// <summary>
    /// The renderer sits on a child object while EnemyUnit sits on the root, so Apply has to
    /// connect a body to an enemy above it.
    /// </summary>
    private static (EnemyUnit Enemy, MeshRenderer Body) MakeEnemy(int hp)
    {
        var root = new SceneObject("Enemy");
        var enemy = root.AddComponent<EnemyUnit>();
        enemy.hp = hp;
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Color = new Color(0.5f, 0.2f, 0.1f);
        return (enemy, renderer);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_hit_flashes_the_enemy_and_floats_a_number_when_switched_on(bool numbers, int expectedNumbers)
    {
        using var run = new HeadlessRunner();
        GuiSettings.DamageNumbers = numbers;
        var (enemy, body) = MakeEnemy(10);
        var other = MakeEnemy(10);
        var feedback = new EnemyFeedback();
        run.Step();
        feedback.Update(1f / 60f);
        Assert.Equal(body.Color, feedback.Apply(body, body.Color));

        enemy.OnHit(3);
        feedback.Update(1f / 60f);
        var flashed = feedback.Apply(body, body.Color);
        // From the base colour (0.5, 0.2, 0.1) this asks for red above 0.8 and blue above 0.4,
        // which a mere rise in red would not meet.
        Assert.True(flashed.R > body.Color.R + 0.3f && flashed.B > body.Color.B + 0.3f, $"flash colour {flashed}");
        Assert.Equal(other.Body.Color, feedback.Apply(other.Body, other.Body.Color));
        Assert.Equal(expectedNumbers, feedback.LiveNumbers);

        // The flash is short; the number outlives it and then goes too.
        for (int i = 0; i < 10; i++)
        {
            feedback.Update(1f / 60f);
        }

        Assert.Equal(body.Color, feedback.Apply(body, body.Color));
        Assert.Equal(expectedNumbers, feedback.LiveNumbers);
        // One step as long as a number's whole life ends it, however much of that life the earlier
        // frames used.
        feedback.Update(EnemyFeedback.NumberSeconds);
        Assert.Equal(0, feedback.LiveNumbers);
    }

    [Fact]
    public void Hits_of_one_frame_float_as_one_number()
    {
        using var run = new HeadlessRunner();
        GuiSettings.DamageNumbers = true;
        var (enemy, body) = MakeEnemy(10);
        var feedback = new EnemyFeedback();

        enemy.OnHit(2);
        enemy.OnHit(3);
        feedback.Update(1f / 60f);
        Assert.Equal(1, feedback.LiveNumbers);
        Assert.NotEqual(body.Color, feedback.Apply(body, body.Color));

        enemy.OnHit(1);
        feedback.Update(1f / 60f);
        // The number from the first frame is still live, so the later hit adds a second one
        // instead of joining it.
        Assert.Equal(2, feedback.LiveNumbers);
    }

    [Fact]
    public void A_pooled_enemy_spawned_again_is_a_new_enemy_to_the_feedback()
    {
        using var run = new HeadlessRunner();
        GuiSettings.DamageNumbers = true;
        var template = SceneObject.CreateTemplate("Enemy");
        template.AddComponent<EnemyUnit>().hp = 10;
        var body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(template.Transform, false);
        body.AddComponent<MeshRenderer>();
        var feedback = new EnemyFeedback();

        var enemy = SceneObject.Spawn(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<EnemyUnit>()!;
        run.Step();
        feedback.Update(1f / 60f);
        enemy.OnHit(6);
        feedback.Update(1f / 60f);
        Assert.Equal(1, feedback.LiveNumbers);

        // Parked and spawned again before the feedback looked: the same object, a new enemy at full health.
        SceneObject.Destroy(enemy.SceneObject);
        // Only the runner steps here. With no feedback.Update between Destroy and Spawn, the
        // feedback never sees the enemy absent and cannot rely on the reference, which stays the
        // same.
        run.Step();
        var again = SceneObject.Spawn(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<EnemyUnit>()!;
        Assert.Same(enemy, again);
        feedback.Update(1f / 60f);
        var renderer = again.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        // The hit for 6 was one short frame ago, so a flash carried over from the former life
        // would show here.
        Assert.Equal(renderer.Color, feedback.Apply(renderer, renderer.Color));
        again.OnHit(1);
        feedback.Update(1f / 60f);
        Assert.NotEqual(renderer.Color, feedback.Apply(renderer, renderer.Color));
        // The first life's number is still counted beside the new one: respawning the enemy does
        // not remove it.
        Assert.Equal(2, feedback.LiveNumbers);

        // A track that went is kept for the next enemy.
        SceneObject.Destroy(again.SceneObject);
        run.Step();
        feedback.Update(1f / 60f);
        Assert.Equal(1, feedback.FreeTracks);
    }
}
