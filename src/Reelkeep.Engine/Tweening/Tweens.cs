using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Creates tweens and delayed calls on the running scene.</summary>
public static class Tweens
{
    /// <summary>Tweens a float from its value when the tween begins to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = Tween.ForFloat(getter, setter, end, duration);
        Runtime.Current.Tweens.Add(t);
        return t;
    }

    /// <summary>Tweens a 2D vector (an anchored position, a size) to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = Tween.ForVector(getter, setter, end, duration);
        Runtime.Current.Tweens.Add(t);
        return t;
    }

    /// <summary>Tweens a plain float from <paramref name="from"/> to <paramref name="end"/>.</summary>
    public static Tween Float(float from, float end, float duration, Action<float> setter)
    {
        float start = from;
        return To(() => start, setter, end, duration);
    }

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> seconds (real seconds with <paramref name="ignoreTimeScale"/>).</summary>
    public static Tween DelayedCall(float delay, Action call, bool ignoreTimeScale = false)
    {
        var t = Tween.ForCall(delay, call).SetUpdate(ignoreTimeScale);
        Runtime.Current.Tweens.Add(t);
        return t;
    }

    public static int Kill(object targetOrId, bool complete = false) => Runtime.Current.Tweens.Kill(targetOrId, complete);
}
