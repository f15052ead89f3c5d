using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>A Bezier path through anchor points, sampled evenly.</summary>
public sealed class BezierPath : Component
{
    public float Length => 0f;

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Transform.Position;

    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Transform.Rotation;

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => Transform.Position;
}
