using System.Reflection;
using System.Text;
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
        Converters = { new FiniteDoubleConverter() },
    };

    private static string? saveFilePath;

    static PlayerProgressHelper() => EngineReset.Register(static () => saveFilePath = null);

    /// <summary>The persistent data folder followed by "/rkpp"; fixed on first use (and again after an engine reset).</summary>
    public static string SaveFilePath => saveFilePath ??= PersistentData.Folder + "/" + FileName;

    public static T ReadPlayerProgress<T>()
        where T : class, new()
    {
        string path = SaveFilePath;

        // A save cut short by a crash leaves its temporary file behind; the file itself is whole either way.
        AtomicFile.DeleteLeftovers(path);
        bool hasBytes = false;
        string decoded = "";
        if (File.Exists(path))
        {
            // Judged by its bytes, not its text: a file holding only a byte-order mark is still something to keep.
            byte[] bytes = File.ReadAllBytes(path);
            hasBytes = bytes.Length > 0;
            decoded = Encryptor.DecryptBase64(new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF').Trim());
        }

        if (decoded.Length > 0 && TryParse<T>(decoded, out var progress))
        {
            return progress;
        }

        if (hasBytes)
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

    /// <summary>
    /// JSON has no infinity, but a number too large for a double ("1e400") reads as one, and writing it back would
    /// throw on the next save. Such a value reads, and is written, as 0, the new record's value.
    /// </summary>
    private sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            double d = reader.GetDouble();
            return double.IsFinite(d) ? d : 0.0;
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(double.IsFinite(value) ? value : 0.0);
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
