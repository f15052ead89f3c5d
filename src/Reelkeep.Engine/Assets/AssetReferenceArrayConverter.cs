/*
 * Converts arrays by handing both directions to the list converter, so arrays and lists share one
 * JSON form and the same error messages.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Reelkeep.Engine;

/// <summary>An array of asset references, written as an array of asset paths.</summary>
internal sealed class AssetReferenceArrayConverter<T> : JsonConverter<T[]>
    where T : class
{
    private readonly AssetReferenceListConverter<T> list = new();

    public override T[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        list.Read(ref reader, typeof(List<T>), options)?.ToArray();

    /// <summary>
    /// Copies the items into a temporary list, the type the list converter takes.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) =>
        list.Write(writer, new List<T>(value), options);
}
