using System.Text;

namespace Reelkeep.Engine;

/// <summary>
/// The engine log. Everything the game reports goes through here so that the host can mirror it to the
/// console and a file, and tests can capture it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Captured = new();
    private static bool capturing;
    private static StreamWriter? file;

    // Error lines are watched whether or not lines are being captured: a test fails on any it did not
    // declare with ExpectError, so an exception a hook or a routine threw (and the runtime logged and
    // swallowed) can no longer pass unnoticed.
    private const int KeptUnexpected = 20;
    private static readonly List<string> Expected = new();
    private static readonly List<string> Unexpected = new();
    private static int unexpectedCount;

    /// <summary>Mirror lines to standard output (off in tests, on in the host).</summary>
    public static bool ToConsole { get; set; }

    /// <summary>Raised for every line, after it has been recorded.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            if (capturing)
            {
                Captured.Add(entry);
            }

            Emit(entry);
            if (level == LogLevel.Error && !IsExpected(message))
            {
                unexpectedCount++;
                if (Unexpected.Count < KeptUnexpected)
                {
                    Unexpected.Add(message);
                }
            }
        }

        Written?.Invoke(entry);
    }

    // A line logged again and again (the towers' "No enemies in range." at every volley of an empty field) is
    // written once to the console and the file, and the run is told in one line when another line comes: the
    // log then reads what happened, not the same line a thousand times. Captured lines and Written see every one.
    private static string? lastWritten;
    private static LogLevel lastWrittenLevel;
    private static int repeats;

    /// <summary>The line written after a run of one line logged <paramref name="times"/> more times in a row.</summary>
    public static string RepeatedText(int times) => "  (repeated " + times.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more times)";

    private static void Emit(LogEntry entry)
    {
        if (!ToConsole && file == null)
        {
            return;
        }

        if (repeats < int.MaxValue && entry.Level == lastWrittenLevel && string.Equals(entry.Message, lastWritten, StringComparison.Ordinal))
        {
            repeats++;
            return;
        }

        EndRepeats();
        lastWritten = entry.Message;
        lastWrittenLevel = entry.Level;
        WriteOut(entry.Level, Format(entry));
    }

    private static void EndRepeats()
    {
        if (repeats > 0)
        {
            WriteOut(lastWrittenLevel, RepeatedText(repeats));
        }

        repeats = 0;
        lastWritten = null;
    }

    private static void WriteOut(LogLevel level, string line)
    {
        if (ToConsole)
        {
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine(line);
        }

        file?.WriteLine(line);
    }

    public static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Warning => "[warning] " + e.Message,
        LogLevel.Error => "[error] " + e.Message,
        _ => e.Message,
    };

    /// <summary>Starts recording lines (again, from empty).</summary>
    public static void StartCapture()
    {
        lock (Gate)
        {
            Captured.Clear();
            capturing = true;
        }
    }

    /// <summary>Stops recording lines: long runs (autoplay, soak) must not keep every line in memory.</summary>
    public static void StopCapture()
    {
        lock (Gate)
        {
            Captured.Clear();
            capturing = false;
        }
    }

    /// <summary>A copy of the lines recorded since the capture started.</summary>
    public static IReadOnlyList<LogEntry> CapturedLines
    {
        get
        {
            lock (Gate)
            {
                return Captured.ToArray();
            }
        }
    }

    public static IReadOnlyList<string> CapturedMessages(LogLevel? level = null)
    {
        lock (Gate)
        {
            var list = new List<string>();
            foreach (var e in Captured)
            {
                if (level == null || e.Level == level)
                {
                    list.Add(e.Message);
                }
            }

            return list;
        }
    }

    /// <summary>
    /// Declares that error lines containing <paramref name="fragment"/> may be logged until the error watch
    /// is reset (the test fixtures reset it before every test).
    /// </summary>
    public static void ExpectError(string fragment)
    {
        lock (Gate)
        {
            Expected.Add(fragment);
        }
    }

    /// <summary>Error lines logged since the last <see cref="ResetErrorWatch"/> that nobody declared.</summary>
    public static int UnexpectedErrorCount
    {
        get
        {
            lock (Gate)
            {
                return unexpectedCount;
            }
        }
    }

    /// <summary>The first of those lines (a few are kept, not all: a runaway loop must not fill memory).</summary>
    public static IReadOnlyList<string> UnexpectedErrors
    {
        get
        {
            lock (Gate)
            {
                return Unexpected.ToArray();
            }
        }
    }

    /// <summary>Forgets the declared errors and the undeclared ones seen so far.</summary>
    public static void ResetErrorWatch()
    {
        lock (Gate)
        {
            Expected.Clear();
            Unexpected.Clear();
            unexpectedCount = 0;
        }
    }

    private static bool IsExpected(string message)
    {
        foreach (var fragment in Expected)
        {
            if (message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Opens (appends to) a log file; lines are flushed as they are written.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            EndRepeats();
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            EndRepeats();
            file?.Dispose();
            file = null;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Captured.Clear();
            capturing = true;
            EndRepeats();
            lastWrittenLevel = default;
        }

        Written = null;
    }
}
