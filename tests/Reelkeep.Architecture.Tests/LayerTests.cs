/*
 * Enforces the layering with three tests. The first loads each lower layer's assembly and looks
 * for forbidden names among its references; the second confirms that the executable does reference
 * the window library; the third reads every project file below the repository root, found by
 * walking up from the test's output folder. The two tables, Forbidden and allowedProjects, state
 * the same direction from opposite sides, so a new layer belongs in both.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Reelkeep.Architecture.Tests;

/// <summary>
/// The layers only point one way: Desktop → Authoring → Game → Engine, and only the executable (and the
/// benchmarks built on it) may touch the window library. Checked twice: on the compiled assemblies (what the
/// code really uses) and on the project files (what a build could start using).
/// </summary>
public sealed class LayerTests
{
    private const string Raylib = "Raylib-cs";

    /// <summary>
    /// Each row pairs an assembly with the names above it. "Reelkeep" alone is the executable's
    /// assembly, and the names are compared whole, so it does not match "Reelkeep.Game".
    /// </summary>
    public static TheoryData<string, string[]> Forbidden => new()
    {
        { "Reelkeep.Engine", new[] { "Reelkeep.Game", "Reelkeep.Authoring", "Reelkeep", Raylib } },
        { "Reelkeep.Game", new[] { "Reelkeep.Authoring", "Reelkeep", Raylib } },
        { "Reelkeep.Authoring", new[] { "Reelkeep", Raylib } },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void Compiled_layers_reference_nothing_above_them(string assembly, string[] forbidden)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToHashSet();

        foreach (var f in forbidden)
        {
            Assert.False(refs.Contains(f), $"{assembly} references {f}");
        }
    }

    [Fact]
    public void The_executable_is_what_references_the_window_library()
    {
        // Anchors the library's name: if the referenced assembly were called something else, the
        // forbidden checks would pass without testing anything, while this one fails.
        var refs = Assembly.Load("Reelkeep").GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.Contains(Raylib, refs);
    }

    [Fact]
    public void Project_files_keep_the_direction_and_the_window_library_in_the_executable_and_benchmarks()
    {
        var root = RepositoryRoot();
        var allowedProjects = new Dictionary<string, string[]>
        {
            ["Reelkeep.Engine"] = Array.Empty<string>(),
            ["Reelkeep.Game"] = new[] { "Reelkeep.Engine" },
            ["Reelkeep.Authoring"] = new[] { "Reelkeep.Engine", "Reelkeep.Game" },
        };
        // Problems are collected over all projects and asserted once, so one run shows every wrong
        // reference.
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build output can hold project files too; these are skipped so that only source
            // projects count.
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }

            string name = Path.GetFileNameWithoutExtension(file);
            var xml = XDocument.Load(file);
            var packages = xml.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "").ToList();
            var projects = xml.Descendants("ProjectReference").Select(e => Path.GetFileNameWithoutExtension((string?)e.Attribute("Include") ?? "")).ToList();

            bool mayUseRaylib = rel.StartsWith("src/Reelkeep.Desktop/", StringComparison.Ordinal) || rel.StartsWith("bench/", StringComparison.Ordinal);
            // A prefix match, so any package whose name begins with Raylib is caught, whatever its
            // letter case.
            if (!mayUseRaylib && packages.Any(p => p.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase)))
            {
                problems.Add($"{rel} references the window library");
            }

            // Only the three layers have a list of allowed projects; other projects get the
            // package check alone. An empty list, as for the engine, forbids every project
            // reference.
            if (allowedProjects.TryGetValue(name, out var allowed))
            {
                problems.AddRange(projects.Where(p => !allowed.Contains(p)).Select(p => $"{rel} references {p}"));
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// The tests run from a build output folder of unknown depth, so the search climbs parent by
    /// parent until the solution file appears, and throws at the top rather than scanning a wrong
    /// folder.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Reelkeep.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Reelkeep.slnx not found above " + AppContext.BaseDirectory);
    }
}
