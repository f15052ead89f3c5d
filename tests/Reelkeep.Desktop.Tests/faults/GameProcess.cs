using System.Diagnostics;
using System.Text;

namespace Reelkeep.Desktop.Tests.Faults;

/// <summary>
/// The built game run as a child process through the same dotnet host as the tests. Its standard input stays
/// open for as long as the handle lives, which tells the save-stress mode that someone still wants it.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly object gate = new();
    private readonly List<string> lines = new();

    private GameProcess(Process process)
    {
        this.process = process;
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Reelkeep.dll");

    public static GameProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The game's log file goes with the test's temporary folders, not into the user's state folder.
        info.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "reelkeep-tests", "state");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        var p = new Process { StartInfo = info };
        var gp = new GameProcess(p);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            lock (gp.gate)
            {
                gp.stdout.AppendLine(e.Data);
                gp.lines.Add(e.Data);
                Monitor.PulseAll(gp.gate);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (gp.gate)
                {
                    gp.stderr.AppendLine(e.Data);
                }
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return gp;
    }

    public string Stdout
    {
        get
        {
            lock (gate)
            {
                return stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (gate)
            {
                return stderr.ToString();
            }
        }
    }

    public int ExitCode => process.ExitCode;

    /// <summary>The first line of standard output that starts with <paramref name="prefix"/>; null if none came in time or the process ended.</summary>
    public string? WaitForLine(string prefix, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        while (true)
        {
            lock (gate)
            {
                if (Find(prefix) is { } found)
                {
                    return found;
                }

                if (deadline.IsCancellationRequested)
                {
                    return null;
                }

                if (!process.HasExited)
                {
                    Monitor.Wait(gate, 50);
                    continue;
                }
            }

            // Ended: let the readers drain, then look one last time.
            process.WaitForExit();
            lock (gate)
            {
                return Find(prefix);
            }
        }
    }

    private string? Find(string prefix)
    {
        foreach (var l in lines)
        {
            if (l.StartsWith(prefix, StringComparison.Ordinal))
            {
                return l;
            }
        }

        return null;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        // Flushes the asynchronous readers.
        process.WaitForExit();
        return true;
    }

    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }

        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
    }
}
