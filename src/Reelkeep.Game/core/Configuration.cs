using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Base of the configuration assets: designer-authored records in the resources folder "_Configuration",
/// loaded by type on first use and kept for the whole run.
/// </summary>
public abstract class Configuration : DataAsset
{
    public const string Folder = "_Configuration";

    /// <summary>The first asset of type <typeparamref name="T"/> under "_Configuration", or null if there is none.</summary>
    public static T? Load<T>()
        where T : Configuration
    {
        var all = Resources.LoadAll<T>(Folder);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first asset of <paramref name="type"/> under "_Configuration" if that is a configuration type, else null.</summary>
    public static Configuration? Load(Type type)
    {
        if (!typeof(Configuration).IsAssignableFrom(type))
        {
            return null;
        }

        // An abstract type (Configuration itself): the first asset whose declared type derives from it.
        if (type.IsAbstract)
        {
            var all = Resources.LoadAll(Folder, type);
            return all.Count > 0 ? (Configuration)all[0] : null;
        }

        // Through the typed load, so that files without a declared type are matched by their members as usual.
        return (Configuration?)LoadByType.MakeGenericMethod(type).Invoke(null, null);
    }

    private static readonly System.Reflection.MethodInfo LoadByType =
        typeof(Configuration).GetMethod(nameof(Load), 1, Type.EmptyTypes)!;

    /// <summary>Starts loading <typeparamref name="T"/> from <see cref="AsyncPath{T}"/>; yield the request from a routine to wait for it.</summary>
    public static ResourceRequest LoadAsync<T>()
        where T : Configuration => Resources.LoadAsync<T>(AsyncPath<T>());

    /// <summary>
    /// The path an asynchronous load of <typeparamref name="T"/> asks for: the folder, then the type's name with
    /// every "Configuration" taken out ("_Configuration/Levels" for <see cref="LevelsConfiguration"/>).
    /// </summary>
    public static string AsyncPath<T>()
        where T : Configuration => Folder + "/" + typeof(T).Name.Replace("Configuration", "", StringComparison.Ordinal);
}
