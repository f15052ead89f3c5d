/*
 * Pins how player progress is stored: a record becomes compact JSON, then Base64 text, in the file
 * rkpp, and reading reverses those steps. Reading also writes: with no file, or one that can't be
 * understood, it puts a new record in place before returning it. The tests go through
 * PlayerProgressHelper inside a CoreWorld, which supplies the folder and decodes the saved text
 * for comparison. The Encryptor step and the record's own arithmetic are checked separately,
 * without files.
 */
using System.Reflection;
using System.Text;

namespace Reelkeep.Game.Tests.Core;

public class PlayerProgressTests
{
    /// <summary>
    /// Compared as exact text, so adding, renaming or reordering a stored field means editing this
    /// string too. The non-zero defaults are the three switches set to true and CurrentCastleHP at
    /// -1.
    /// </summary>
    private const string NewRecordJson =
        "{\"Level\":0,\"globalLevelDoneCount\":0,\"tutorialDone\":false,\"coins\":0,\"musicOn\":true,\"sfxOn\":true,\"hapticOn\":true," +
        "\"appQuitTime\":0,\"finishedTutorials\":0,\"antiResurection\":false,\"RangeUpgades\":0,\"FirerateUpgades\":0,\"DamageUpgades\":0," +
        "\"TowersUpgrades\":0,\"MultishotUpgades\":0,\"FrontArrowsUpgrades\":0,\"HealthUpgades\":0,\"MaxHealthUpgrades\":0," +
        "\"CurrentCastleHP\":-1,\"currentEnviro\":0}";

    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Found by reflection, so a new public field joins the round-trip checks by itself.
    /// appQuitDateTime is left out because it isn't written to the file; FillData derives it from
    /// appQuitTime.
    /// </summary>
    private static IEnumerable<FieldInfo> StoredFields() =>
        typeof(PlayerProgress).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != nameof(PlayerProgress.appQuitDateTime));

    [Fact]
    public void First_run_creates_and_saves_a_new_record_as_one_line_of_base64_over_compact_json_in_field_order()
    {
        using var w = new CoreWorld();
        Assert.Equal(w.Folder + "/rkpp", PlayerProgressHelper.SaveFilePath);

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal((0, 0, true, true, true, -1), (p.Level, p.coins, p.musicOn, p.sfxOn, p.hapticOn, p.CurrentCastleHP));
        Assert.Equal((1, 2), (p.GUILevel, p.NextGUILevel));
        string text = File.ReadAllText(w.SavePath);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text);
        Assert.Equal(NewRecordJson, w.DecodedSave());
        // A lone rkpp shows that a first save leaves neither a .bad copy nor a temporary file
        // behind.
        Assert.Equal(new[] { "rkpp" }, Directory.GetFiles(w.Folder).Select(System.IO.Path.GetFileName));

        // The member order is the declaration order, whatever fields the record gains later.
        var members = System.Text.Json.JsonDocument.Parse(w.DecodedSave()).RootElement.EnumerateObject().Select(m => m.Name);
        Assert.Equal(StoredFields().Select(f => f.Name), members);
    }

    [Fact]
    public void A_saved_record_reads_back_with_every_field_and_missing_members_take_the_defaults()
    {
        using var w = new CoreWorld();
        // The loop below changes only int and bool fields, so this double is set here, with enough
        // digits to expose rounding in the JSON.
        var saved = new PlayerProgress { appQuitTime = 1_064_918_160.123456789 };
        // Counting up from 2 gives each int field a different value that is neither 0 nor -1, so
        // swapped fields and fields left at their defaults both show up.
        int k = 2;
        foreach (var f in StoredFields())
        {
            if (f.FieldType == typeof(int))
            {
                f.SetValue(saved, k++);
            }
            else if (f.FieldType == typeof(bool))
            {
                f.SetValue(saved, !(bool)f.GetValue(saved)!);
            }
        }

        PlayerProgressHelper.SavePlayerProgress(saved);
        var read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        foreach (var f in StoredFields())
        {
            Assert.True(Equals(f.GetValue(saved), f.GetValue(read)), f.Name);
        }

        // Members absent from the JSON keep the record's initial values, so musicOn stays true and
        // CurrentCastleHP stays -1 rather than falling to false and 0. Such a file counts as
        // readable, hence no .bad copy.
        File.WriteAllText(w.SavePath, B64("{\"Level\":7,\"coins\":3}"));
        var partial = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.Equal((7, 3, true, -1, 0), (partial.Level, partial.coins, partial.musicOn, partial.CurrentCastleHP, partial.RangeUpgades));
        Assert.False(File.Exists(w.SavePath + ".bad"));
    }

    /// <summary>
    /// The last value says whether the old content must survive as a .bad file; an empty file has
    /// nothing to keep. The rows fail at successive stages: Base64 decoding, JSON parsing, the
    /// JSON's shape, a member's type, and finally UTF-8, where 0xC3 needs a continuation byte and
    /// 0x28 isn't one.
    /// </summary>
    public static TheoryData<string, byte[], bool> Unreadable => new()
    {
        { "empty file", Array.Empty<byte>(), false },
        { "not Base64", Encoding.ASCII.GetBytes("this is not base64!"), true },
        { "Base64 of plain text", Encoding.ASCII.GetBytes(B64("hello")), true },
        { "Base64 of a JSON array", Encoding.ASCII.GetBytes(B64("[1,2]")), true },
        { "Base64 of null", Encoding.ASCII.GetBytes(B64("null")), true },
        { "Base64 of a record with a wrong type", Encoding.ASCII.GetBytes(B64("{\"Level\":\"x\"}")), true },
        { "Base64 of bytes that are not UTF-8", Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[] { 0xC3, 0x28, 0xFF })), true },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_counts_as_no_progress_and_is_kept_aside_before_it_is_replaced(string what, byte[] content, bool keptAside)
    {
        using var w = new CoreWorld();
        File.WriteAllBytes(w.SavePath, content);

        var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal(0, p.Level);
        Assert.True(NewRecordJson == w.DecodedSave(), what);
        Assert.Equal(keptAside, File.Exists(w.SavePath + ".bad"));
        if (keptAside)
        {
            Assert.Equal(content, File.ReadAllBytes(w.SavePath + ".bad"));
        }
    }

    [Fact]
    public void Saving_nothing_writes_nothing_and_a_save_replaces_the_file_whole()
    {
        using var w = new CoreWorld();
        PlayerProgressHelper.SavePlayerProgress<PlayerProgress>(null);
        Assert.False(File.Exists(w.SavePath));

        // The old content is far longer than a new record's Base64, so a save that overwrote
        // without truncating would leave a tail of A's and the decoded text would not match.
        File.WriteAllText(w.SavePath, new string('A', 4000));
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress());
        Assert.Equal(NewRecordJson, w.DecodedSave());
        Assert.Equal(new[] { "rkpp" }, Directory.GetFiles(w.Folder).Select(System.IO.Path.GetFileName));
    }

    /// <summary>
    /// Text passes through UTF-8 first: é takes two bytes, so "é{}" is four bytes and its Base64
    /// ends in two padding signs. Null encodes like the empty string and therefore comes back as
    /// "", not null.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("abc", "YWJj")]
    [InlineData("é{}", "w6l7fQ==")]
    public void Base64_step(string? plain, string encoded)
    {
        Assert.Equal(encoded, Encryptor.EncryptBase64(plain));
        Assert.Equal(plain ?? "", Encryptor.DecryptBase64(encoded));
    }

    /// <summary>
    /// "YWJ" fails on length, as three characters are not a multiple of four, while "%%%%" has a
    /// valid length but characters outside the alphabet. The result is an empty string instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("YWJ")]
    [InlineData("%%%%")]
    public void Text_that_is_not_base64_decodes_to_nothing(string? value) => Assert.Equal("", Encryptor.DecryptBase64(value));

    [Fact]
    public void Coins_never_go_below_zero_and_a_skill_reset_touches_only_the_upgrade_counts()
    {
        var p = new PlayerProgress { coins = 3, Level = 9, CurrentCastleHP = 40, currentEnviro = 2, RangeUpgades = 1, MaxHealthUpgrades = 4, FrontArrowsUpgrades = 2 };
        p.SpendCoins(10);
        Assert.Equal(0, p.coins);
        p.AddCoins(5);
        Assert.Equal(5, p.coins);
        var rich = new PlayerProgress { coins = int.MaxValue - 1 };
        rich.AddCoins(5);
        Assert.Equal(int.MaxValue, rich.coins); // saturates, never wraps negative

        p.ResetSkillProgress();
        Assert.Equal((9, 5, 40, 2), (p.Level, p.coins, p.CurrentCastleHP, p.currentEnviro));
        Assert.Equal(0, p.RangeUpgades + p.FirerateUpgades + p.DamageUpgades + p.TowersUpgrades + p.MultishotUpgades + p.FrontArrowsUpgrades + p.HealthUpgades + p.MaxHealthUpgrades);

        // appQuitTime counts minutes from DateTime.MinValue, so 90 becomes 1.5 hours after it.
        p.appQuitTime = 90;
        p.FillData();
        Assert.Equal(DateTime.MinValue.AddHours(1.5), p.appQuitDateTime);
    }
}
