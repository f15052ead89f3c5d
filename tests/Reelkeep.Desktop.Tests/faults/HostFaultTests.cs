/*
 * Four of these tests run the built game as a child process and judge it from outside, by its exit
 * code, its output and the files it leaves. They go through Run, which starts the game with a
 * changed environment, waits for its end and hands back the code and both output streams. Each
 * works under a root folder that the constructor creates and Dispose deletes. The last test starts
 * no process: it calls PersistentData.TryDefaultFolder directly with made-up environments.
 */
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Faults;

/// <summary>
/// What the host cannot do (open a window, write a screenshot or the final save, find a data folder) ends the
/// run with a non-zero status and one line saying so, never a crash, a stack trace or a false success.
/// </summary>
[Trait("Category", "ContentFaults")]
public sealed class HostFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "reelkeep-tests", "host-fault-" + Guid.NewGuid().ToString("N"));

    public HostFaultTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not fail a test that has
        // already passed.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Trimming also removes the carriage return of a Windows line end, and blank lines are
    /// dropped, so Assert.Single counts only lines with text.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The results are read before the using disposes the process, and only after WaitForExit has
    /// drained the output readers, so both texts are complete. A game still running after 120
    /// seconds fails the assertion and is killed by Dispose.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        using var game = GameProcess.Start(env, args);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not stop");
        return (game.ExitCode, game.Stdout, game.Stderr);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":54321", "cannot connect to the display :54321")]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_1(string? display, string says)
    {
        // A null value removes the variable from the child's environment. WAYLAND_DISPLAY goes in
        // both cases, so that a desktop session on the test machine cannot offer the game another
        // display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, stdout, stderr) = Run(env, "--frames", "5", "--data-dir", Path.Combine(root, "data"));

        Assert.Equal(1, code);
        var line = Assert.Single(Lines(stderr));
        Assert.StartsWith("Reelkeep: the window could not be opened: ", line);
        Assert.Contains(says, line);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void An_unwritable_screenshot_is_refused_before_the_window_opens()
    {
        // A path below a regular file cannot be created by any user, whereas a read-only folder
        // would not stop a test run as root.
        string notAFolder = Path.Combine(root, "file");
        File.WriteAllText(notAFolder, "x");
        string shot = Path.Combine(notAFolder, "shot.png");

        // Checked before the display, so no window is needed to see it.
        var (code, _, stderr) = Run(new Dictionary<string, string?> { ["DISPLAY"] = ":0" }, "--frames", "5", "--data-dir", Path.Combine(root, "data"), "--screenshot", shot);

        Assert.NotEqual(0, code);
        var line = Assert.Single(Lines(stderr));
        Assert.StartsWith($"Reelkeep: the screenshot cannot be written to {shot}: ", line);
    }

    [Fact]
    public void A_headless_run_whose_final_save_fails_exits_non_zero_and_says_why()
    {
        // The data folder is a file: no save can ever be written there.
        string data = Path.Combine(root, "data");
        File.WriteAllText(data, "not a folder");

        var (code, stdout, _) = Run(null, "--headless", "--autoplay", "greedy", "--levels", "1", "--seed", "3", "--data-dir", data);

        Assert.NotEqual(0, code);
        // This message is looked for on standard output, unlike the window and screenshot errors,
        // which come on standard error.
        Assert.Contains(Lines(stdout), l => l.StartsWith("autoplay: the final save failed: ", StringComparison.Ordinal));
        // The failed save must also leave what stood in its way untouched.
        Assert.Equal("not a folder", File.ReadAllText(data));
    }

    [Fact]
    public void The_skill_pool_rebuild_works_on_the_named_content_folder_and_refuses_a_weight_it_cannot_hold()
    {
        // The rebuild writes into its content folder, so it gets a full copy and the content
        // beside the game stays as it is for other tests.
        string content = Path.Combine(root, "content");
        string real = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(real, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }

        string config = Path.Combine(content, "_Configuration", "SkillConfiguration.json");
        string realConfig = File.ReadAllText(Path.Combine(real, "_Configuration", "SkillConfiguration.json"));
        // An extra entry at the head of the list makes the pool stale, so a correct rebuild has to
        // change the file.
        File.WriteAllText(config, realConfig.Replace("\"RandomListWithProbability\": [", "\"RandomListWithProbability\": [\n    \"Skills/Range\",", StringComparison.Ordinal));

        var (code, stdout, _) = Run(null, "--rebuild-skill-pool", "--content-dir", content);
        Assert.Equal(0, code);
        Assert.Contains(config, stdout);
        // The file must differ from the stale text just written; a rebuild that reported success
        // without writing would fail here.
        Assert.NotEqual(File.ReadAllText(config), realConfig.Replace("\"RandomListWithProbability\": [", "\"RandomListWithProbability\": [\n    \"Skills/Range\",", StringComparison.Ordinal));
        // Proves that --content-dir was obeyed and the game's own content folder was not rebuilt
        // instead.
        Assert.Equal(realConfig, File.ReadAllText(Path.Combine(real, "_Configuration", "SkillConfiguration.json")));

        string towers = Path.Combine(content, "Skills", "Towers.json");
        string towersText = File.ReadAllText(towers);
        File.WriteAllText(towers, System.Text.RegularExpressions.Regex.Replace(towersText, "\"MaxNumberOfUpgrades\": \\d+", "\"MaxNumberOfUpgrades\": 100000000"));
        // Taken after the first, successful rebuild, so the comparison at the end shows that the
        // refused run wrote nothing to the configuration.
        string before = File.ReadAllText(config);
        var (bad, _, err) = Run(null, "--rebuild-skill-pool", "--content-dir", content);
        Assert.Equal(1, bad);
        var line = Assert.Single(Lines(err));
        Assert.Contains(towers, line);
        Assert.Contains("\"MaxNumberOfUpgrades\" is 100000000, outside the allowed range 0 to 1,000", line);
        Assert.Equal(before, File.ReadAllText(config));
    }

    [Fact]
    public void The_data_folder_follows_the_platform_rules_and_a_missing_home_is_no_reason_for_the_working_directory()
    {
        // Takes the platform and the environment as arguments, so the rules of every platform
        // named here can be checked on any machine. It also holds each call to the rule that a
        // problem is given exactly when no folder was found.
        string? F(string platform, Dictionary<string, string?> env, string? profile = null)
        {
            bool ok = PersistentData.TryDefaultFolder(k => env.GetValueOrDefault(k), platform, profile, "C:\\Users\\p\\AppData\\Roaming", out var folder, out var problem);
            Assert.Equal(ok, problem == null);
            return folder;
        }

        // The home folder does not exist, and its path is still the answer. In the cases below an
        // absolute XDG_DATA_HOME wins, a relative one is ignored in favour of HOME, and an empty
        // HOME gives way to the profile folder.
        Assert.Equal("/nowhere/yet/.local/share/Reelkeep", F("linux", new() { ["HOME"] = "/nowhere/yet" }));
        Assert.Equal("/x/data/Reelkeep", F("linux", new() { ["HOME"] = "/nowhere/yet", ["XDG_DATA_HOME"] = "/x/data" }));
        Assert.Equal("/nowhere/yet/.local/share/Reelkeep", F("linux", new() { ["HOME"] = "/nowhere/yet", ["XDG_DATA_HOME"] = "relative" }));
        Assert.Equal("/etc-home/.local/share/Reelkeep", F("linux", new() { ["HOME"] = "" }, "/etc-home"));
        Assert.Equal("/u/Library/Application Support/Reelkeep", F("macos", new() { ["HOME"] = "/u" }));
        // A relative HOME would resolve against the working directory, so with no profile to fall
        // back on the answer is no folder at all.
        Assert.Null(F("linux", new() { ["HOME"] = "relative/home" }, ""));

        Assert.False(PersistentData.TryDefaultFolder(_ => null, "linux", null, null, out _, out var why));
        Assert.Contains("HOME", why);
    }
}
