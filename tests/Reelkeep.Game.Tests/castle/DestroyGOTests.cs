/*
 * Checks how long DestroyGO keeps an effect: with Particle set, emission ends after the set time
 * and the object goes at twice that; otherwise the object itself goes at the set time.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

public class DestroyGOTests
{
    [Theory]
    [InlineData(true, 1f, 2f)]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.25f, 0.5f)]
    public void An_effect_stops_emitting_after_its_time_and_goes_after_twice_that(bool particle, float time, float gone)
    {
        using var run = new HeadlessRunner(0.05f);
        var o = new SceneObject("Effect");
        // Inactive until the fields are set, so the component does not start on its default
        // values.
        o.SetActive(false);
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(o.Transform);
        var ps = child.AddComponent<ParticleSystem>();
        var d = o.AddComponent<DestroyGO>();
        d.Particle = particle;
        d.time = time;
        o.SetActive(true);

        run.StepSeconds(time - 0.05f);
        Assert.True(ps.EmissionEnabled);
        run.StepSeconds(0.1f);
        Assert.Equal(!particle, ps.EmissionEnabled || !o.IsAlive());
        if (particle)
        {
            Assert.True(o.IsAlive());
            Assert.True(ps.ParticleCount > 0, "particles already out live on");
        }

        // For time 1 and gone 2 the clock reads 1.05 s here, then 1.9 s (still there) and finally
        // 2.0 s (gone).
        run.StepSeconds(gone - time - 0.15f);
        Assert.Equal(particle, o.IsAlive());
        run.StepSeconds(0.1f);
        Assert.False(o.IsAlive());
    }
}
