using System.Collections;
using System.Reflection;
using Reelkeep.Engine;
using Reelkeep.Game;
using Path = System.IO.Path;

namespace Reelkeep.Authoring;

/// <summary>
/// Reads the whole content folder once before the game starts: every configuration asset and everything they
/// refer to (levels, skills, sprites, templates). The game itself trusts its authored data and would fail
/// later, in the middle of a level, with the player's save already read and rewritten; a broken file found
/// here stops the start with one message that names the file and the fault instead.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Checks the content at <paramref name="contentDir"/> (null: the folder beside the executable) in a
    /// throw-away headless runtime of its own, so that nothing of the player's is read or written.
    /// </summary>
    /// <returns>Null when the content is sound, otherwise the one message describing the first fault.</returns>
    public static string? Run(string? contentDir)
    {
        // The check speaks through its result only; whatever the loads log stays off the console.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            return Check(contentDir);
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    private static string? Check(string? contentDir)
    {
        using var runner = new HeadlessRunner();
        if (contentDir != null)
        {
            Resources.Root = contentDir;
        }

        string root = Resources.Root;
        if (!Directory.Exists(root))
        {
            return $"Content fault: the content folder {root} does not exist.";
        }

        try
        {
            ContentTemplates.RegisterAll();
            var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var type in ConfigurationTypes())
            {
                var config = LoadConfiguration(type);
                if (config == null)
                {
                    string folder = Path.Combine(root, Configuration.Folder);
                    return $"Content fault in {folder}: no {type.Name} (expected a file such as {Path.Combine(folder, type.Name + ".json")}).";
                }

                if (CheckAsset(config, visited) is { } fault)
                {
                    return fault;
                }
            }
        }
        catch (AssetLoadException e)
        {
            return e.Message;
        }

        return null;
    }

    /// <summary>Every concrete configuration record of the game, in a fixed order.</summary>
    public static IReadOnlyList<Type> ConfigurationTypes()
    {
        var list = new List<Type>();
        foreach (var t in typeof(Configuration).Assembly.GetTypes())
        {
            if (typeof(Configuration).IsAssignableFrom(t) && !t.IsAbstract)
            {
                list.Add(t);
            }
        }

        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    private static Configuration? LoadConfiguration(Type type)
    {
        try
        {
            return Configuration.Load(type);
        }
        catch (TargetInvocationException e) when (e.InnerException is AssetLoadException inner)
        {
            throw inner;
        }
    }

    private static readonly NullabilityInfoContext Nullability = new();

    /// <summary>
    /// A field the game reads without a null test (declared without '?') must be set, and a list of assets
    /// must hold at least one and no empty entry; referenced assets are checked in turn.
    /// </summary>
    private static string? CheckAsset(DataAsset asset, HashSet<object> visited)
    {
        if (!visited.Add(asset))
        {
            return null;
        }

        if (ContentRanges.Check(asset) is { } range)
        {
            return Describe(asset, range.Member, range.Fault);
        }

        foreach (var field in asset.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(asset);
            bool required = Nullability.Create(field).ReadState == NullabilityState.NotNull;
            Type? element = ElementType(field.FieldType);
            bool holdsAssets = IsReference(field.FieldType) || (element != null && IsReference(element));
            if (value == null)
            {
                if (required && (holdsAssets || element != null))
                {
                    return Describe(asset, field, "is not set (missing or null), but the game needs it");
                }

                continue;
            }

            if (value is AudioClip clip)
            {
                if (CheckSound(asset, field, clip) is { } fault)
                {
                    return fault;
                }
            }
            else if (value is DataAsset child)
            {
                if (CheckAsset(child, visited) is { } fault)
                {
                    return fault;
                }
            }
            else if (element != null && value is IList items)
            {
                if (required && items.Count == 0 && holdsAssets)
                {
                    return Describe(asset, field, "is an empty list, but the game picks from it");
                }

                if (items.Count == 0 && IsLevelList(field))
                {
                    return Describe(asset, field, "is an empty list: a level without waves is never won");
                }

                for (int i = 0; i < items.Count; i++)
                {
                    if (items[i] == null)
                    {
                        return Describe(asset, field, $"has an empty entry at index {i}");
                    }

                    if (items[i] is DataAsset a && CheckAsset(a, visited) is { } fault)
                    {
                        return fault;
                    }

                    if (items[i] is AudioClip sound && CheckSound(asset, field, sound) is { } soundFault)
                    {
                        return soundFault;
                    }

                    if (items[i] is { } row && !IsReference(row.GetType()) && Nested(asset, row, visited) is { } rowFault)
                    {
                        return rowFault;
                    }
                }
            }
        }

        if (asset is ICheckedAsset checkedAsset && checkedAsset.FindFault() is { } own)
        {
            return Describe(asset, own);
        }

        return null;
    }

    /// <summary>The sounds inside a plain record of a list (a row of a table), read like the asset's own.</summary>
    private static string? Nested(DataAsset asset, object row, HashSet<object> visited)
    {
        if (row.GetType().IsPrimitive || row is string || !visited.Add(row))
        {
            return null;
        }

        foreach (var field in row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(row);
            if (value is AudioClip clip && CheckSound(asset, field, clip) is { } fault)
            {
                return fault;
            }

            if (value is AudioClip[] clips)
            {
                foreach (var c in clips)
                {
                    if (CheckSound(asset, field, c) is { } clipFault)
                    {
                        return clipFault;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>A sound must decode: a file that plays nothing, or noise, is found here rather than in play.</summary>
    private static string? CheckSound(DataAsset asset, FieldInfo field, AudioClip? clip)
    {
        if (clip == null)
        {
            return Describe(asset, field, "has an empty sound entry");
        }

        try
        {
            _ = clip.Samples;
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return Describe(asset, field, $"names a sound that cannot be read: {e.Message}");
        }
    }

    private static string Describe(DataAsset asset, string fault)
    {
        string file = Path.Combine(Resources.Root, asset.AssetPath.Replace('/', Path.DirectorySeparatorChar) + ".json");
        return $"Content fault in {file}: {fault}.";
    }

    // A level without waves never ends: the win is reported when a wave's spawning ends.
    private static bool IsLevelList(FieldInfo field) => field.DeclaringType == typeof(LevelSO);

    private static string Describe(DataAsset asset, FieldInfo field, string fault) => Describe(asset, field.Name, fault);

    private static string Describe(DataAsset asset, string member, string fault)
    {
        string file = Path.Combine(Resources.Root, asset.AssetPath.Replace('/', Path.DirectorySeparatorChar) + ".json");
        return $"Content fault in {file}: \"{member}\" {fault}.";
    }

    private static bool IsReference(Type t) =>
        typeof(DataAsset).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static Type? ElementType(Type t)
    {
        if (t.IsArray)
        {
            return t.GetElementType();
        }

        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }
}
