namespace Reelkeep.Engine;

/// <summary>A sound in the resources folder, played by the host.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string path) => Path = path;

    public string Path { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}
