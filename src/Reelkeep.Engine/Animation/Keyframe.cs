namespace Reelkeep.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes arriving and leaving.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;

    /// <summary>Slope (value per unit of time) arriving at the key; infinity holds the previous value (a step).</summary>
    public float InTangent;

    /// <summary>Slope leaving the key; infinity holds this key's value until the next key.</summary>
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
