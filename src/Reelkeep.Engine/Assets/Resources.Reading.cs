/*
 * Turns a normalized asset path into a loaded record. TryLoadAs looks among the registered assets,
 * then in the cache, then for the JSON file, which Peek scans once to settle the type before the
 * serializer parses it again to build the record. Paths written inside a record come back through
 * ResolveReference, which calls TryLoadAs again, so loads nest, and Loading stops a cycle. A null
 * result means that nothing there fits the wanted type, while a broken file throws an
 * AssetLoadException.
 */
using System.Text;
using System.Text.Json;

namespace Reelkeep.Engine;

/// <summary>
/// Reading data asset files: the bytes of a file with a size limit, the record type from its "$type" or its
/// members, the references it holds resolved by path, and a fault naming the file and the position.
/// </summary>
public static partial class Resources
{
    /// <summary>
    /// Paths whose files are being read right now, across nested loads; each TryLoadAs call that
    /// adds one takes it out again.
    /// </summary>
    private static readonly HashSet<string> Loading = new(StringComparer.Ordinal);
    /// <summary>
    /// Answers of the assembly search by name; null marks a name that had no match when last
    /// searched.
    /// </summary>
    private static readonly Dictionary<string, Type?> TypeNames = new(StringComparer.Ordinal);

    /// <summary>Resolves a path written in a data asset; a dangling one fails the load that holds it.</summary>
    internal static object ResolveReference(string path, Type type)
    {
        string p = Normalize(path);
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            // Null covers both an absent asset and one of another type, so Exists is asked
            // afterwards to word the fault.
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
            // An unreadable sound becomes a JsonException, so the load holding the reference
            // reports it through Fault like any other bad value.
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

        // Only the root's own components are searched, and the first that fits wins. The result is
        // the template's component itself, not a copy.
        foreach (var c in template.Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        throw new JsonException($"expected a {type.Name} on the template '{p}', but its root object has none");
    }

    /// <summary>
    /// Looks in the same three places as TryLoadAs but ignores the type; keep the two in step, or
    /// the fault gives the wrong reason.
    /// </summary>
    private static bool Exists(string p) => Registered.ContainsKey(p) || Cache.ContainsKey(p) || File.Exists(FileFor(p, ".json"));

    /// <summary>
    /// The path must be normalized already, since it serves as the dictionary key as it stands.
    /// With fromFolder the file was merely found in a folder, so without a declared type it must
    /// also show by its members that it fits.
    /// </summary>
    private static DataAsset? TryLoadAs(string path, Type type, bool fromFolder)
    {
        if (Registered.TryGetValue(path, out var reg))
        {
            return type.IsInstanceOfType(reg) ? reg : null;
        }

        // A file without a declared type stays what its first load made it: once read as one
        // record type, it gives null for an unrelated type until the cache is cleared.
        if (Cache.TryGetValue(path, out var cached))
        {
            return type.IsInstanceOfType(cached) ? cached : null;
        }

        string file = FileFor(path, ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        // Add returns false when an outer call is still reading this path: A refers to B, B back
        // to A, and the second visit to A stops here. It stands before the try so that this
        // failure does not remove the outer call's entry.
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
                // A file of another kind is passed over, not reported, and nothing is cached, so a
                // later load with a fitting type still works.
                if (!type.IsAssignableFrom(actual))
                {
                    return null;
                }
            }
            else
            {
                // An abstract type cannot be built without a declared one to stand for it.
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

            // Reached only when the whole record, references included, is built, so a failed load
            // caches nothing and the next one reads the file again.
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
                // A type member whose value is not a string is listed as an ordinary member.
                if (name == AssetJson.TypeMember && reader.TokenType == JsonTokenType.String)
                {
                    declared = reader.GetString();
                }
                else
                {
                    members.Add(name);
                }

                // Jumps over a nested object or array to its end and does nothing on a plain
                // value, so only top-level names are collected.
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
        // Rewords the serializer's stock sentence: a failed conversion to System.Single reads
        // "expected a value of type System.Single".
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

        // A path of "$" is the root object and would tell the reader nothing.
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
        {
            sb.Append(" (").Append(e.Path).Append(')');
        }

        sb.Append(": ").Append(reason).Append('.');
        return new AssetLoadException(sb.ToString(), path, file, line, pos, e);
    }

    private static Type? ResolveTypeName(string name, Type requested)
    {
        // The requested type goes first, so a short name shared by several types means the wanted
        // one. This answer depends on the request and is therefore not stored under the name.
        if (requested.Name == name || requested.FullName == name)
        {
            return requested;
        }

        // A stored null does not count as an answer, so an assembly loaded since then can still
        // supply the type.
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
                // The exception's array holds null for each type that failed to load; the rest can
                // still be searched.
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
        // The slash keeps "Levels" from matching "LevelsOld/A"; an empty folder matches every
        // registered path.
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
                // Brings a file path to the form of the registered keys, so an asset both
                // registered and on disk appears once in the set.
                set.Add(Normalize(rel));
            }
        }

        return new List<string>(set);
    }
}
