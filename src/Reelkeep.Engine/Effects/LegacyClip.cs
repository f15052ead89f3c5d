namespace Reelkeep.Engine;

/// <summary>A legacy animation clip: a few transform curves over <see cref="Length"/> seconds. Shared by every
/// copy of a template that plays it.</summary>
public sealed class LegacyClip : IAsset
{
    public string Name = "Clip";
    public float Length = 1f;

    /// <summary>Plays again from the start when it reaches its end; otherwise it holds its last pose and stops.</summary>
    public bool Loop;

    public List<LegacyClipCurve> Curves = new();
}
