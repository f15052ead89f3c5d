using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Reads and writes the one save slot: a single line of Base64 over the compact JSON of the progress record,
/// one member per public field in declaration order.
/// </summary>
public static class PlayerProgressHelper
{
    public const string FileName = "rkpp";

    /// <summary>Where an unreadable save is kept before a fresh record replaces it.</summary>
    public const string BadCopySuffix = ".bad";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoredFieldsInDeclarationOrder } },
    };

    private static string? saveFilePath;

    static PlayerProgressHelper() => EngineReset.Register(static () => saveFilePath = null);

    /// <summary>The persistent data folder followed by "/rkpp"; fixed on first use (and again after an engine reset).</summary>
    public static string SaveFilePath => saveFilePath ??= PersistentData.Folder + "/" + FileName;

    public static T ReadPlayerProgress<T>()
        where T : class, new()
    {
        string path = SaveFilePath;
        string stored = "";
        string decoded = "";
        if (File.Exists(path))
        {
            stored = File.ReadAllText(path);
            decoded = Encryptor.DecryptBase64(stored.Trim());
        }

        if (decoded.Length > 0 && TryParse<T>(decoded, out var progress))
        {
            return progress;
        }

        if (stored.Length > 0)
        {
            // Whatever the file held is not a record we can read, but it may be the player's only copy:
            // keep it aside before the fresh record goes over it.
            File.Copy(path, path + BadCopySuffix, overwrite: true);
        }

        var fresh = new T();
        SavePlayerProgress(fresh);
        return fresh;
    }

    public static void SavePlayerProgress<T>(T? progress)
        where T : class
    {
        if (progress == null)
        {
            return;
        }

        AtomicFile.WriteAllText(SaveFilePath, Encryptor.EncryptBase64(ToJson(progress)));
    }

    /// <summary>The compact JSON text stored (before Base64) for <paramref name="progress"/>.</summary>
    public static string ToJson<T>(T progress)
        where T : class => JsonSerializer.Serialize(progress, JsonOptions);

    private static bool TryParse<T>(string json, out T progress)
        where T : class
    {
        try
        {
            // Members missing from the text keep the new record's field initialisers.
            progress = JsonSerializer.Deserialize<T>(json, JsonOptions)!;
            return progress != null;
        }
        catch (JsonException)
        {
            progress = null!;
            return false;
        }
    }

    /// <summary>Stores public fields only (computed properties are not data), in the order they are declared.</summary>
    private static void StoredFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var kept = new List<(int Token, JsonPropertyInfo Property)>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is FieldInfo field)
            {
                kept.Add((field.MetadataToken, p));
            }
        }

        kept.Sort(static (a, b) => a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        foreach (var (_, p) in kept)
        {
            info.Properties.Add(p);
        }
    }
}
