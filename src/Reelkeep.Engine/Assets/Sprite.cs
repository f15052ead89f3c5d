namespace Reelkeep.Engine;

/// <summary>An image in the resources folder, drawn by the host.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string path) => Path = path;

    /// <summary>Asset path inside the resources folder, without extension ("Icons/Range").</summary>
    public string Path { get; }

    /// <summary>The image file on disk; null for sprites registered in code without one.</summary>
    public string? FilePath { get; init; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}
