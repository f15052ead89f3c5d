using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Engine;

/// <summary>
/// A value tween: after an optional delay it moves a value from where it is at that moment to an end value
/// over a duration, under an ease, then calls its completion callback. Runs on game time unless
/// <see cref="SetUpdate"/> makes it independent of the time scale. Tied to a target, it dies with it.
/// </summary>
public sealed class Tween
{
    private Action<float>? stepFloat;
    private Func<float>? getFloat;
    private Action<Vector2>? setVector;
    private Func<Vector2>? getVector;
    private float fromF, toF;
    private Vector2 fromV, toV;
    private bool begun;
    private Action? onComplete;

    // Fire-and-forget tweens whose storage the runner reuses: a call with state, or an anchored position.
    private Action<object?, object?, int>? stateCall;
    private Action<object?>? stateComplete;
    private object? stateA, stateB;
    private int stateN;
    private RectTransform? anchored;
    private Image? filled;
    private int anchoredIncarnation;

    internal Tween(float duration) => Duration = MathF.Max(0f, duration);

    public float Duration { get; private set; }

    /// <summary>Made through a call that hands out no handle: the runner takes it back once finished.</summary>
    internal bool Recyclable { get; private set; }

    public float Delay { get; private set; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    public bool IgnoreTimeScale { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>An object the tween animates; a destroyed target kills the tween quietly.</summary>
    public EngineObject? Target { get; private set; }

    public object? Id { get; set; }

    internal static Tween ForFloat(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(duration) { getFloat = getter, stepFloat = setter, toF = end };

    internal static Tween ForVector(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(duration) { getVector = getter, setVector = setter, toV = end };

    internal static Tween ForCall(float delay, Action call) => new Tween(0f) { Delay = MathF.Max(0f, delay), onComplete = call };

    /// <summary>Readies a recycled (or new) tween as a call of <paramref name="call"/> with its state after <paramref name="delay"/>.</summary>
    internal void InitStateCall(float delay, Action<object?, object?, int> call, object? a, object? b, int n, bool ignoreTimeScale)
    {
        Recyclable = true;
        Duration = 0f;
        Delay = MathF.Max(0f, delay);
        IgnoreTimeScale = ignoreTimeScale;
        stateCall = call;
        stateA = a;
        stateB = b;
        stateN = n;
    }

    /// <summary>Readies a recycled (or new) tween that moves <paramref name="rt"/>'s anchored position to <paramref name="end"/>.</summary>
    internal void InitAnchored(RectTransform rt, Vector2 end, float duration, Ease ease, Action<object?>? complete, object? state)
    {
        Recyclable = true;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        anchored = rt;
        anchoredIncarnation = rt.SceneObject.Incarnation;
        toV = end;
        stateComplete = complete;
        stateA = state;
    }

    /// <summary>Readies a recycled (or new) tween that moves <paramref name="image"/>'s fill amount to <paramref name="end"/>.</summary>
    internal void InitFill(Image image, float end, float duration, Ease ease)
    {
        Recyclable = true;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        filled = image;
        anchoredIncarnation = image.SceneObject.Incarnation;
        toF = end;
    }

    /// <summary>Back to a blank tween, for the runner's free list.</summary>
    internal void Recycle()
    {
        stepFloat = null;
        getFloat = null;
        setVector = null;
        getVector = null;
        fromF = toF = 0f;
        fromV = toV = default;
        begun = false;
        onComplete = null;
        stateCall = null;
        stateComplete = null;
        stateA = stateB = null;
        stateN = 0;
        anchored = null;
        filled = null;
        anchoredIncarnation = 0;
        Duration = 0f;
        Delay = 0f;
        Elapsed = 0f;
        Ease = Easing.Default;
        IgnoreTimeScale = false;
        IsActive = true;
        IsComplete = false;
        Target = null;
        Id = null;
        Recyclable = false;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float delay)
    {
        Delay = MathF.Max(0f, delay);
        return this;
    }

    /// <summary>With true the tween runs on real time, whatever the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Tags the tween so that <see cref="Tweens.Kill"/> can find it by this id.</summary>
    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Finish();
        }

        IsActive = false;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; false once finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target != null && Target.IsDestroyed)
        {
            IsActive = false;
            return false;
        }

        Elapsed += dt;
        if (Elapsed < Delay)
        {
            return true;
        }

        if (!begun)
        {
            Begin();
        }

        float t = Duration <= 0f ? 1f : (Elapsed - Delay) / Duration;
        if (t >= 1f)
        {
            Finish();
            IsActive = false;
            return false;
        }

        Apply(Easing.Evaluate(Ease, t));
        return true;
    }

    private void Finish()
    {
        if (IsComplete)
        {
            return;
        }

        if (!begun)
        {
            Begin();
        }

        Apply(1f);
        IsComplete = true;
        onComplete?.Invoke();
        stateCall?.Invoke(stateA, stateB, stateN);
        stateComplete?.Invoke(stateA);
    }

    private void Begin()
    {
        begun = true;
        if (getFloat != null)
        {
            fromF = getFloat();
        }

        if (getVector != null)
        {
            fromV = getVector();
        }

        if (anchored != null)
        {
            fromV = anchored.AnchoredPosition;
        }

        if (filled != null)
        {
            fromF = filled.FillAmount;
        }
    }

    private void Apply(float k)
    {
        stepFloat?.Invoke(fromF + (toF - fromF) * k);
        setVector?.Invoke(fromV + (toV - fromV) * k);

        // A pooled image parked or spawned again meanwhile is no longer the one this tween moves.
        if (anchored != null && anchored.SceneObject.Incarnation == anchoredIncarnation)
        {
            anchored.AnchoredPosition = fromV + (toV - fromV) * k;
        }

        if (filled != null && filled.SceneObject.Incarnation == anchoredIncarnation)
        {
            filled.FillAmount = fromF + (toF - fromF) * k;
        }
    }
}
