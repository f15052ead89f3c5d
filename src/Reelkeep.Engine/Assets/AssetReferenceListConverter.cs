/*
 * Reads and writes the array brackets itself and leaves each element to the single-reference
 * converter, called directly rather than through the serializer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Reelkeep.Engine;

/// <summary>A list of asset references, written as an array of asset paths.</summary>
internal sealed class AssetReferenceListConverter<T> : JsonConverter<List<T>>
    where T : class
{
    private readonly AssetReferenceConverter<T> element = new();

    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected an array of asset paths for {typeof(T).Name} values, found {AssetReferenceConverter<T>.Describe(reader.TokenType)}");
        }

        var list = new List<T>();
        // Each element is one token, so one advance per turn is enough. The loop stops on the
        // closing bracket, where a converter must leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Null and empty entries stay in the list as null, keeping positions: a path, "" and
            // another path give three items.
            list.Add(element.Read(ref reader, typeof(T), options)!);
        }

        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var item in value)
        {
            element.Write(writer, item, options);
        }

        writer.WriteEndArray();
    }
}
