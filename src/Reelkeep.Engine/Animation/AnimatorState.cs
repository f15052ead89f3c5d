namespace Reelkeep.Engine;

/// <summary>One named state of an <see cref="Animator"/>: how long one run of it lasts and whether it repeats.</summary>
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>Seconds of game time for one run of the state.</summary>
    public float Length = 1f;

    /// <summary>A looping state starts over at its end; a one-shot holds its last pose.</summary>
    public bool Loop = true;
}
