using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Reelkeep.Engine;

/// <summary>
/// The serializer settings of data assets: public fields included, enums as 32-bit integers, members the
/// record does not have are an error (a typo in a content file must not pass silently), and fields that hold
/// other assets, sprites or templates are written as asset paths. Data assets may name their own type in a
/// leading "$type" member so that folders can mix asset types.
/// </summary>
internal static class AssetJson
{
    public const string TypeMember = "$type";

    private static readonly ConcurrentDictionary<Type, JsonConverter?> ConverterCache = new();

    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(Modify);
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
            TypeInfoResolver = resolver,
        };
    }

    /// <summary>Whether values of <paramref name="t"/> are stored as asset paths rather than inline.</summary>
    public static bool IsReferenceType(Type t) =>
        typeof(DataAsset).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static void Modify(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var p in info.Properties)
        {
            if (p.CustomConverter == null && ConverterFor(p.PropertyType) is { } conv)
            {
                p.CustomConverter = conv;
            }
        }

        if (typeof(DataAsset).IsAssignableFrom(info.Type))
        {
            var typeProp = info.CreateJsonPropertyInfo(typeof(string), TypeMember);
            typeProp.Get = static o => o.GetType().Name;
            typeProp.Set = static (_, _) => { };
            typeProp.Order = int.MinValue;
            info.Properties.Add(typeProp);
        }
    }

    private static JsonConverter? ConverterFor(Type t) => ConverterCache.GetOrAdd(t, static type =>
    {
        if (IsReferenceType(type))
        {
            return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(type))!;
        }

        if (type.IsArray && type.GetArrayRank() == 1 && IsReferenceType(type.GetElementType()!))
        {
            return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceArrayConverter<>).MakeGenericType(type.GetElementType()!))!;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsReferenceType(type.GetGenericArguments()[0]))
        {
            return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceListConverter<>).MakeGenericType(type.GetGenericArguments()[0]))!;
        }

        return null;
    });

    /// <summary>The JSON member names a record of type <paramref name="t"/> accepts.</summary>
    public static bool Accepts(Type t, IReadOnlyList<string> memberNames)
    {
        var info = Options.GetTypeInfo(t);
        foreach (var name in memberNames)
        {
            bool found = false;
            foreach (var p in info.Properties)
            {
                if (p.Name == name)
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                return false;
            }
        }

        return true;
    }
}
