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

    static PlayerProgressHelper() => EngineReset.Register(static () =>
    {
        saveFilePath = null;
        failureTold = false;
        LastSaveError = null;
    });

    /// <summary>The persistent data folder followed by "/rkpp"; fixed on first use (and again after an engine reset).</summary>
    public static string SaveFilePath => saveFilePath ??= PersistentData.Folder + "/" + FileName;

    /// <summary>
    /// Reads the save. Never throws for what the slot holds: an unreadable file, or one whose members had to be
    /// repaired (of the wrong kind, or out of range), is kept aside under a numbered name (rkpp.bad, rkpp.bad.1,
    /// ...), logged once and told to the player once; members that read correctly are kept.
    /// </summary>
    public static T ReadPlayerProgress<T>()
        where T : class, new()
    {
        string path = SaveFilePath;

        // A save cut short by a crash leaves its temporary file behind; the file itself is whole either way.
        try
        {
            AtomicFile.DeleteLeftovers(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        if (!SmallFile.TryRead(path, out var bytes, out var problem))
        {
            // A data folder that is itself a file holds no save to be damaged: saving will say what is wrong.
            if (problem != null && !File.Exists(System.IO.Path.GetDirectoryName(path)))
            {
                // Nothing could be read, so nothing is copied: the entry itself (a folder, a link, a device) moves aside.
                string? kept = MoveAside(path);
                Damaged(path, $"unreadable ({problem})", kept);
            }

            return Fresh<T>();
        }

        if (bytes.Length == 0)
        {
            return Fresh<T>();
        }

        // Judged by its bytes, not its text: a file holding only a byte-order mark is still something to keep.
        string decoded = Encryptor.DecryptBase64(new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF').Trim());
        var repairs = new List<string>();
        T? progress = decoded.Length > 0 ? ReadMembers<T>(decoded, repairs) : null;
        if (progress == null)
        {
            Damaged(path, "not a saved record", KeepCopy(path, bytes));
            return Fresh<T>();
        }

        if (repairs.Count > 0)
        {
            Damaged(path, "repaired (" + string.Join(", ", repairs) + ")", KeepCopy(path, bytes));
            TrySavePlayerProgress(progress, out _);
        }

        return progress;
    }

    /// <summary>Why the last save failed, or null when it was written.</summary>
    public static string? LastSaveError { get; private set; }

    public static void SavePlayerProgress<T>(T? progress)
        where T : class
    {
        if (progress == null)
        {
            return;
        }

        AtomicFile.WriteAllText(SaveFilePath, Encryptor.EncryptBase64(ToJson(progress)));
    }

    /// <summary>
    /// Saves, turning a failure of the file system (disk full, the folder unwritable or a file, rkpp a folder)
    /// into a result: the old file stays as it was and <paramref name="reason"/> says why. Every failure is
    /// logged; the player is told of the first of a run of them ("Progress could not be saved: REASON"), and
    /// again only after a save has gone through.
    /// </summary>
    public static bool TrySavePlayerProgress<T>(T? progress, out string? reason)
        where T : class
    {
        try
        {
            SavePlayerProgress(progress);
            reason = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The system's words for a data folder that is a file ("already exists") would mislead.
            string? folder = System.IO.Path.GetDirectoryName(SaveFilePath);
            reason = folder != null && File.Exists(folder) ? $"the data folder {folder} is a file" : e.Message;
        }

        LastSaveError = reason;
        if (reason == null)
        {
            failureTold = false;
            return true;
        }

        Log.Error("Progress could not be saved: " + reason);
        if (!failureTold)
        {
            failureTold = true;
            PlayerNotices.Post("Progress could not be saved: " + reason);
        }

        return false;
    }

    private static bool failureTold;

    private static T Fresh<T>()
        where T : class, new()
    {
        var fresh = new T();
        TrySavePlayerProgress(fresh, out _);
        return fresh;
    }

    private static void Damaged(string path, string what, string? kept)
    {
        string where = kept != null ? "the old file is kept as " + kept : "the old file could not be kept";
        Log.Warning($"Save file {path} was {what}; {where}.");
        PlayerNotices.Post(kept != null
            ? $"Your save file was damaged and has been repaired. The old file is kept as {System.IO.Path.GetFileName(kept)}."
            : "Your save file was damaged and has been repaired.");
    }

    /// <summary>How many kept copies of a damaged save may pile up; past that the newest is not kept.</summary>
    public const int MaxKeptCopies = 100;

    private static string? KeepCopy(string path, byte[] bytes)
    {
        for (int i = 0; i < MaxKeptCopies; i++)
        {
            string copy = BadCopyPath(path, i);
            try
            {
                // CreateNew: an earlier copy (or a link of that name) is never written over.
                using var fs = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                fs.Write(bytes, 0, bytes.Length);
                return copy;
            }
            catch (IOException) when (EntryExists(copy))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static string? MoveAside(string path)
    {
        for (int i = 0; i < MaxKeptCopies; i++)
        {
            string copy = BadCopyPath(path, i);
            if (EntryExists(copy))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
                {
                    Directory.Move(path, copy);
                }
                else
                {
                    File.Move(path, copy);
                }

                return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>rkpp.bad, then rkpp.bad.1, rkpp.bad.2, ...</summary>
    public static string BadCopyPath(string path, int index) =>
        index == 0 ? path + BadCopySuffix : path + BadCopySuffix + "." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>The compact JSON text stored (before Base64) for <paramref name="progress"/>.</summary>
    public static string ToJson<T>(T progress)
        where T : class => JsonSerializer.Serialize(progress, JsonOptions);

    /// <summary>
    /// The record of <paramref name="json"/>, member by member: a member of the wrong kind falls back to the new
    /// record's value, a number out of its range is brought into it, and each such repair is listed. Null when
    /// the text is not a JSON object at all.
    /// </summary>
    private static T? ReadMembers<T>(string json, List<string> repairs)
        where T : class, new()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var record = new T();
            var fields = StoredFields(typeof(T));
            foreach (var field in fields)
            {
                if (!doc.RootElement.TryGetProperty(field.Name, out var member))
                {
                    continue; // missing: the new record's value, as an older save would have it
                }

                if (ReadMember(member, field.FieldType, out var value, out bool clamped))
                {
                    field.SetValue(record, value);
                    if (clamped)
                    {
                        repairs.Add(field.Name + " out of range");
                    }
                }
                else
                {
                    repairs.Add(field.Name + " unreadable");
                }
            }

            if (record is PlayerProgress progress)
            {
                BringIntoRange(progress, fields, repairs);
            }

            return record;
        }
    }

    private static bool ReadMember(JsonElement member, Type type, out object? value, out bool clamped)
    {
        clamped = false;
        value = null;
        if (type == typeof(int))
        {
            // A whole number past the 32-bit range is a number all the same: it saturates rather than being lost.
            if (member.ValueKind != JsonValueKind.Number)
            {
                return false;
            }

            if (member.TryGetInt32(out int i))
            {
                value = i;
                return true;
            }

            if (member.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d)
            {
                value = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
                clamped = true;
                return true;
            }

            if (!member.TryGetDouble(out _) && IsWholeNumberText(member.GetRawText()))
            {
                value = member.GetRawText().StartsWith('-') ? int.MinValue : int.MaxValue;
                clamped = true;
                return true;
            }

            return false;
        }

        if (type == typeof(bool))
        {
            if (member.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = member.GetBoolean();
                return true;
            }

            return false;
        }

        if (type == typeof(double))
        {
            if (member.ValueKind != JsonValueKind.Number)
            {
                return false;
            }

            if (member.TryGetDouble(out double d) && double.IsFinite(d))
            {
                value = d;
                return true;
            }

            // Too large for a double ("1e400"): the new record's 0.
            value = 0.0;
            clamped = true;
            return true;
        }

        try
        {
            value = member.Deserialize(type, JsonOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    private static bool IsWholeNumberText(string text)
    {
        int start = text.StartsWith('-') ? 1 : 0;
        if (start >= text.Length)
        {
            return false;
        }

        for (int i = start; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void BringIntoRange(PlayerProgress p, FieldInfo[] fields, List<string> repairs)
    {
        var skills = SkillsIfAny();
        foreach (var field in fields)
        {
            if (field.FieldType == typeof(int) && PlayerProgressRanges.IntRange(field.Name, skills, p.MaxHealthUpgrades) is { } range)
            {
                int v = (int)field.GetValue(p)!;
                int c = Math.Clamp(v, range.Min, range.Max);
                if (c != v)
                {
                    field.SetValue(p, c);
                    AddOnce(repairs, field.Name + " out of range");
                }
            }
        }

        if (!(p.appQuitTime >= 0 && p.appQuitTime <= PlayerProgressRanges.MaxQuitMinutes))
        {
            p.appQuitTime = 0.0;
            AddOnce(repairs, nameof(PlayerProgress.appQuitTime) + " out of range");
        }
    }

    private static void AddOnce(List<string> list, string item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    // The skill limits, when the skills can be had; reading the save must not fail for want of them.
    private static SkillConfiguration? SkillsIfAny()
    {
        try
        {
            return SkillConfiguration.instance;
        }
        catch (AssetLoadException)
        {
            return null;
        }
    }

    private static FieldInfo[] StoredFields(Type type)
    {
        var list = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() == null)
            {
                list.Add(f);
            }
        }

        list.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return list.ToArray();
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
