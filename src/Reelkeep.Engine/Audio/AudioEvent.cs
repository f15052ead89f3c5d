namespace Reelkeep.Engine;

/// <summary>
/// One thing asked of the audio output, at <see cref="Time"/> seconds of the output's own clock. For effects,
/// <see cref="Value"/> is the volume asked for; for music the fade time; for a duck its gain (and
/// <see cref="Pitch"/> its length); for volumes the new volume; for the pause flags 1 or 0.
/// </summary>
public readonly record struct AudioEvent(double Time, AudioEventKind Kind, AudioClip? Clip, float Value, float Pitch, float Pan);
