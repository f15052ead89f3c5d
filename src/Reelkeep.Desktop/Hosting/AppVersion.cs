using System.Reflection;

namespace Reelkeep.Desktop;

/// <summary>
/// The game's version, stamped into the executable by the build: the project file holds the version of a
/// developer build, and tools/package.sh passes the release's own (-p:Version=...). Nothing else holds it.
/// </summary>
internal static class AppVersion
{
    public static string Text { get; } = Read(typeof(AppVersion).Assembly);

    /// <summary>The informational version of <paramref name="assembly"/>, without any "+build" metadata.</summary>
    public static string Read(Assembly assembly)
    {
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v))
        {
            return assembly.GetName().Version?.ToString(3) ?? "unknown";
        }

        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? v[..plus] : v;
    }
}
