/*
 * Checks AnimationCurve by its results: a table of curves, times and expected values goes through
 * Evaluate, and a second test builds a curve key by key with AddKey. Results that involve
 * interpolation are compared to four decimals, which leaves room for float rounding.
 */
namespace Reelkeep.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Times outside the keys give the end values, as -1 and 3 do on the line. Ease at 0.25 is
    /// 3·0.0625 - 2·0.015625 = 0.15625. An infinite leaving slope holds 3 until the next key, and a
    /// curve without keys gives 0.
    /// </summary>
    public static TheoryData<AnimationCurve, float, float> Cases => new()
    {
        // curve, time, expected value
        { AnimationCurve.Linear(0, 0, 2, 4), 0.5f, 1f },
        { AnimationCurve.Linear(0, 0, 2, 4), -1f, 0f },
        { AnimationCurve.Linear(0, 0, 2, 4), 3f, 4f },
        { AnimationCurve.EaseInOut(0, 0, 1, 1), 0.25f, 0.15625f },
        { AnimationCurve.EaseInOut(0, 0, 1, 1), 0.5f, 0.5f },
        // A leaving slope of 2 lifts the first half: 0.125·2 + 0.5.
        { new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1)), 0.5f, 0.75f },
        // Three keys: the middle key's tangents shape both neighbours.
        { new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1, 1, 1), new Keyframe(2, 0)), 1.5f, 0.625f },
        { new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 5)), 0.99f, 3f },
        { new AnimationCurve(), 0.3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_by_hermite_interpolation_and_holds_the_ends(AnimationCurve curve, float time, float expected)
    {
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_added_out_of_order_are_kept_sorted_and_a_same_time_key_replaces()
    {
        var curve = new AnimationCurve();
        curve.AddKey(1f, 10f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 20f);

        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(20f, curve.Evaluate(1f));
        // Halfway from 0 to the replacing 20; the replaced key of 10 would have given 5.
        Assert.Equal(10f, curve.Evaluate(0.5f), 4);
    }
}
