/*
 * Turns the command-line arguments into one settings object, or throws a HostOptionsException
 * whose message names the problem. Parse walks the arguments in order, finds the matching table
 * row for each, settles its value and hands it to the row's delegate, which checks and stores it
 * through a private setter. Rules that tie two options together run only after that walk, so the
 * order of the options does not matter to them. Usage is built from the same table, so help and
 * parser accept the same names.
 */
using System.Globalization;
using System.Text;
using Reelkeep.Authoring.Autoplay;

namespace Reelkeep.Desktop;

/// <summary>
/// The host's command line (the game itself takes none). Each option is one row of <see cref="Table"/>: its
/// name, the name of its value if it takes one, a line of help, and how it stores what it read, so a new
/// option is one property and one row.
/// </summary>
public sealed class HostOptions
{
    /// <summary>
    /// These hold when no --window is given. They do not pass through ParseSize, so a new default
    /// has to be kept within its limits by hand.
    /// </summary>
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>
    /// Row order is the order of the help text. A row with a null value name is a flag, and its
    /// delegate ignores the second argument. Paths are made absolute while parsing, so a later
    /// change of working directory cannot move them. --seed passes int.MinValue as its minimum,
    /// which lets through every int.
    /// </summary>
    private static readonly OptionRow[] Table =
    {
        new("--help", null, "Show this help and exit.", static (o, _) => o.ShowHelp = true),
        new("--version", null, "Print the version and exit.", static (o, _) => o.ShowVersion = true),
        new("--data-dir", "DIR", "Folder for the save file and preferences (default: the user's data folder).",
            static (o, v) => o.DataDir = Path.GetFullPath(RequireNonEmpty("--data-dir", v))),
        new("--content-dir", "DIR", "Content folder to play from (default: the content beside the executable).",
            static (o, v) => o.ContentDir = Path.GetFullPath(RequireNonEmpty("--content-dir", v))),
        new("--seed", "N", "Seed of the game's random generator (an integer).",
            static (o, v) => o.Seed = ParseInt("--seed", v, int.MinValue)),
        new("--frames", "N", "Quit through the normal quit path after N frames (N ≥ 1).",
            static (o, v) => o.Frames = ParseInt("--frames", v, 1)),
        new("--screenshot", "FILE", "Write a PNG of the last frame to FILE when the game quits.",
            static (o, v) => o.ScreenshotPath = Path.GetFullPath(RequireNonEmpty("--screenshot", v))),
        new("--frame-stats", "FILE", "Record the time of every frame and write p50, p95, p99 and the slowest to FILE at quit.",
            static (o, v) => o.FrameStatsPath = Path.GetFullPath(RequireNonEmpty("--frame-stats", v))),
        new("--window", "WxH", "Window size in pixels, for example 540x960 (shrunk to fit the screen).",
            static (o, v) => (o.WindowWidth, o.WindowHeight) = ParseSize("--window", v)),
        new("--fullscreen", null, "Start in borderless fullscreen (F11 or Alt+Enter toggles it).",
            static (o, _) => o.Fullscreen = true),
        new("--headless", null, "Run without a window at a fixed 1/60 s frame, as fast as the machine allows (needs --autoplay).",
            static (o, _) => o.Headless = true),
        new("--autoplay", "POLICY", "Let a bot play: 'greedy' (a fixed skill preference), 'random' (any ready skill) or 'none' (never picks).",
            static (o, v) => o.Autoplay = ParsePolicy("--autoplay", v)),
        new("--levels", "N", "With --headless: levels to play before quitting (default 30).",
            static (o, v) => o.Levels = ParseInt("--levels", v, 1)),
        new("--sound-sample", "FILE", "With --headless: record the sound and mix the first 20 s of the last level played into FILE (WAVE).",
            static (o, v) => o.SoundSamplePath = Path.GetFullPath(RequireNonEmpty("--sound-sample", v))),
        new(Game.SkillPoolCommand.Option, null, "Rebuild the weighted skill pool stored in the content's skill configuration, then exit.",
            static (o, _) => o.RebuildSkillPool = true),
        new("--save-stress", null, "For the save fault tests: save the changing progress over and over until killed (or N saves with --frames N).",
            static (o, _) => o.SaveStress = true),
    };

    /// <summary>
    /// Also lifts both cross-option checks at the end of Parse; an unknown option or a bad value
    /// beside it still throws.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Persistent data folder, absolute; null for the platform's default.</summary>
    public string? DataDir { get; private set; }

    /// <summary>Content folder, absolute; null for the one beside the executable.</summary>
    public string? ContentDir { get; private set; }

    /// <summary>
    /// When null, the window seeds from the tick count, so runs differ, while the headless run uses
    /// 1 and so starts from the same seed each time.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Absolute path of the PNG written at quit; null for none.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Absolute path of the frame-time summary written at quit; null for none.</summary>
    public string? FrameStatsPath { get; private set; }

    /// <summary>
    /// The requested size; GameHost may shrink the window to fit the monitor.
    /// </summary>
    public int WindowWidth { get; private set; } = DefaultWindowWidth;

    public int WindowHeight { get; private set; } = DefaultWindowHeight;

