using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>The particle effects of the scene and the templates, and the range indicator's pulse.</summary>
public static class Effects
{
    /// <summary>Sparkles rising around the keep; played once per heal.</summary>
    public static ParticleSystem Heal(Transform parent)
    {
        var o = Shapes.Group(parent, "HealParticles", new Vector3(0, 0.6f, 0));
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 40f;
        ps.Burst = 24;
        ps.MaxParticles = 96;
        ps.StartLifetime = 1.2f;
        ps.StartSpeed = 2.6f;
        ps.StartSize = 0.28f;
        ps.EndSizeFactor = 0.3f;
        ps.StartColor = Color.FromHex("#7CFC9A");
        ps.EndColor = Color.FromHex("#FFF59D").WithAlpha(0f);
        ps.ShapeRadius = 2.2f;
        ps.SpreadAngle = 15f;
        return ps;
    }

    /// <summary>Confetti over the castle while a won level's screen is up: four colours from four emitters.</summary>
    public static SceneObject Win(Transform parent)
    {
        var o = Shapes.Group(parent, "WinParticles", new Vector3(0, 4.5f, 0));
        string[] colours = { "#FFC107", "#E53935", "#42A5F5", "#66BB6A" };
        for (int i = 0; i < colours.Length; i++)
        {
            var e = Shapes.Group(o.Transform, "Confetti" + i, Vector3.Zero);
            var ps = e.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = true;
            ps.Looping = true;
            ps.EmissionRate = 24f;
            ps.Burst = 30;
            ps.MaxParticles = 128;
            ps.StartLifetime = 2.4f;
            ps.StartSpeed = 8f + i * 0.7f;
            ps.StartSize = 0.55f;
            ps.EndSizeFactor = 0.8f;
            ps.StartColor = Color.FromHex(colours[i]);
            ps.EndColor = Color.FromHex(colours[i]).WithAlpha(0f);
            ps.ShapeRadius = 1.2f;
            ps.SpreadAngle = 55f;
            ps.GravityModifier = 0.45f;
        }

        return o;
    }

    /// <summary>Wood chips and a flash where an arrow strikes; a child of the arrow, switched on at the hit.</summary>
    public static SceneObject Hit(Transform parent, Color flash)
    {
        var o = Shapes.Group(parent, "HitParticle", Vector3.Zero);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 0.05f;
        ps.EmissionRate = 0f;
        ps.Burst = 10;
        ps.MaxParticles = 12;
        ps.StartLifetime = 0.35f;
        ps.StartSpeed = 3.5f;
        ps.StartSize = 0.16f;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = flash;
        ps.EndColor = Palette.Wood.WithAlpha(0f);
        ps.SpreadAngle = 180f;
        ps.GravityModifier = 0.6f;
        o.SetActive(false);
        return o;
    }

    /// <summary>A short bright streak behind an arrow.</summary>
    public static TrailRenderer Trail(SceneObject arrow, Color color)
    {
        var t = arrow.AddComponent<TrailRenderer>();
        t.Time = 0.14f;
        t.MinVertexDistance = 0.15f;
        t.MaxPoints = 24;
        t.StartWidth = 0.08f;
        t.EndWidth = 0f;
        t.StartColor = color.WithAlpha(0.7f);
        t.EndColor = color.WithAlpha(0f);
        return t;
    }

    /// <summary>The range ring swells a little and settles whenever the range changes.</summary>
    public static LegacyAnimation Pulse(SceneObject target)
    {
        var anim = target.AddComponent<LegacyAnimation>();
        anim.Clip = new LegacyClip
        {
            Name = "RangePulse",
            Length = 0.45f,
            Curves =
            {
                new LegacyClipCurve
                {
                    Path = "",
                    Property = LegacyClipProperty.LocalScaleUniform,
                    Keys = { new ClipKey(0f, 1f), new ClipKey(0.15f, 1.08f), new ClipKey(0.45f, 1f) },
                },
            },
        };
        return anim;
    }
}
