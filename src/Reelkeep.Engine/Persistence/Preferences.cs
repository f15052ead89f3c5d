using System.Text.Json;

namespace Reelkeep.Engine;

/// <summary>
/// A small key-value store (integers, floats, strings) kept as a JSON file in the persistent data folder.
/// Changes live in memory until <see cref="Save"/> (the runtime also saves at application quit);
/// <see cref="DeleteAll"/> empties the store and the file at once. A key holds one kind of value: setting
/// another kind replaces it, and reading it as the wrong kind gives the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static Store? store;
    private static string? loadedFrom;
    private static bool dirty;

    static Preferences() => EngineReset.Register(static () =>
    {
        store = null;
        loadedFrom = null;
        dirty = false;
    });

    public static string FilePath => Path.Combine(PersistentData.Folder, FileName);

    public static bool HasKey(string key)
    {
        var s = Current();
        return s.Ints.ContainsKey(key) || s.Floats.ContainsKey(key) || s.Strings.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0) => Current().Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Current().Floats.TryGetValue(key, out var v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Current().Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        DeleteKey(key);
        Current().Ints[key] = value;
    }

    public static void SetFloat(string key, float value)
    {
        DeleteKey(key);
        Current().Floats[key] = value;
    }

    public static void SetString(string key, string value)
    {
        DeleteKey(key);
        Current().Strings[key] = value;
    }

    public static void DeleteKey(string key)
    {
        var s = Current();
        s.Ints.Remove(key);
        s.Floats.Remove(key);
        s.Strings.Remove(key);
        dirty = true;
    }

    /// <summary>Removes every entry, on disk too.</summary>
    public static void DeleteAll()
    {
        store = new Store();
        dirty = true;
        Save();
    }

    /// <summary>Writes the store to its file (atomically) if anything changed since the last write.</summary>
    public static void Save()
    {
        if (!dirty || store == null)
        {
            return;
        }

        AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(store, Options));
        dirty = false;
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    private static Store Current()
    {
        string path = FilePath;
        if (store != null && loadedFrom == path)
        {
            return store;
        }

        // Moving the persistent folder (tests do) means another store.
        loadedFrom = path;
        dirty = false;
        store = new Store();
        if (!SmallFile.TryRead(path, out var bytes, out var problem))
        {
            if (problem != null)
            {
                Log.Warning($"Preferences file {path} is unreadable and was ignored: {problem}");
            }
        }
        else
        {
            try
            {
                store = JsonSerializer.Deserialize<Store>(bytes, Options) ?? new Store();
                store.Ints ??= new();
                store.Floats ??= new();
                store.Strings ??= new();
            }
            catch (JsonException e)
            {
                Log.Warning($"Preferences file {path} is unreadable and was ignored: {e.Message}");
                store = new Store();
            }
        }

        return store;
    }

    private sealed class Store
    {
        public Dictionary<string, int> Ints = new();
        public Dictionary<string, float> Floats = new();
        public Dictionary<string, string> Strings = new();
    }
}
