/*
 * Writes a save into the slot, reads it through PlayerProgressHelper and compares what is left:
 * the record returned, the save path, the .bad copies, the log and the player notices. A repaired
 * read rewrites the slot at once, while a sound one leaves it as it was. The saves are Base64 of
 * JSON, built by B64 and turned back by Decode. Later tests take this through the real menu scene,
 * through links and folders in the save's place, and through a win that cannot be saved.
 */
using System.Text;
using Reelkeep.Engine;
using Reelkeep.Game.Tests.Core;

namespace Reelkeep.Game.Tests.Faults;

/// <summary>
/// Damaged, hand-edited and out-of-place saves: each value is read into its range, the members that read are
/// kept, the original is kept aside under a name no later copy takes, and the player and the log hear of it once.
/// </summary>
public class SaveRepairTests
{
    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    private static string Decode(string path) => Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)));

    /// <summary>Limited Fire Rate (10 picks) and Max Health (8 picks of +40 on 500) skills, as in the content.</summary>
    private static void Skills()
    {
        // These limits cap what is read: 10 fire-rate picks, 8 max-health picks, and castle health
        // up to 500 + picks x 40, so 820 at most. With no range skill set, its count falls under
        // the unlimited cap of 1000.
        SkillConfiguration.instance = new SkillConfiguration
        {
            StartMaxHealth = 500,
            FirerateSkillSO = new SkillSO { SkillType = SkillType.Firerate, InfinityUpgrades = false, MaxNumberOfUpgrades = 10 },
            MaxHealthSkillSO = new SkillSO { SkillType = SkillType.MaxHealth, InfinityUpgrades = false, MaxNumberOfUpgrades = 8, Parameter = 40f },
        };
    }

    /// <summary>
    /// Integers past an end of their range move to that end: Level -5 reads 0, and coins 1e12,
    /// above 2147483647, reads int.MaxValue. A value of the wrong kind takes the new record's value
    /// instead, so "x" gives Level 0 and the number 1 gives musicOn true. A quit time out of range
    /// goes back to 0. Rows marked false are within range, some right on its edge, such as 10
    /// fire-rate picks.
    /// </summary>
    public static TheoryData<string, string, object, bool> Members => new()
    {
        // member, stored text (null: left out), value read, repaired
        { "Level", "-5", 0, true },
        { "Level", "2147483647", 999_999_999, true },
        { "Level", "\"x\"", 0, true },
        { "Level", "12", 12, false },
        { "coins", "-3", 0, true },
        { "coins", "1e12", int.MaxValue, true },
        { "coins", "null", 0, true },
        { "FirerateUpgades", "100000", 10, true },
        { "FirerateUpgades", "2000000000", 10, true },
        { "FirerateUpgades", "10", 10, false },
        { "RangeUpgades", "2000000000", 1000, true }, // no limit of its own: the unlimited one
        { "MaxHealthUpgrades", "9", 8, true },
        { "CurrentCastleHP", "99999", 580, true }, // two max-health picks: 500 + 2 x 40
        { "CurrentCastleHP", "-7", -1, true },
        { "CurrentCastleHP", "0", 0, false },
        { "currentEnviro", "-1", 0, true },
        { "currentEnviro", "[1]", 0, true },
        { "musicOn", "1", true, true },
        { "appQuitTime", "-5", 0.0, true },
        { "appQuitTime", "1e400", 0.0, true },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Every_member_reads_into_its_range_the_rest_is_kept_and_a_repair_is_kept_aside_and_told_once(string member, string text, object expected, bool repaired)
    {
        using var w = new CoreWorld();
        Skills();
        Log.StartCapture();
        // CurrentCastleHP is capped by the max-health picks, so two are stored beside the tested
        // member. They are left out when MaxHealthUpgrades is itself under test, or the JSON would
        // hold that key twice.
        string others = member == "MaxHealthUpgrades" ? "\"globalLevelDoneCount\":12" : "\"globalLevelDoneCount\":12,\"MaxHealthUpgrades\":2";
        string original = B64("{" + others + ",\"" + member + "\":" + text + "}");
        File.WriteAllText(w.SavePath, original);

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal(expected, typeof(PlayerProgress).GetField(member)!.GetValue(p));
        Assert.Equal(12, p.globalLevelDoneCount);
        var warnings = Log.CapturedMessages(LogLevel.Warning);
        if (repaired)
        {
            Assert.Equal(original, File.ReadAllText(w.SavePath + ".bad"));
            var warning = Assert.Single(warnings);
            Assert.Contains(w.SavePath, warning);
            Assert.Contains(w.SavePath + ".bad", warning);
            Assert.Contains(member, warning);
            Assert.Equal(1, PlayerNotices.Count);
            Assert.Equal(PlayerProgressHelper.ToJson(p), Decode(w.SavePath)); // the sound record is stored at once
        }
        else
        {
            Assert.False(File.Exists(w.SavePath + ".bad"));
            Assert.Empty(warnings);
            Assert.Equal(0, PlayerNotices.Count);
            // Members missing from the JSON do not count as damage: the text stays exactly as
            // written and is not filled up with the new record's values.
            Assert.Equal(original, File.ReadAllText(w.SavePath));
        }
    }

    [Fact]
    public void A_repaired_save_is_told_once_on_the_menu_over_the_real_scene()
    {
        using var run = new HeadlessRunner();
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        (Screen.Width, Screen.Height) = (540, 960);
        Directory.CreateDirectory(PersistentData.Folder);
        // Must be on disk before the scene is built and stepped, as the game reads its record on
        // starting. Level -4 needs a repair and becomes 0, while coins 9 is in range and stays.
        File.WriteAllText(PlayerProgressHelper.SaveFilePath, B64("{\"Level\":-4,\"coins\":9}"));

        var scene = Reelkeep.Authoring.GameScene.Build();
        run.Step(2);

        Assert.Equal(GameState.Menu, GameManager.instance.GameState);
        Assert.Equal((0, 9), (GameManager.instance.Progress.Level, GameManager.instance.Progress.coins));
        var notice = scene.Gui.Notice!;
        Assert.StartsWith("Your save file was damaged", notice.Showing);
        Assert.Contains("rkpp.bad", notice.Showing);
        Assert.True(notice.Band!.ActiveInHierarchy);

        // Half a second past the notice's own time, so it must have run out and its band be hidden
        // again.
        run.StepSeconds(notice.ShowSeconds + 0.5f);
        Assert.Null(notice.Showing);
        Assert.False(notice.Band.ActiveSelf);
    }

    [Fact]
    public void Kept_copies_are_numbered_so_none_is_written_over()
    {
        using var w = new CoreWorld();
        // Three kinds of damage: text that holds no record, a level below 0, and a JSON array
        // where an object belongs. Each read leaves a sound record in the slot, the next pass
        // writes over it, and the copy takes the next free name.
        string[] damaged = { "not a save", B64("{\"Level\":-1}"), B64("[]") };
        foreach (var text in damaged)
        {
            File.WriteAllText(w.SavePath, text);
            PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        }

        Assert.Equal(damaged, new[] { ".bad", ".bad.1", ".bad.2" }.Select(s => File.ReadAllText(w.SavePath + s)));
    }

    /// <summary>Entries in the save's place that are not a small file: each moves aside whole, unread.</summary>
    public static TheoryData<string> Entries => new() { "folder", "dangling link", "link to /dev/zero", "file over 1 MB" };

    [Theory]
    [MemberData(nameof(Entries))]
    public void What_is_not_a_small_file_is_reported_unreadable_moved_aside_and_a_new_record_starts(string entry)
    {
        using var w = new CoreWorld();
        Log.StartCapture();
        switch (entry)
        {
            case "folder":
                Directory.CreateDirectory(w.SavePath);
                File.WriteAllText(System.IO.Path.Combine(w.SavePath, "inside"), "x");
                break;
            case "dangling link":
                File.CreateSymbolicLink(w.SavePath, System.IO.Path.Combine(w.Folder, "gone"));
                break;
            case "link to /dev/zero":
                // /dev/zero never reaches an end, so a reader that tried to read all of it would
                // not return.
                File.CreateSymbolicLink(w.SavePath, "/dev/zero");
                break;
            default:
                File.WriteAllBytes(w.SavePath, new byte[SmallFile.MaxBytes + 1]);
                break;
        }

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal(0, p.Level);
        var warning = Assert.Single(Log.CapturedMessages(LogLevel.Warning));
        Assert.Contains("unreadable", warning);
        Assert.Contains(w.SavePath + ".bad", warning);
        // The entry keeps its form when moved, so the copy may be a file, a folder or a link; any
        // of the three counts.
        Assert.True(File.Exists(w.SavePath + ".bad") || Directory.Exists(w.SavePath + ".bad") || new FileInfo(w.SavePath + ".bad").LinkTarget != null);
        Assert.Null(new FileInfo(w.SavePath).LinkTarget);
        Assert.Equal(PlayerProgressHelper.ToJson(new PlayerProgress()), Decode(w.SavePath));
    }

    [Fact]
    public void A_save_behind_a_link_is_read_and_the_next_save_replaces_the_link_not_its_target()
    {
        using var w = new CoreWorld();
        string target = System.IO.Path.Combine(w.Folder, "elsewhere");
        string stored = B64("{\"Level\":6}");
        File.WriteAllText(target, stored);
        File.CreateSymbolicLink(w.SavePath, target);

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.Equal(6, p.Level);
        p.Level = 7;
        PlayerProgressHelper.SavePlayerProgress(p);

        // Reading follows the link but saving does not: the target still holds Level 6, and the
        // save path is now a plain file with Level 7.
        Assert.Equal(stored, File.ReadAllText(target));
        Assert.Null(new FileInfo(w.SavePath).LinkTarget);
        Assert.Equal(7, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().Level);
    }

    [Fact]
    public void A_win_whose_save_fails_still_shows_the_win_screen_tells_the_player_once_and_the_next_save_tries_again()
    {
        using var w = new CoreWorld();
        w.WriteSave(new PlayerProgress { Level = 2 });
        var gm = w.CreateManager();
        w.Run.Step();
        gm.StartLevel();
        w.Run.Step();
        Assert.Equal(GameState.Gameplay, gm.GameState);

        // The save's place is taken by a folder: the rename of every save fails.
        string good = File.ReadAllText(w.SavePath);
        File.Move(w.SavePath, w.SavePath + ".moved");
        Directory.CreateDirectory(w.SavePath);
        // A rename cannot replace a folder that has something in it, and the file inside shows
        // later that the failed saves left the folder as it was.
        File.WriteAllText(System.IO.Path.Combine(w.SavePath, "inside"), good);
        Log.ExpectError("Progress could not be saved: ");
        Log.StartCapture();
        // Two saves fail here, one in the win and one in UpdateProgress. Both are logged as errors
        // but the player is told once, so the first TryTake finds a notice and the second none.
        // The win still counts in memory, where Level goes from 2 to 3.
        gm.OnLevelWin();
        gm.UpdateProgress();

        Assert.Equal(GameState.GameOverWin, gm.GameState);
        Assert.Equal(3, gm.Progress.Level);
        Assert.Equal(2, Log.CapturedMessages(LogLevel.Error).Count(m => m.StartsWith("Progress could not be saved: ", StringComparison.Ordinal)));
        Assert.True(PlayerNotices.TryTake(out var told));
        Assert.StartsWith("Progress could not be saved: ", told);
        Assert.False(PlayerNotices.TryTake(out _));
        Assert.NotNull(PlayerProgressHelper.LastSaveError);
        Assert.Equal(good, File.ReadAllText(System.IO.Path.Combine(w.SavePath, "inside")));

        // The place is free again: the next save goes through.
        Directory.Delete(w.SavePath, true);
        // Stores the record held in memory, so the win that could not be saved reaches the disk
        // now, and the success clears LastSaveError.
        gm.UpdateProgress();
        Assert.Null(PlayerProgressHelper.LastSaveError);
        Assert.Equal(3, w.ReadSave().Level);
    }
}
