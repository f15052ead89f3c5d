namespace Reelkeep.Engine;

/// <summary>Loads data assets from the resources folder.</summary>
public static class Resources
{
    public static IReadOnlyList<T> LoadAll<T>(string folder)
        where T : DataAsset => Array.Empty<T>();

    public static T? Load<T>(string path)
        where T : DataAsset => null;
}
