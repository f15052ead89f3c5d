namespace Reelkeep.Engine;

/// <summary>A key of a legacy clip curve; values between keys are interpolated linearly.</summary>
public readonly record struct ClipKey(float Time, float Value);
