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
    public static string Read(Assembly assembly) =>
        FromAttributes(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion, assembly.GetName().Version);

    /// <summary>
    /// The version to show from an informational version ("1.2.3-beta.1+4f2a..." gives "1.2.3-beta.1"),
    /// else from the assembly version's first three parts.
    /// </summary>
    public static string FromAttributes(string? informational, Version? assemblyVersion)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            return assemblyVersion?.ToString(3) ?? "unknown";
        }

        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return (plus > 0 ? informational[..plus] : informational).Trim();
    }
}