    /// <summary>
    /// False does not force a window: GameHost also goes fullscreen when the saved display
    /// preference says so.
    /// </summary>
    public bool Fullscreen { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>With <see cref="Headless"/>: where the offline mix of the last level's first seconds goes; null for none.</summary>
    public string? SoundSamplePath { get; private set; }

    /// <summary>The autoplay bot's skill policy; null when a person plays.</summary>
    public AutoplayPolicy? Autoplay { get; private set; }

    /// <summary>
    /// The help row spells out this default by hand, so change both together.
    /// </summary>
    public int Levels { get; private set; } = 30;

    /// <summary>Run the authoring command that rebuilds the stored skill pool instead of the game.</summary>
    public bool RebuildSkillPool { get; private set; }

    /// <summary>Run <see cref="Desktop.SaveStress"/> instead of the game.</summary>
    public bool SaveStress { get; private set; }

    /// <summary>The help text listing every option.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Reelkeep [options]");
            sb.AppendLine();
            sb.AppendLine("Options:");
            // The first pass finds the longest synopsis, the second pads to it plus two so the
            // help column lines up. With a longest of 19, "--seed N" (8 characters) gets 13
            // spaces.
            int width = 0;
            foreach (var row in Table)
            {
                width = Math.Max(width, row.Synopsis.Length);
            }

            foreach (var row in Table)
            {
                sb.Append("  ").Append(row.Synopsis.PadRight(width + 2)).AppendLine(row.Help);
            }

            return sb.ToString();
        }
    }

    /// <summary>Reads the command line; throws <see cref="HostOptionsException"/> for an unknown option or a bad value.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so "--data-dir=a=b" gives the value "a=b". The name needs a
            // character after the dashes: "--=7" has its '=' at index 2, stays whole and is
            // reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            var row = Find(name) ?? throw new HostOptionsException($"Unknown option '{arg}'.");
            string value = string.Empty;
            if (row.ValueName == null)
            {
                // Tests for null, not for empty, so "--fullscreen=" is refused too.
                if (inlineValue != null)
                {
                    throw new HostOptionsException($"Option {row.Name} takes no value.");
                }
            }
            else if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count)
            {
                // The next argument is taken as it stands, leading dash included, so "--seed -5"
                // works. Advancing i here keeps the loop from reading the value again as an
                // option.
                value = args[++i];
            }
            else
            {
                throw new HostOptionsException($"Option {row.Name} needs a value: {row.Synopsis}.");
            }

            // A repeated option simply overwrites, so the last one wins.
            row.Apply(options, value);
        }

        if (options.Headless && options.Autoplay == null && !options.ShowHelp && !options.ShowVersion)
        {
            throw new HostOptionsException("Option --headless needs --autoplay POLICY: without a window nobody else can play.");
        }

        // Only the headless run records sound. As --headless itself needs --autoplay, a sample
        // needs all three options.
        if (options.SoundSamplePath != null && !options.Headless && !options.ShowHelp)
        {
            throw new HostOptionsException("Option --sound-sample needs --headless: the window plays its sound aloud instead.");
        }

        return options;
    }

    /// <summary>
    /// Matching is case-sensitive: "Greedy" is refused. A new policy also needs its name in the
    /// message below and in the help row.
    /// </summary>
    private static AutoplayPolicy ParsePolicy(string option, string value) => value switch
    {
        "greedy" => AutoplayPolicy.Greedy,
        "random" => AutoplayPolicy.Random,
        "none" => AutoplayPolicy.None,
        _ => throw new HostOptionsException($"Option {option} expects 'greedy', 'random' or 'none', got '{value}'."),
    };

    private static OptionRow? Find(string name)
    {
        foreach (var row in Table)
        {
            if (row.Name == name)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// Path.GetFullPath throws an ArgumentException on an empty path; checking first turns
    /// "--data-dir=" into an ordinary option error.
    /// </summary>
    private static string RequireNonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new HostOptionsException($"Option {option} needs a non-empty value.") : value;

    private static int ParseInt(string option, string value, int min)
    {
        // Allows a sign but no spaces, separators or decimals. A number beyond the int range, such
        // as 2147483648, also fails here and is reported as not an integer.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            throw new HostOptionsException($"Option {option} expects an integer, got '{value}'.");
        }

        if (n < min)
        {
            throw new HostOptionsException($"Option {option} must be at least {min}, got {n}.");
        }

        return n;
    }

    private static (int Width, int Height) ParseSize(string option, string value)
    {
        int x = value.IndexOfAny(['x', 'X']);
        // "540x960" splits at index 3 into 540 and 960. A missing or leading x fails the first
        // test, and NumberStyles.None refuses signs and spaces, so "540 x 960" falls through to
        // the format error, as does "540x960x2".
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Both limits are inclusive: 64 and 16384 are accepted.
            if (w < 64 || h < 64 || w > 16384 || h > 16384)
            {
                throw new HostOptionsException($"Option {option} wants each side between 64 and 16384 pixels, got '{value}'.");
            }

            return (w, h);
        }

        throw new HostOptionsException($"Option {option} expects WIDTHxHEIGHT in pixels (for example 540x960), got '{value}'.");
    }

    private sealed record OptionRow(string Name, string? ValueName, string Help, Action<HostOptions, string> Apply)
    {
        /// <summary>
        /// Gives "--seed N" for an option with a value and the bare name for a flag; used by the
        /// help and by the missing-value error.
        /// </summary>
        public string Synopsis => ValueName == null ? Name : Name + " " + ValueName;
    }
}
