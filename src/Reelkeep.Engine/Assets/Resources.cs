using System.Text;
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
public static class Resources
{
    private static readonly string[] SpriteExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".qoi", ".gif" };

    private static readonly Dictionary<string, DataAsset> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, DataAsset> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> TemplateTable = new(StringComparer.Ordinal);
    private static readonly Dictionary<SceneObject, string> TemplatePaths = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<string> Loading = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> TypeNames = new(StringComparer.Ordinal);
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

    // ---- Sprites ---------------------------------------------------------------------------------------

    /// <summary>The sprite at <paramref name="path"/>: a registered one, or an image file in the resources folder.</summary>
    public static Sprite? LoadSprite(string path)
    {
        string p = Normalize(path);
        if (Sprites.TryGetValue(p, out var s))
        {
            return s;
        }

        foreach (var ext in SpriteExtensions)
        {
            string file = FileFor(p, ext);
            if (File.Exists(file))
            {
                s = new Sprite(p) { FilePath = file };
                Sprites[p] = s;
                return s;
            }
        }

        return null;
    }

    // ---- Sounds ----------------------------------------------------------------------------------------

    public static void RegisterAudioClip(string path, AudioClip clip) => Clips[Normalize(path)] = clip;

    /// <summary>
    /// The sound at <paramref name="path"/>: a registered one, or a WAVE file in the resources folder, whose
    /// header is read at once. Null when there is no such file; a file that is not a readable WAVE throws an
    /// <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        string p = Normalize(path);
        if (Clips.TryGetValue(p, out var c))
        {
            return c;
        }

        string file = FileFor(p, ".wav");
        if (!File.Exists(file))
        {
            return null;
        }

        var info = WavFile.ReadInfo(file);
        c = new AudioClip(p) { FilePath = file, Length = info.Seconds, SampleRate = info.SampleRate, Channels = info.Channels };
        Clips[p] = c;
        return c;
    }

    // ---- Templates -------------------------------------------------------------------------------------

    /// <summary>Registers a template built in code (see <see cref="SceneObject.CreateTemplate"/>) under an asset path.</summary>
    public static void RegisterTemplate(string path, SceneObject template)
    {
        string p = Normalize(path);
        if (TemplateTable.TryGetValue(p, out var old))
        {
            TemplatePaths.Remove(old);
        }

        TemplateTable[p] = template;
        TemplatePaths[template] = p;
    }

    public static SceneObject? LoadTemplate(string path) =>
        TemplateTable.TryGetValue(Normalize(path), out var t) && !t.IsDestroyed ? t : null;

    /// <summary>The component of type T on the root of the template at <paramref name="path"/>.</summary>
    public static T? LoadTemplate<T>(string path)
        where T : Component => LoadTemplate(path)?.GetComponent<T>();

    // ---- Writing ---------------------------------------------------------------------------------------

    /// <summary>The JSON of a data asset as the loader reads it back: its type first, references as paths.</summary>
    public static string ToJson(DataAsset asset) => JsonSerializer.Serialize(asset, asset.GetType(), AssetJson.Options);

    /// <summary>The asset path of an asset, sprite, template or template component; null if it has none.</summary>
    public static string? PathOf(object value) => value switch
    {
        DataAsset a => a.AssetPath.Length > 0 ? a.AssetPath : null,
        Sprite s => s.Path,
        AudioClip c => c.Path,
        SceneObject o => TemplatePaths.TryGetValue(o, out var p) ? p : null,
        Component c when c.SceneObject.Transform.Parent == null => TemplatePaths.TryGetValue(c.SceneObject, out var p) ? p : null,
        _ => null,
    };

    // ---- Internals -------------------------------------------------------------------------------------

    /// <summary>Resolves a path written in a data asset; a dangling one fails the load that holds it.</summary>
    internal static object ResolveReference(string path, Type type)
    {
        string p = Normalize(path);
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var asset = TryLoadAs(p, type, fromFolder: false);
            if (asset != null)
            {
                return asset;
            }

            throw new JsonException(Exists(p)
                ? $"expected a {type.Name} at '{p}', but the asset there is of another type"
                : $"expected a {type.Name} at '{p}', but no asset is stored there ({FileFor(p, ".json")} does not exist)");
        }

        if (type == typeof(Sprite))
        {
            return LoadSprite(p) ?? throw new JsonException($"expected a sprite at '{p}', but there is no image file {FileFor(p, ".png")} and no sprite registered there");
        }

        if (type == typeof(AudioClip))
        {
            try
            {
                return LoadAudioClip(p) ?? throw new JsonException($"expected a sound at '{p}', but there is no WAVE file {FileFor(p, ".wav")}");
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                throw new JsonException($"the sound at '{p}' cannot be read: {e.Message}");
            }
        }

        var template = LoadTemplate(p) ?? throw new JsonException($"expected a template at '{p}', but no template is registered there");
        if (type == typeof(SceneObject))
        {
            return template;
        }

        foreach (var c in template.Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        throw new JsonException($"expected a {type.Name} on the template '{p}', but its root object has none");
    }

    private static bool Exists(string p) => Registered.ContainsKey(p) || Cache.ContainsKey(p) || File.Exists(FileFor(p, ".json"));

    private static DataAsset? TryLoadAs(string path, Type type, bool fromFolder)
    {
        if (Registered.TryGetValue(path, out var reg))
        {
            return type.IsInstanceOfType(reg) ? reg : null;
        }

        if (Cache.TryGetValue(path, out var cached))
        {
            return type.IsInstanceOfType(cached) ? cached : null;
        }

        string file = FileFor(path, ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        if (!Loading.Add(path))
        {
            throw new AssetLoadException($"Cannot load asset '{path}' from {file}: it refers back to itself through its references.", path, file, null, null);
        }

        try
        {
            // Through the size limit: a dangling link or a link to a device is reported, not read without end.
            if (!SmallFile.TryRead(file, out var bytes, out var unreadable, MaxAssetBytes))
            {
                throw new AssetLoadException($"Cannot load asset '{path}' from {file}: the file is unreadable ({unreadable ?? "it does not exist"}).", path, file, null, null);
            }

            var (declared, members) = Peek(bytes, path, file);
            Type actual;
            if (declared != null)
            {
                actual = ResolveTypeName(declared, type) ?? throw new AssetLoadException(
                    $"Cannot load asset '{path}' from {file} (line 1): \"{AssetJson.TypeMember}\" names '{declared}', but no data asset type has that name.",
                    path, file, 1, null);
                if (!type.IsAssignableFrom(actual))
                {
                    return null;
                }
            }
            else
            {
                if (type.IsAbstract || (fromFolder && !AssetJson.Accepts(type, members)))
                {
                    return null;
                }

                actual = type;
            }

            DataAsset asset;
            try
            {
                asset = (DataAsset)(JsonSerializer.Deserialize(bytes, actual, AssetJson.Options)
                    ?? throw new JsonException($"expected a JSON object holding a {actual.Name}, found null"));
            }
            catch (JsonException e)
            {
                throw Fault(path, file, e);
            }

            asset.AssetPath = path;
            Cache[path] = asset;
            return asset;
        }
        finally
        {
            Loading.Remove(path);
        }
    }

    /// <summary>Reads the top-level member names and the declared type without building the record.</summary>
    private static (string? Declared, List<string> Members) Peek(byte[] bytes, string path, string file)
    {
        var members = new List<string>();
        string? declared = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new AssetLoadException(
                    $"Cannot load asset '{path}' from {file} at line 1, position 1: expected a JSON object '{{' holding the asset's fields.",
                    path, file, 1, 1);
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (name == AssetJson.TypeMember && reader.TokenType == JsonTokenType.String)
                {
                    declared = reader.GetString();
                }
                else
                {
                    members.Add(name);
                }

                reader.Skip();
            }
        }
        catch (JsonException e)
        {
            throw Fault(path, file, e);
        }

        return (declared, members);
    }

    private static AssetLoadException Fault(string path, string file, JsonException e)
    {
        long? line = e.LineNumber + 1;
        long? pos = e.BytePositionInLine + 1;
        string reason = e.Message;
        // The serializer appends its own position text; ours replaces it.
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
        {
            int cut = reason.IndexOf(tail, StringComparison.Ordinal);
            if (cut >= 0)
            {
                reason = reason[..cut];
            }
        }

        reason = reason.TrimEnd('.', ' ');
        const string conversion = "The JSON value could not be converted to ";
        if (reason.StartsWith(conversion, StringComparison.Ordinal))
        {
            reason = "expected a value of type " + reason[conversion.Length..];
        }
        var sb = new StringBuilder();
        sb.Append("Cannot load asset '").Append(path).Append("' from ").Append(file);
        if (line.HasValue)
        {
            sb.Append(" at line ").Append(line.Value).Append(", position ").Append(pos ?? 1);
        }

        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
        {
            sb.Append(" (").Append(e.Path).Append(')');
        }

        sb.Append(": ").Append(reason).Append('.');
        return new AssetLoadException(sb.ToString(), path, file, line, pos, e);
    }

    private static Type? ResolveTypeName(string name, Type requested)
    {
        if (requested.Name == name || requested.FullName == name)
        {
            return requested;
        }

        if (TypeNames.TryGetValue(name, out var known) && known != null)
        {
            return known;
        }

        Type? found = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, static t => t != null)!;
            }

            foreach (var t in types)
            {
                if ((t.Name == name || t.FullName == name) && typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    found = t;
                    break;
                }
            }

            if (found != null)
            {
                break;
            }
        }

        TypeNames[name] = found;
        return found;
    }

    private static List<string> PathsUnder(string folder)
    {
        string f = Normalize(folder);
        var set = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = f.Length == 0 ? "" : f + "/";
        foreach (var key in Registered.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                set.Add(key);
            }
        }

        string dir = f.Length == 0 ? Root : Path.Combine(Root, f);
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(Root, file);
                set.Add(Normalize(rel));
            }
        }

        return new List<string>(set);
    }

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
