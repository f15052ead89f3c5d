using System.Text.Json;

namespace Reelkeep.Engine;

/// <summary>
/// The resources folder: JSON data assets, sprites and templates addressed by their path inside the folder,
/// without extension ("Levels/Meadow_1"). Assets are read once and cached, so every reference to one path
/// resolves to the same instance. Assets registered in code take precedence over files.
/// <para>
/// A data asset file is a JSON object of the record's public fields. It may start with
/// <c>"$type": "TypeName"</c>; without it, a file counts as a T when every member it holds is a member of T
/// (which keeps several configuration records apart in one folder). Fields holding another data asset, a
/// sprite, a template or a component of a template are written as that asset's path.
/// </para>
/// </summary>
public static partial class Resources
{
    private static readonly Dictionary<string, DataAsset> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, DataAsset> Cache = new(StringComparer.Ordinal);
    private static string? root;

    static Resources() => EngineReset.Register(Reset);

    /// <summary>The most a data asset file may hold; the largest level is a few kilobytes.</summary>
    public const int MaxAssetBytes = 16 << 20;

    /// <summary>The folder assets are read from: by default "content" next to the executable.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            root = value;
            Cache.Clear();
            Sprites.Clear();
            Clips.Clear();
        }
    }

    // ---- Data assets -----------------------------------------------------------------------------------

    /// <summary>Every asset of type T under <paramref name="folder"/> (subfolders included), sorted by path.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder)
        where T : DataAsset
    {
        var result = new List<T>();
        foreach (var path in PathsUnder(folder))
        {
            if (TryLoadAs(path, typeof(T), fromFolder: true) is T t)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>Every asset of <paramref name="type"/> (a data asset type) under <paramref name="folder"/>, sorted by path.</summary>
    public static IReadOnlyList<DataAsset> LoadAll(string folder, Type type)
    {
        RequireAssetType(type);
        var result = new List<DataAsset>();
        foreach (var path in PathsUnder(folder))
        {
            if (TryLoadAs(path, type, fromFolder: true) is { } a)
            {
                result.Add(a);
            }
        }

        return result;
    }

    /// <summary>The first asset of type T under <paramref name="folder"/> by path order, reading no file after it.</summary>
    public static T? LoadFirst<T>(string folder)
        where T : DataAsset => (T?)LoadFirst(folder, typeof(T));

    public static DataAsset? LoadFirst(string folder, Type type)
    {
        RequireAssetType(type);
        foreach (var path in PathsUnder(folder))
        {
            if (TryLoadAs(path, type, fromFolder: true) is { } a)
            {
                return a;
            }
        }

        return null;
    }

    private static void RequireAssetType(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a data asset type.", nameof(type));
        }
    }

    /// <summary>The asset of type T at <paramref name="path"/>; null when none is stored there or it is of another type.</summary>
    public static T? Load<T>(string path)
        where T : DataAsset => TryLoadAs(Normalize(path), typeof(T), fromFolder: false) as T;

    public static DataAsset? Load(string path, Type type)
    {
        RequireAssetType(type);
        return TryLoadAs(Normalize(path), type, fromFolder: false);
    }

    /// <summary>Starts loading the asset at <paramref name="path"/>; yield the request from a routine to wait for it.</summary>
    public static ResourceRequest LoadAsync<T>(string path)
        where T : DataAsset
    {
        string p = Normalize(path);
        return new ResourceRequest(p, () => TryLoadAs(p, typeof(T), fromFolder: false));
    }

    /// <summary>Stores an asset in memory under <paramref name="path"/>; loads of that path return it.</summary>
    public static void Register(string path, DataAsset asset)
    {
        string p = Normalize(path);
        asset.AssetPath = p;
        Registered[p] = asset;
        Cache.Remove(p);
    }

    /// <summary>Drops every cached asset read from disk (registered ones stay).</summary>
    public static void ClearCache()
    {
        Cache.Clear();
        Sprites.Clear();
        Clips.Clear();
    }

    // ---- Writing ---------------------------------------------------------------------------------------

    /// <summary>The JSON of a data asset as the loader reads it back: its type first, references as paths.</summary>
    public static string ToJson(DataAsset asset) => JsonSerializer.Serialize(asset, asset.GetType(), AssetJson.Options);

    private static string FileFor(string path, string ext) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ext);

    internal static string Normalize(string path)
    {
        string p = path.Replace('\\', '/').Trim('/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            p = p[..^5];
        }

        return p;
    }

    private static void Reset()
    {
        root = null;
        Registered.Clear();
        Cache.Clear();
        Sprites.Clear();
        Clips.Clear();
        TemplateTable.Clear();
        TemplatePaths.Clear();
        Loading.Clear();
    }
}
