/*
 * Steps particle systems, trails and legacy animations through a HeadlessRunner with a fixed frame
 * time and checks their state after a known number of frames. Expected counts, positions and clip
 * times follow from frames times frame length. Each test makes its runner before any scene object,
 * then builds and configures the objects, then steps. Emitter builds the particle system that
 * several tests share.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Effects;

public class EffectsTests
{
    private static ParticleSystem Emitter(float rate = 100f, int burst = 0, float lifetime = 0.5f, bool looping = true, float duration = 1f, bool playOnAwake = true)
    {
        var o = new SceneObject("Fx");
        // The object stays off while the fields are set, so that switching it on at the end starts
        // the system with these values and not with the defaults.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.Burst = burst;
        ps.StartLifetime = lifetime;
        ps.Looping = looping;
        ps.Duration = duration;
        ps.PlayOnAwake = playOnAwake;
        ps.MaxParticles = 500;
        ps.StartColor = new Color(1, 0, 0, 1);
        ps.EndColor = new Color(0, 0, 1, 0);
        ps.StartSize = 0.4f;
        ps.EndSizeFactor = 0.5f;
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_and_particles_age_out()
    {
        using var run = new HeadlessRunner(0.01f);
        var ps = Emitter(rate: 100f, lifetime: 0.5f);
        // 30 frames of 0.01 s at 100 a second give 30 particles, none yet old enough to die. One
        // either way allows for rounding.
        run.Step(30);
        Assert.InRange(ps.ParticleCount, 29, 31);

        run.Step(100);
        // Steady state: rate × lifetime.
        Assert.InRange(ps.ParticleCount, 48, 51);
        foreach (var p in ps.GetParticles())
        {
            Assert.InRange(p.Age, 0f, 0.5f);
            Assert.True(p.Position.Y >= 0f, "particles leave along the object's up direction");
        }
    }

    [Fact]
    public void Particles_live_on_after_the_emission_stops_and_fade_as_they_age()
    {
        using var run = new HeadlessRunner(0.01f);
        var ps = Emitter(rate: 100f, lifetime: 0.5f);
        // After 0.5 s the count has reached its steady 50 or so. The 20 frames without emission
        // below let about 20 die, and the limit of 15 leaves slack.
        run.Step(50);
        int before = ps.ParticleCount;

        ps.EmissionEnabled = false;
        run.Step(20);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 1, before - 15);

        // Index 0 holds the oldest particle, so it is the furthest along the fade. Its size runs
        // from 0.4 down to 0.4 × 0.5 = 0.2.
        var oldest = ps.GetParticles()[0];
        Assert.True(oldest.Color.A < 0.6f && oldest.Color.B > 0.4f, "colour runs from the start colour toward the end colour");
        Assert.True(oldest.Size < 0.4f && oldest.Size >= 0.2f);

        // The youngest particle has about 0.3 s left at this point, so 0.4 s empties the system.
        run.Step(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsAlive == ps.IsPlaying);
    }

    [Fact]
    public void Play_restarts_with_a_burst_and_a_one_shot_run_ends_by_itself()
    {
        using var run = new HeadlessRunner(0.01f);
        var ps = Emitter(rate: 0f, burst: 12, lifetime: 0.3f, looping: false, duration: 0.1f, playOnAwake: false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        // The burst is there as soon as Play returns, before any frame has run.
        Assert.Equal(12, ps.ParticleCount);
        // 0.15 s is past the duration of 0.1 s but short of the lifetime of 0.3 s, so the system
        // has stopped playing while its particles live on. At 0.35 s they are gone too.
        run.Step(15);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        run.Step(20);
        Assert.False(ps.IsAlive);

        // Play has to switch emission back on itself, or a stopped effect would restart without
        // its burst.
        ps.EmissionEnabled = false;
        ps.Play();
        Assert.True(ps.EmissionEnabled);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void A_copy_of_an_effect_template_plays_when_it_is_switched_on()
    {
        using var run = new HeadlessRunner(0.01f);
        var template = SceneObject.CreateTemplate("Hit");
        var fx = template.AddComponent<ParticleSystem>();
        fx.Burst = 5;
        fx.EmissionRate = 0f;
        // The copy takes over the switched-off state, so nothing is emitted until the copy itself
        // is switched on.
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        var ps = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, ps.ParticleCount);

        copy.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.EmissionEnabled);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void A_trail_keeps_recent_points_while_emitting_and_shrinks_away_after()
    {
        using var run = new HeadlessRunner(0.05f);
        var o = new SceneObject("Arrow");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.MinVertexDistance = 0.1f;

        for (int i = 0; i < 10; i++)
        {
            // One unit a frame is well over the minimum vertex distance of 0.1, so each frame lays
            // a point.
            o.Transform.Position = new Vector3(i, 0, 0);
            run.Step();
        }

        // 0.3 s of points at 0.05 s a frame: the last six positions, oldest first.
        Assert.Equal(new float[] { 4, 5, 6, 7, 8, 9 }, trail.GetPoints().ToArray().Select(p => p.Position.X));

        // Standing still lays no new points.
        run.Step();
        // One more frame lets the point at x = 4 expire and adds none: 6 - 1 = 5.
        Assert.Equal(5, trail.PositionCount);

        trail.Emitting = false;
        // The jump is far enough to lay a point if the trail were still emitting, so x = 20 must
        // not turn up.
        o.Transform.Position = new Vector3(20, 0, 0);
        run.Step(3);
        Assert.DoesNotContain(trail.GetPoints().ToArray(), p => p.Position.X == 20);
        // Nine frames, 0.45 s, have now passed since the last point was laid, more than the 0.3 s
        // a point is kept.
        run.Step(5);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_full_trail_gives_up_its_oldest_point_for_each_new_one_however_long_it_flies()
    {
        using var run = new HeadlessRunner(0.05f);
        var o = new SceneObject("Arrow");
        var trail = o.AddComponent<TrailRenderer>();
        // Points live far longer than the test runs, so the limit of four is what removes them.
        trail.Time = 100f;
        trail.MaxPoints = 4;

        // Many more points than the buffer holds, so its window slides back to the front several times.
        for (int i = 0; i < 23; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            run.Step();
        }

        Assert.Equal(new float[] { 19, 20, 21, 22 }, trail.GetPoints().ToArray().Select(p => p.Position.X));
    }

    [Fact]
    public void Legacy_animation_plays_its_default_clip_from_the_start_and_holds_the_end()
    {
        using var run = new HeadlessRunner(0.1f);
        var o = new SceneObject("Range");
        var ring = new SceneObject("Ring");
        // The first curve finds its target by the child's name, "Ring". The second has no path and
        // moves the animated object itself.
        ring.Transform.SetParent(o.Transform);
        var anim = o.AddComponent<LegacyAnimation>();
        anim.Clip = new LegacyClip
        {
            Length = 1f,
            Curves =
            {
                new LegacyClipCurve { Path = "Ring", Property = LegacyClipProperty.LocalScaleUniform, Keys = { new(0f, 1f), new(0.5f, 2f), new(1f, 1f) } },
                new LegacyClipCurve { Property = LegacyClipProperty.LocalPositionY, Keys = { new(0f, 0f), new(1f, 3f) } },
            },
        };

        Assert.True(anim.Play());
        // 0.5 s lands on the ring's middle key, scale 2, and halfway between the height keys 0 and
        // 3.
        run.Step(5);
        Assert.Equal(2f, ring.Transform.LocalScale.X, 4);
        Assert.Equal(1.5f, o.Transform.LocalPosition.Y, 4);

        // Playing again rewinds and applies the first pose at once: the ring is back at scale 1
        // with no frame in between.
        anim.Play();
        Assert.Equal(0f, anim.ClipTime);
        Assert.Equal(1f, ring.Transform.LocalScale.Z, 4);
        Assert.Equal(2, anim.PlayCount);

        // 1.5 s overruns the 1 s clip, so it stops on its last keys, scale 1 and height 3.
        run.Step(15);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, ring.Transform.LocalScale.Y, 4);
        Assert.Equal(3f, o.Transform.LocalPosition.Y, 4);

        anim.Clip.Loop = true;
        anim.Play();
        // 1.2 s in a looping 1 s clip wraps to 0.2 s.
        run.Step(12);
        Assert.True(anim.IsPlaying);
        Assert.Equal(0.2f, anim.ClipTime, 3);
    }

    [Fact]
    public void Legacy_animation_without_a_clip_does_nothing()
    {
        using var run = new HeadlessRunner();
        var anim = new SceneObject("Empty").AddComponent<LegacyAnimation>();
        Assert.False(anim.Play());
        run.Step();
        Assert.False(anim.IsPlaying);
    }
}
