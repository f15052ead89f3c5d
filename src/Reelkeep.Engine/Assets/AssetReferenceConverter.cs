/*
 * Stores a reference as a path string and turns it back into an object through Resources, so the
 * referenced asset's own content is not written inline. The list converter calls the same methods
 * for its elements.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Reelkeep.Engine;

/// <summary>Reads and writes a field that refers to another asset, a sprite or a template as its asset path.</summary>
internal sealed class AssetReferenceConverter<T> : JsonConverter<T>
    where T : class
{
    /// <summary>
    /// Makes the serializer pass nulls to this converter instead of handling them itself.
    /// </summary>
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"expected an asset path string for a {typeof(T).Name}, found {Describe(reader.TokenType)}");
        }

        // An empty path means no reference, just like null, and is not looked up.
        string path = reader.GetString()!;
        if (path.Length == 0)
        {
            return null;
        }

        return (T)Resources.ResolveReference(path, typeof(T));
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        // A value for which no path is found is written as null, so it reads back as no reference.
        string? path = value == null ? null : Resources.PathOf(value);
        if (path == null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(path);
        }
    }

    internal static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        _ => t.ToString(),
    };
}
