using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Reelkeep.Desktop.Tests.Faults;

/// <summary>
/// Hand-crafted saves, one damaged member each (negative, huge, of the wrong kind, missing), through the real
/// start-up of the built game: it starts, plays a level in normal time, keeps its log small, shows and stores
/// the repaired values, and keeps the crafted file aside byte for byte.
/// </summary>
[Trait("Category", "ContentFaults")]
public sealed class CraftedSaveTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "reelkeep-tests", "crafted-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The crafted record (members besides it as a real save holds them), the level the row must show, and a check of the save after the run.</summary>
    public sealed record Crafted(string What, string Members, int ShownLevel, string? Member = null, int AtMost = int.MaxValue, int AtLeast = int.MinValue, bool Repaired = true)
    {
        public override string ToString() => What;
    }

    public static TheoryData<Crafted> Saves => new()
    {
        new("Level negative", "\"Level\":-5", 1, "Level", 1, 0),
        new("Level at the 32-bit top", "\"Level\":2147483647", 1_000_000_000, "Level", 1_000_000_000, 999_999_999),
        new("Level of the wrong kind", "\"Level\":\"seven\"", 1, "Level", 1, 0),
        new("coins negative", "\"coins\":-40", 1, "coins", int.MaxValue, 0),
        new("coins at the top", "\"coins\":2147483647", 1, "coins", int.MaxValue, int.MaxValue, Repaired: false), // in range: kept, and the coins won saturate
        new("fire rate picks 100,000", "\"FirerateUpgades\":100000", 1, "FirerateUpgades", 10, 0),
        new("fire rate picks 2,000,000,000", "\"FirerateUpgades\":2000000000", 1, "FirerateUpgades", 10, 0),
        new("range picks 2,000,000,000", "\"RangeUpgades\":2000000000", 1, "RangeUpgades", 1000, 0),
        new("tower picks 2,000,000,000", "\"TowersUpgrades\":2000000000", 1, "TowersUpgrades", 1000, 0),
        new("damage picks negative", "\"DamageUpgades\":-3", 1, "DamageUpgades", 1000, 0),
        new("front arrows of the wrong kind", "\"FrontArrowsUpgrades\":[2]", 1, "FrontArrowsUpgrades", 2, 0),
        new("max health picks 100", "\"MaxHealthUpgrades\":100", 1, "MaxHealthUpgrades", 8, 0),
        new("castle hit points 2,000,000,000", "\"CurrentCastleHP\":2000000000", 1, "CurrentCastleHP", 500, -1),
        new("world negative", "\"currentEnviro\":-1", 1, "currentEnviro", 0, 0),
        new("world at the top", "\"currentEnviro\":2147483647", 1, "currentEnviro", 999_999_999, 999_999_999),
        new("quit time off the calendar", "\"appQuitTime\":-1e300", 1),
        new("a flag of the wrong kind", "\"musicOn\":\"yes\"", 1),
        new("every member missing", "", 1),
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_crafted_save_starts_the_game_plays_a_level_and_is_kept_aside_once_repaired(Crafted c)
    {
        string data = Path.Combine(root, "data");
        string state = Path.Combine(root, "state");
        Directory.CreateDirectory(data);
        byte[] crafted = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"globalLevelDoneCount\":3" + (c.Members.Length > 0 ? "," + c.Members : "") + "}")));
        string save = Path.Combine(data, "rkpp");
        File.WriteAllBytes(save, crafted);

        using var game = GameProcess.Start(new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state }, "--headless", "--autoplay", "greedy", "--levels", "1", "--seed", "5", "--data-dir", data);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not finish its level");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Stdout}{game.Stderr}");

        // One row for the level played, showing the repaired level number, well inside the level time limit.
        var rows = game.Stdout.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && char.IsAsciiDigit(l[0])).ToArray();
        var row = Assert.Single(rows).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(c.ShownLevel, int.Parse(row[0], CultureInfo.InvariantCulture));
        int result = Array.FindIndex(row, t => t is "won" or "lost");
        Assert.True(result > 0, string.Join(' ', row));
        Assert.InRange(double.Parse(row[result + 1], CultureInfo.InvariantCulture), 1, 600);

        string log = Path.Combine(state, "reelkeep", "reelkeep.log");
        Assert.InRange(new FileInfo(log).Length, 1, 256 * 1024);
        var warnings = File.ReadAllLines(log).Where(l => l.StartsWith("[warning] Save file", StringComparison.Ordinal)).ToArray();
        if (c.Repaired && c.Members.Length > 0)
        {
            Assert.Equal(crafted, File.ReadAllBytes(save + ".bad"));
            Assert.Contains(save + ".bad", Assert.Single(warnings));
        }
        else
        {
            Assert.False(File.Exists(save + ".bad"));
            Assert.Empty(warnings);
        }

        using var stored = JsonDocument.Parse(Convert.FromBase64String(File.ReadAllText(save)));
        if (c.Member != null)
        {
            Assert.InRange(stored.RootElement.GetProperty(c.Member).GetInt32(), c.AtLeast, c.AtMost);
        }

        Assert.Equal(4, stored.RootElement.GetProperty("globalLevelDoneCount").GetInt32());
    }
}
