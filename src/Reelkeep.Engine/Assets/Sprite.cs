namespace Reelkeep.Engine;

/// <summary>An image in the resources folder, drawn by the host.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string path) => Path = path;

    public string Path { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}
