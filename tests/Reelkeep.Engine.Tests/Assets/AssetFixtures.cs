/*
 * Declares small asset types whose fields cover enums, numbers, lists, arrays, sprites and
 * references to other assets, scene objects and behaviours, plus a temporary folder for the JSON
 * that fills them. Creating a ContentFolder points Resources.Root at it, Write adds files, and a
 * test then loads them by relative path. Dispose deletes the folder and leaves Resources.Root as
 * it is.
 */
namespace Reelkeep.Engine.Tests.Assets;

public enum WaveKind
{
    Slow = 0,
    Fast = 1,
    Boss = 2,
}

public class WaveRecord
{
    public WaveKind Kind;
    public int Count;
    public float StartDelay;
}

public class LevelAsset : DataAsset
{
    public string Title = "";
    public List<WaveRecord> Waves = new();
}

public class ShopAsset : DataAsset
{
    public int Price;
    public Sprite? Icon;
}

public class SetupAsset : DataAsset
{
    public List<LevelAsset> Levels = new();
    public LevelAsset? First;
    public ShopAsset? Shop;
    public SceneObject? Marker;
    public MarkerBehaviour? MarkerComponent;
    public LevelAsset[] Spare = Array.Empty<LevelAsset>();
    public SetupAsset? Next;
}

public class MarkerBehaviour : Behaviour
{
    public int Value;
}

/// <summary>A throw-away resources folder for one test, filled with files written inline.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "reelkeep-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    public string Root { get; }

    public ContentFolder Write(string relativePath, string text)
    {
        string file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        // An IOException, such as one for a file still held open, is swallowed so that cleanup
        // cannot fail a test.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
