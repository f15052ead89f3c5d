using System.Numerics;
using Reelkeep.Engine.UI;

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

    /// <summary>
    /// Calls <paramref name="call"/>(<paramref name="a"/>, <paramref name="b"/>, <paramref name="n"/>) after
    /// <paramref name="delay"/> seconds, like <see cref="DelayedCall(float, Action, bool)"/> but with no handle and
    /// on reused storage: with a static delegate, a steady stream of calls allocates nothing.
    /// </summary>
    public static void DelayedCall(float delay, Action<object?, object?, int> call, object? a, object? b, int n, bool ignoreTimeScale = false)
    {
        var runner = Runtime.Current.Tweens;
        var t = runner.Rent();
        t.InitStateCall(delay, call, a, b, n, ignoreTimeScale);
        runner.Add(t);
    }

    /// <summary>
    /// Tweens <paramref name="rt"/>'s anchored position to <paramref name="end"/> on game time, then calls
    /// <paramref name="complete"/>(<paramref name="state"/>); no handle, reused storage. The call comes even if the
    /// image went meanwhile; the tween stops moving an image that was parked or spawned again.
    /// </summary>
    public static void MoveAnchored(RectTransform rt, Vector2 end, float duration, Ease ease, Action<object?>? complete, object? state)
    {
        var runner = Runtime.Current.Tweens;
        var t = runner.Rent();
        t.InitAnchored(rt, end, duration, ease, complete, state);
        runner.Add(t);
    }

    /// <summary>Tweens <paramref name="image"/>'s fill amount to <paramref name="end"/> on game time; no handle, reused storage.</summary>
    public static void FillAmount(Image image, float end, float duration, Ease ease)
    {
        var runner = Runtime.Current.Tweens;
        var t = runner.Rent();
        t.InitFill(image, end, duration, ease);
        runner.Add(t);
    }

    public static int Kill(object targetOrId, bool complete = false) => Runtime.Current.Tweens.Kill(targetOrId, complete);
}
