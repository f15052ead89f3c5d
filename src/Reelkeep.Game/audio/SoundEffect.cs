using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// One row of the sound table: the event, the clips it picks from in turn, its volume, the range its pitch is
/// spread over, how many copies may sound at once and the shortest gap between two starts.
/// </summary>
public sealed class SoundEffect
{
    /// <summary>A <see cref="SoundId"/> name.</summary>
    public string Event = "";

    public AudioClip[] Clips = Array.Empty<AudioClip>();

    public float Volume = 1f;
    public float PitchMin = 1f;
    public float PitchMax = 1f;
    public int Voices = 4;
    public float MinGap = 0.03f;
}
