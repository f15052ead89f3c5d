/*
 * Runs the game as a separate process on deliberately broken content and checks how it refuses.
 * The cases come from Breakages, where a row holds a file, a function from its old text to its new
 * text, and the words the message must contain. For a case the test copies the content, breaks the
 * copy, writes a save, starts the game and then compares the exit code, both output streams and
 * the save. A second test calls ContentCheck directly, on an unbroken copy and on a folder that
 * does not exist.
 */
using System.Text;
using System.Text.RegularExpressions;
using Reelkeep.Authoring;
using Xunit.Abstractions;

namespace Reelkeep.Desktop.Tests.Faults;

/// <summary>
/// The game started on a copy of its content with one file broken: it must stop at once with status 1 and one
/// line naming the file and what is wrong with it (with the line and position for a JSON fault), and leave
/// the player's save exactly as it was.
/// </summary>
[Trait("Category", "ContentFaults")]
public sealed class ContentFaultTests : IDisposable
{
    /// <summary>
    /// Source of the copies only; the tests change files under root, so the other tests in this
    /// output folder see whole content.
    /// </summary>
    private static readonly string RealContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit makes a new instance for each case, so a case gets its own folder and one breakage
    /// cannot spill into the next.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "reelkeep-tests", "content-fault-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public ContentFaultTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try
        {
            // Deleting the tree removes symbolic links themselves and does not follow them, so the
            // target of a case such as /dev/zero is left alone.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A broken copy: the file changed (relative to the content folder), how, and what the message must say besides the file.</summary>
    public sealed record Breakage(string What, string File, Func<string, string?> Change, string[] Says, bool Positioned = false, string? LinkTo = null)
    {
        /// <summary>
        /// xUnit puts the argument's text in the test's name, so a failing case reads as its What
        /// sentence instead of a dump of the record.
        /// </summary>
        public override string ToString() => What;
    }

    private static Func<string, string?> Replace(string from, string to) => text =>
    {
        // Runs when the test applies the change, not while the list is built. If the content is
        // edited so that the text is gone, the case fails here and names it, rather than starting
        // the game on an unbroken file.
        Assert.Contains(from, text);
        return text.Replace(from, to, StringComparison.Ordinal);
    };

    /// <summary>
    /// A row takes one of three routes. Change returns the new text, or null to delete the file;
    /// when LinkTo is set, Change is not called and a symbolic link is made at the path instead.
    /// Positioned asks for a line and position in the message as well, while leaving it off does
    /// not forbid them. For a number out of range, Says holds both the member with its value and
    /// the allowed range, such as "MaxNumberOfTowers" is 0 and range 1 to 64.
    /// </summary>
    public static TheoryData<Breakage> Breakages => new()
    {
        new("malformed JSON: a doubled comma", "_Configuration/GameplayConfiguration.json",
            Replace("\"CoinConterOffset\": 3,", "\"CoinConterOffset\": 3,,"), new[] { "line 3" }, Positioned: true),
        new("malformed JSON: a level cut short", "Levels/Middle_3.json",
            t => t[..(t.Length / 2)], new[] { "Levels/Middle_3" }, Positioned: true),
        new("malformed JSON: not JSON at all", "Skills/Towers.json",
            _ => "Towers: +1", new[] { "Skills/Towers" }, Positioned: true),
        new("wrong type: text for a number", "_Configuration/GameplayConfiguration.json",
            Replace("\"CastleDamageDelay\": 1.0", "\"CastleDamageDelay\": \"fast\""), new[] { "CastleDamageDelay" }, Positioned: true),
        new("wrong type: a boolean for a count in a skill", "Skills/Damage.json",
            Replace("\"MaxNumberOfUpgrades\": 10", "\"MaxNumberOfUpgrades\": true"), new[] { "MaxNumberOfUpgrades" }, Positioned: true),
        new("wrong type: an object for a level reference", "_Configuration/LevelsConfiguration.json",
            Replace("\"Levels/Middle_2\"", "{ \"path\": \"Levels/Middle_2\" }"), new[] { "AllLevels_2" }, Positioned: true),
        new("a misspelt member", "_Configuration/GameplayConfiguration.json",
            Replace("\"NumberOfLevelsToNewWorld\"", "\"NumberOfLevelToNewWorld\""), new[] { "NumberOfLevelToNewWorld" }, Positioned: true),
        new("dangling reference: a level that does not exist", "_Configuration/LevelsConfiguration.json",
            Replace("\"Levels/Middle_2\"", "\"Levels/Middle_9\""), new[] { "Levels/Middle_9" }, Positioned: true),
        new("dangling reference: a skill icon without an image", "Skills/Range.json",
            Replace("\"Icons/Range\"", "\"Icons/Rnage\""), new[] { "Icons/Rnage" }, Positioned: true),
        new("dangling reference: a template nobody builds", "_Configuration/AssetsConfiguration.json",
            Replace("\"Templates/Tower\"", "\"Templates/Towr\""), new[] { "Templates/Towr" }, Positioned: true),
        new("a template left out", "_Configuration/AssetsConfiguration.json",
            Replace("\"Tower_Template\": \"Templates/Tower\",", ""), new[] { "Tower_Template", "not set" }),
        new("an empty level list", "_Configuration/LevelsConfiguration.json",
            t => Regex.Replace(t, "\"AllLevels_2\": \\[[^\\]]*\\]", "\"AllLevels_2\": []"), new[] { "AllLevels_2", "empty list" }),
        new("a level without waves", "Levels/Finale_2.json",
            _ => "{ \"$type\": \"LevelSO\", \"AllWaves\": [] }", new[] { "AllWaves", "empty list", "never won" }),

        // Numbers out of the range the game can play: the message names the member and the range.
        new("no towers at all", "_Configuration/SkillConfiguration.json",
            Field("MaxNumberOfTowers", "0"), new[] { "\"MaxNumberOfTowers\" is 0", "range 1 to 64" }),
        new("100,000 towers", "_Configuration/SkillConfiguration.json",
            Field("MaxNumberOfTowers", "100000"), new[] { "\"MaxNumberOfTowers\" is 100000", "range 1 to 64" }),
        new("a coin on every 0th kill", "_Configuration/GameplayConfiguration.json",
            Field("CoinConterOffset", "0"), new[] { "\"CoinConterOffset\" is 0", "range 1 to 1,000" }),
        new("a world length of 0 levels", "_Configuration/GameplayConfiguration.json",
            Field("NumberOfLevelsToNewWorld", "0"), new[] { "\"NumberOfLevelsToNewWorld\"", "range 1 to 1,000" }),
        new("castle damage every 0 seconds", "_Configuration/GameplayConfiguration.json",
            Field("CastleDamageDelay", "0"), new[] { "\"CastleDamageDelay\"", "range 0.01 to 60" }),
        new("a damage radius of 1e9", "_Configuration/GameplayConfiguration.json",
            Field("CastleTakeDamageRadius", "1e9"), new[] { "\"CastleTakeDamageRadius\"", "range 0.1 to 200" }),
        new("a fire rate of 1e9", "_Configuration/SkillConfiguration.json",
            Field("StartCastleFirerate", "1e9"), new[] { "\"StartCastleFirerate\"", "range 0.01 to 60" }),
        new("a range of 1e9", "_Configuration/SkillConfiguration.json",
            Field("StartCastleRange", "1e9"), new[] { "\"StartCastleRange\"", "range 0.1 to 200" }),
        new("a skill weight of 100,000,000", "Skills/Towers.json",
            Field("MaxNumberOfUpgrades", "100000000"), new[] { "\"MaxNumberOfUpgrades\"", "range 0 to 1,000" }),
        new("a fire rate skill of 1e9 a pick", "Skills/Firerate.json",
            Field("Parameter", "1e9"), new[] { "\"Parameter\"", "range 0 to 1,000" }),
        new("a fire rate skill of 50 shots a second a pick", "Skills/Firerate.json",
            Field("Parameter", "50"), new[] { "\"Parameter\" is 50", "range 0 to 5 for a Firerate skill" }),
        new("a skill that loads in no time", "Skills/Range.json",
            Field("LoadingTime", "0"), new[] { "\"LoadingTime\"", "range 0.05 to 600" }),
        new("100,000 enemies in a wave", "Levels/Opening_1.json",
            FirstField("WaveCount", "100000"), new[] { "\"AllWaves[0].WaveCount\" is 100000", "range 1 to 500" }),
        new("a wave of no enemies", "Levels/Opening_1.json",
            FirstField("WaveCount", "0"), new[] { "\"AllWaves[0].WaveCount\" is 0", "range 1 to 500" }),
        new("a wave that starts in a year", "Levels/Middle_1.json",
            FirstField("StartDelay", "31536000"), new[] { "\"AllWaves[0].StartDelay\"", "range 0 to 600" }),
        new("a formation a kilometre wide", "Levels/Finale_1.json",
            FirstField("EnemyPosOffset", "1000"), new[] { "\"AllWaves[0].EnemyPosOffset\"", "range 0.1 to 10" }),
        new("a negative pause between enemies", "Levels/Finale_1.json",
            FirstField("UnitDelay", "-1"), new[] { "\"AllWaves[0].UnitDelay\" is -1", "range 0.01 to 60" }),
        new("an empty entry in the skill pool", "_Configuration/SkillConfiguration.json",
            Replace("\"RandomListWithProbability\": [", "\"RandomListWithProbability\": [ null,"), new[] { "RandomListWithProbability", "index 0" }),
        new("a sound row for an event the game does not have", "_Configuration/SoundConfiguration.json",
            Replace("\"Event\": \"CastleHeal\"", "\"Event\": \"CastleHealed\""), new[] { "CastleHealed", "\"Event\"" }),
        new("an event left without a sound", "_Configuration/SoundConfiguration.json",
            t => Regex.Replace(t, "\\s*\\{\"Event\": \"ButtonClick\"[^}]*\\},", ""), new[] { "ButtonClick", "no row" }),
        new("a pitch range upside down", "_Configuration/SoundConfiguration.json",
            Replace("\"PitchMin\": 0.88, \"PitchMax\": 1.12", "\"PitchMin\": 1.12, \"PitchMax\": 0.88"), new[] { "TowerShot", "pitch range" }),
        new("dangling reference: a sound without a file", "_Configuration/SoundConfiguration.json",
            Replace("\"Audio/Coin\"", "\"Audio/Coins\""), new[] { "Audio/Coins" }, Positioned: true),
        new("a sound file that is not a sound", "Audio/Shot.wav",
            _ => "not a sound at all", new[] { "not a WAVE file", "SoundConfiguration" }),
        new("a dangling link among the configuration files", "_Configuration/Extra.json",
            _ => "", new[] { "unreadable", "does not exist" }, LinkTo: "/nonexistent/reelkeep/extra.json"),
        new("a link to a device among the configuration files", "_Configuration/Zero.json",
            _ => "", new[] { "unreadable", "more than 16 MB" }, LinkTo: "/dev/zero"),
        new("a missing configuration file", "_Configuration/SkillConfiguration.json",
            _ => null, new[] { "SkillConfiguration", "_Configuration" }),
    };

    /// <summary>Sets the number of the member <paramref name="name"/>, wherever it is in the file.</summary>
    private static Func<string, string?> Field(string name, string value) => text =>
    {
        // Matches the quoted name, a colon, exactly one space and a number, so a member holding
        // text or written with other spacing is not found. Only the first match is used.
        var m = Regex.Match(text, "\"" + name + "\": -?[0-9.eE+]+");
        Assert.True(m.Success, name);
        // The value goes in as raw text, so "1e9" becomes a JSON number and not a string. What
        // follows the old number, such as a comma, stays, and the file remains well-formed:
        // "WaveCount": 8, becomes "WaveCount": 0, and nothing else changes.
        return text[..m.Index] + "\"" + name + "\": " + value + text[(m.Index + m.Length)..];
    };

    /// <summary>
    /// The same as Field, which already stops at the first match. The separate name marks members
    /// that recur in a file, as in a level's waves: the messages are expected to speak of
    /// AllWaves[0], so the first occurrence must belong to the first wave.
    /// </summary>
    private static Func<string, string?> FirstField(string name, string value) => Field(name, value);

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_content_stops_the_start_with_one_message_naming_the_file_and_leaves_the_save_alone(Breakage b)
    {
        string content = CopyContent();
        string file = Path.Combine(content, b.File.Replace('/', Path.DirectorySeparatorChar));
        // A link case names a file the content does not have, so reading it would throw. Its text
        // is set to "" because null means a deleted file here and again below, where the expected
        // path is chosen.
        string? changed = b.LinkTo != null ? "" : b.Change(File.ReadAllText(file));
        if (b.LinkTo != null)
        {
            // Creating a link fails if the path is taken, so a link case needs a file name that is
            // not in the content.
            File.CreateSymbolicLink(file, b.LinkTo);
        }
        else if (changed == null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, changed);
        }

        // The save has to be in place before the game starts, or there would be nothing to show
        // that it was left alone.
        var (data, save) = PlayerWithASave();

        // One level on autoplay keeps the run bounded: if a breakage goes unnoticed, the game can
        // play on to its end and the case fails on its output or exit code, without waiting for a
        // player.
        using var game = GameProcess.Start("--headless", "--autoplay", "greedy", "--levels", "1", "--data-dir", data, "--content-dir", content);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");

        // Trimming drops the carriage return of Windows line ends, and entries left empty are
        // removed, so the count below is of lines with text.
        string[] lines = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one message, got:\n{game.Stderr}{game.Stdout}");
        string message = lines[0];
        // Written before the remaining checks, so the message is in the test's output even when
        // one of them fails.
        output.WriteLine(message);
        Assert.Equal(1, game.ExitCode);
        // The refusal belongs on the error stream alone; anything printed here would mean the game
        // had got further than the content check or reported twice.
        Assert.Equal("", game.Stdout);

        // The file is named by its path; a missing one by the folder it should be in.
        string named = changed == null ? Path.GetDirectoryName(file)! : file;
        // The path is the full one, with this case's random folder in it, so the message must
        // speak of the broken copy and not of the game's own content.
        Assert.Contains(named, message);
        foreach (var s in b.Says)
        {
            Assert.Contains(s, message);
        }

        if (b.Positioned)
        {
            Assert.Matches(@"line \d+, position \d+", message);
        }

        // Compared byte for byte, so even rewriting the same progress in another form would fail.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, "rkpp")));
        // The save must also be the only file in the folder: a backup, a temporary file or a
        // settings file left by the refused start fails the case.
        Assert.Equal(new[] { "rkpp" }, Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void The_game_s_own_content_passes_and_a_missing_folder_does_not()
    {
        // ContentCheck.Run returns null when the content passes and the message otherwise. This is
        // the control for the broken cases: if the untouched copy were refused, their failures
        // would prove nothing about the breakage.
        Assert.Null(ContentCheck.Run(CopyContent()));

        string nowhere = Path.Combine(root, "nowhere");
        Assert.Contains(nowhere, ContentCheck.Run(nowhere));
    }

    private string CopyContent()
    {
        string to = Path.Combine(root, "content");
        foreach (var f in Directory.GetFiles(RealContent, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content folder is kept, so Levels/Middle_1.json lands in a
            // Levels folder under the copy and references between files still resolve.
            string target = Path.Combine(to, Path.GetRelativePath(RealContent, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }

        return to;
    }

    /// <summary>
    /// Returns the very bytes it wrote, so the caller can compare them with the file after the run.
    /// </summary>
    private (string Folder, byte[] Save) PlayerWithASave()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // The JSON is stored as Base64 text, which is pure ASCII, so this encoding loses nothing.
        // The values are those of a game under way, at level 12 with 345 coins, so a start that
        // reset the progress would show in the bytes.
        byte[] save = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"Level\":12,\"coins\":345,\"CurrentCastleHP\":210,\"currentEnviro\":4}")));
        File.WriteAllBytes(Path.Combine(data, "rkpp"), save);
        return (data, save);
    }
}
