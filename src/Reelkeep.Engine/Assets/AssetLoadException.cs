namespace Reelkeep.Engine;

/// <summary>
/// A data asset that could not be loaded: malformed JSON, a value of the wrong kind, or a reference to an
/// asset, sprite or template that does not exist. The message names the file, the line and position of the
/// fault and what was expected there.
/// </summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string message, string assetPath, string? filePath, long? line, long? position, Exception? inner = null)
        : base(message, inner)
    {
        AssetPath = assetPath;
        FilePath = filePath;
        Line = line;
        Position = position;
    }

    /// <summary>Path of the asset inside the resources folder, without extension.</summary>
    public string AssetPath { get; }

    /// <summary>The file on disk, when the asset came from one.</summary>
    public string? FilePath { get; }

    /// <summary>1-based line of the fault inside <see cref="FilePath"/>, when known.</summary>
    public long? Line { get; }

    /// <summary>1-based character position inside <see cref="Line"/>, when known.</summary>
    public long? Position { get; }
}
