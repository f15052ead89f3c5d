using System.Globalization;
using System.Reflection;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Faults;

/// <summary>
/// Whatever sits in the save slot, reading it must give the game a record it can start from, with every value
/// in its range, and must never destroy what was there without a copy. Inputs range from noise to near-misses
/// of a real save: random bytes, Base64 of noise, Base64 of arbitrary JSON, and record-shaped JSON with members
/// dropped, added, retyped or out of range.
/// </summary>
public sealed class SaveReaderProperties : IDisposable
{
    private static readonly FieldInfo[] Stored = typeof(PlayerProgress)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name != nameof(PlayerProgress.appQuitDateTime))
        .ToArray();

    private static readonly string NewRecordText = Encryptor.EncryptBase64(PlayerProgressHelper.ToJson(new PlayerProgress()));

    private readonly HeadlessRunner run = new();
    private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reelkeep-tests", "faults-" + Guid.NewGuid().ToString("N"));

    public SaveReaderProperties()
    {
        Directory.CreateDirectory(folder);
        PersistentData.Folder = folder;

        // No skills: every upgrade count has the limit of an unlimited skill.
        SkillConfiguration.instance = new SkillConfiguration();
    }

    /// <summary>The range each integer member is read into (the quit time: 0 up to the last date).</summary>
    private static readonly Dictionary<string, (int Min, int Max)> Ranges = new()
    {
        ["Level"] = (0, 999_999_999),
        ["globalLevelDoneCount"] = (0, 999_999_999),
        ["coins"] = (0, int.MaxValue),
        ["finishedTutorials"] = (0, 999_999_999),
        ["RangeUpgades"] = (0, 1000),
        ["FirerateUpgades"] = (0, 1000),
        ["DamageUpgades"] = (0, 1000),
        ["TowersUpgrades"] = (0, 1000),
        ["MultishotUpgades"] = (0, 1000),
        ["FrontArrowsUpgrades"] = (0, 1000),
        ["HealthUpgades"] = (0, 1000),
        ["MaxHealthUpgrades"] = (0, 1000),
        ["CurrentCastleHP"] = (-1, int.MaxValue),
        ["currentEnviro"] = (0, 999_999_999),
    };

    private static readonly double MaxQuitMinutes = (DateTime.MaxValue - DateTime.MinValue).TotalMinutes;

    /// <summary>The value a stored value reads as: brought into its range.</summary>
    private static object InRange(string name, object value) => value switch
    {
        int i when Ranges.TryGetValue(name, out var r) => Math.Clamp(i, r.Min, r.Max),
        double d => d >= 0 && d <= MaxQuitMinutes ? d : 0.0,
        _ => value,
    };

    private static bool Sound(PlayerProgress p) => Stored.All(f => Equals(InRange(f.Name, f.GetValue(p)!), f.GetValue(p)));

    private string SavePath => System.IO.Path.Combine(folder, "rkpp");

    private string BadPath => SavePath + ".bad";

    public void Dispose()
    {
        run.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Property(MaxTest = 400)]
    public Property Any_file_reads_as_a_record_the_game_can_start_from_and_an_unreadable_one_is_kept_aside() =>
        Prop.ForAll(AnyFile().ToArbitrary(), input => Check(input, expected: null));

    [Property(MaxTest = 400)]
    public Property A_record_with_members_missing_or_extra_reads_back_every_value_it_holds() =>
        Prop.ForAll(WellTypedRecord().ToArbitrary(), r => Check(new SaveInput("well-typed record", Ascii(B64(r.Json))), r.Expected));

    [Property(MaxTest = 300)]
    public Property A_member_of_the_wrong_kind_reads_as_the_new_records_value_and_the_rest_is_kept() =>
        Prop.ForAll(MistypedRecord().ToArbitrary(), r =>
        {
            var input = new SaveInput("mistyped record", Ascii(B64(r.Json)));
            return Check(input, r.Expected, mustBeRepaired: true);
        });

    [Fact]
    public void Quit_times_out_of_the_calendar_still_start_the_game()
    {
        // The quit time is turned into a date when the game starts; a hand-edited or damaged value must not
        // stop every later start.
        foreach (double minutes in new[] { -1.0, -1e300, 1e300, double.MaxValue, (DateTime.MaxValue - DateTime.MinValue).TotalMinutes * 2 })
        {
            string json = "{\"Level\":4,\"appQuitTime\":" + minutes.ToString("R", CultureInfo.InvariantCulture) + "}";
            Write(Ascii(B64(json)));
            var p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
            Assert.Equal(4, p.Level);
            p.FillData();
            Assert.InRange(p.appQuitDateTime, DateTime.MinValue, DateTime.MaxValue);
        }
    }

    // ---- The check shared by every property ------------------------------------------------------------

    /// <summary>
    /// Reads the slot and holds the outcome to the two things allowed: the file was a record (it stays as it was,
    /// with no copy) or it was not (it is replaced by a new record, and a non-empty original is copied byte for
    /// byte to rkpp.bad). Either way the record read is the one now stored, and the game can start from it.
    /// </summary>
    private bool Check(SaveInput input, Dictionary<string, object>? expected, bool mustBeRepaired = false)
    {
        Write(input.Bytes);

        PlayerProgress p;
        try
        {
            p = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{input}: the reader threw {e.GetType().Name}: {e.Message}");
        }

        Assert.True(p != null, $"{input}: no record");
        Fail.Unless(StartsTheGame(p!), input, "the record's quit time does not turn into a date");
        Fail.Unless(Sound(p!), input, "a value read is out of its range");

        // Either the file was a sound record (left alone, no copy) or it is now the record read, with the
        // original copied byte for byte to rkpp.bad (an empty file has nothing worth keeping).
        byte[] now = File.ReadAllBytes(SavePath);
        bool kept = now.AsSpan().SequenceEqual(input.Bytes);
        bool rewritten = Encoding.ASCII.GetString(now) == Encryptor.EncryptBase64(PlayerProgressHelper.ToJson(p!));
        Fail.Unless(kept || rewritten, input, "the file was neither left alone nor replaced by the record read");
        Fail.Unless(!(mustBeRepaired && kept), input, "a repaired file was left alone");
        if (kept)
        {
            Fail.Unless(!File.Exists(BadPath), input, "a sound file was copied aside");
        }
        else
        {
            bool nonEmpty = input.Bytes.Length > 0;
            Fail.Unless(File.Exists(BadPath) == nonEmpty, input, nonEmpty ? "no rkpp.bad copy" : "an empty file was copied aside");
            if (nonEmpty)
            {
                Fail.Unless(File.ReadAllBytes(BadPath).AsSpan().SequenceEqual(input.Bytes), input, "rkpp.bad differs from the original");
            }
        }

        // The next start reads the same record again, without any further copy or rewrite.
        File.Delete(BadPath);
        byte[] before = File.ReadAllBytes(SavePath);
        var again = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Fail.Unless(SameRecord(p!, again) && !File.Exists(BadPath) && File.ReadAllBytes(SavePath).AsSpan().SequenceEqual(before), input, "a second read differs");

        // And the game can save it again (on the next win, pause or quit) and read back what it saved.
        try
        {
            PlayerProgressHelper.SavePlayerProgress(p);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{input}: saving the record read threw {e.GetType().Name}: {e.Message}");
        }

        Fail.Unless(SameRecord(p!, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>()) && !File.Exists(BadPath), input, "the record saved again reads back differently");

        if (expected != null)
        {
            foreach (var f in Stored)
            {
                object want = expected.TryGetValue(f.Name, out var v) ? v : f.GetValue(new PlayerProgress())!;
                Fail.Unless(Equals(InRange(f.Name, want), f.GetValue(p)), input, $"{f.Name} reads {f.GetValue(p)}, the file holds {want}");
            }
        }

        return true;
    }

    private static bool StartsTheGame(PlayerProgress p)
    {
        try
        {
            p.FillData();
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool SameRecord(PlayerProgress a, PlayerProgress b) => Stored.All(f => Equals(f.GetValue(a), f.GetValue(b)));

    private void Write(byte[] bytes)
    {
        File.Delete(BadPath);
        File.WriteAllBytes(SavePath, bytes);
    }

    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    // ---- Generators ------------------------------------------------------------------------------------

    private static Gen<byte[]> Bytes(int max) =>
        Gen.Choose(0, max).SelectMany(n => Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b), n));

    private static Gen<SaveInput> AnyFile() => Gen.Frequency(
        (3, Bytes(200).Select(b => new SaveInput("random bytes", b))),
        (3, Bytes(200).Select(b => new SaveInput("Base64 of random bytes", Ascii(Convert.ToBase64String(b))))),
        (3, Json(3).Select(j => new SaveInput("Base64 of random JSON", Ascii(B64(j))))),
        (2, MistypedRecord().Select(r => new SaveInput("Base64 of a mistyped record", Ascii(B64(r.Json))))),
        (2, WellTypedRecord().Select(r => new SaveInput("Base64 of a record", Ascii(B64(r.Json))))),
        (3, DamagedSave()),
        (1, Gen.Choose(60, 300).Select(n => new SaveInput("Base64 of deeply nested JSON", Ascii(B64(new string('[', n) + new string(']', n)))))),
        (1, Gen.Elements("", " ", "\n", "=", "====", "\uFEFF", "AAAA", "e30=").Select(t => new SaveInput("short text", Encoding.UTF8.GetBytes(t)))));

    /// <summary>A real save with one character changed, dropped or added, or cut short.</summary>
    private static Gen<SaveInput> DamagedSave() =>
        WellTypedRecord().SelectMany(r =>
        {
            string text = B64(r.Json);
            return Gen.Choose(0, text.Length - 1).SelectMany(at => Gen.Choose(0, 3).SelectMany(how =>
                Gen.Elements("A/+=!\n é\0".ToCharArray()).Select(c =>
                {
                    string damaged = how switch
                    {
                        0 => text.Remove(at, 1).Insert(at, c.ToString()),
                        1 => text.Remove(at, 1),
                        2 => text.Insert(at, c.ToString()),
                        _ => text[..at],
                    };
                    return new SaveInput("damaged save", Encoding.UTF8.GetBytes(damaged));
                })));
        });

    private static readonly string[] Keys = Stored.Select(f => f.Name).Concat(new[] { "level", "appQuitDateTime", "$type", "", "extra" }).ToArray();

    private static Gen<string> Json(int depth)
    {
        var scalar = Gen.OneOf(
            Gen.Elements("null", "true", "false", "0", "-1", "1.5", "1e400", "-0", "2147483648", "\"\"", "\"x\"", "\"\\u0000\""),
            Gen.Choose(int.MinValue, int.MaxValue).Select(i => i.ToString(CultureInfo.InvariantCulture)));
        if (depth == 0)
        {
            return scalar;
        }

        var inner = Json(depth - 1);
        var array = Gen.ListOf(inner, 4).Select(items => "[" + string.Join(",", items) + "]");
        var member = Gen.Elements(Keys).SelectMany(k => inner.Select(v => Quote(k) + ":" + v));
        var obj = Gen.Choose(0, 6).SelectMany(n => Gen.ListOf(member, n)).Select(ms => "{" + string.Join(",", ms) + "}");
        return Gen.Frequency((2, scalar), (1, array), (3, obj));
    }

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>A value of the field's own kind, edge values included.</summary>
    private static Gen<(string Text, object Value)> ValueOf(Type t)
    {
        if (t == typeof(int))
        {
            var plain = Gen.OneOf(Gen.Elements(0, -1, 1, int.MinValue, int.MaxValue), Gen.Choose(int.MinValue, int.MaxValue))
                .Select(i => (i.ToString(CultureInfo.InvariantCulture), (object)i));

            // Whole numbers written otherwise, or past 32 bits, read as the nearest 32-bit value.
            var other = Gen.Elements(("1e3", 1000), ("2147483648", int.MaxValue), ("-2147483649", int.MinValue), ("9e99", int.MaxValue), ("99999999999999999999999", int.MaxValue))
                .Select(x => (x.Item1, (object)x.Item2));
            return Gen.Frequency((9, plain), (1, other));
        }

        if (t == typeof(bool))
        {
            return Gen.Elements(true, false).Select(b => (b ? "true" : "false", (object)b));
        }

        var finite = Gen.OneOf(
            Gen.Elements(0.0, -0.5, 1_064_918_160.123456789, -1e300, 1e300, double.MaxValue, double.Epsilon, 5.3e9),
            Gen.Choose(-1_000_000, 1_000_000).SelectMany(a => Gen.Choose(1, 1000).Select(b => a / (double)b * 1000.0)));
        var written = finite.Select(d => (d.ToString("R", CultureInfo.InvariantCulture), (object)d));

        // Numbers past a double's range are JSON too; they read as the new record's 0.
        return Gen.Frequency((9, written), (1, Gen.Elements("1e400", "-1e400", "1E+999").Select(t => (t, (object)0.0))));
    }

    private static Gen<string> WrongValueFor(Type t)
    {
        var common = new List<string> { "null", "\"1\"", "{}", "[]", "[1]" };
        if (t == typeof(int))
        {
            common.AddRange(new[] { "true", "1.5", "-0.25", "1e400" });
        }
        else if (t == typeof(bool))
        {
            common.AddRange(new[] { "0", "1", "\"true\"" });
        }
        else
        {
            common.AddRange(new[] { "true", "\"NaN\"", "\"Infinity\"" });
        }

        return Gen.Elements(common.ToArray());
    }

    private static Gen<(string Json, Dictionary<string, object> Expected)> WellTypedRecord() =>
        RecordMembers().Select(r => ("{" + string.Join(",", r.Members.Select(m => m.Text)) + "}", r.Expected));

    /// <summary>Each field left out or given a value of its kind, unknown members riding along, in any order.</summary>
    private static Gen<(List<(string Name, string Text)> Members, Dictionary<string, object> Expected)> RecordMembers()
    {
        var fieldGens = Stored.Select(f => Gen.Frequency(
                (1, Gen.Constant<(string Text, object Value)?>(null)),
                (3, ValueOf(f.FieldType).Select(v => ((string Text, object Value)?)v)))
            .Select(v => (f.Name, v))).ToArray();
        var extra = Gen.ListOf(Gen.Elements("level", "version", "appQuitDateTime", "$type", "x").SelectMany(k => Json(1).Select(v => (k, Quote(k) + ":" + v))), 3);
        return Gen.CollectToArray(fieldGens).SelectMany(fields => extra.SelectMany(extras => Gen.Shuffle(
            fields.Where(x => x.v != null).Select(x => (x.Name, Quote(x.Name) + ":" + x.v!.Value.Text)).Concat(extras).ToArray()).Select(members =>
        {
            var expected = new Dictionary<string, object>();
            foreach (var (name, v) in fields)
            {
                if (v != null)
                {
                    expected[name] = v.Value.Value;
                }
            }

            return (members.ToList(), expected);
        })));
    }

    private static Gen<(string Json, Dictionary<string, object> Expected)> MistypedRecord() =>
        Gen.Elements(Stored).SelectMany(bad => WrongValueFor(bad.FieldType).SelectMany(wrong => RecordMembers().SelectMany(r =>
            Gen.Choose(0, r.Members.Count).Select(at =>
            {
                // The chosen field, anywhere in the record, holds a value of the wrong kind: it reads as the new
                // record's value, every other member as it was (into its range).
                var members = r.Members.Where(m => m.Name != bad.Name).Select(m => m.Text).ToList();
                members.Insert(Math.Min(at, members.Count), Quote(bad.Name) + ":" + wrong);
                var expected = new Dictionary<string, object>(r.Expected);
                expected.Remove(bad.Name);
                return ("{" + string.Join(",", members) + "}", expected);
            }))));

    private sealed record SaveInput(string Kind, byte[] Bytes)
    {
        public override string ToString()
        {
            string shown = Encoding.UTF8.GetString(Bytes.AsSpan(0, Math.Min(Bytes.Length, 160)));
            string decoded = Encryptor.DecryptBase64(Encoding.UTF8.GetString(Bytes).Trim());
            return $"{Kind} [{Bytes.Length} bytes] '{shown}'" + (decoded.Length > 0 ? $" (decodes to '{decoded}')" : "");
        }
    }

    private static class Fail
    {
        public static void Unless(bool ok, SaveInput input, string what)
        {
            if (!ok)
            {
                throw new Xunit.Sdk.XunitException($"{input}: {what}");
            }
        }
    }
}
