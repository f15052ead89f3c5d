/*
 * Times launches of a game by running it as a child process and watching its output for one marker
 * line. Run parses the arguments, finds the repository, opens a display, obtains and unpacks a
 * package, and hands each program to Time, which calls StartOnce once per launch. A null or false
 * passed back up means the step has failed and the scenario ends without a figure; the reason goes
 * to the error stream where the failure is found. The temporary work folder and a display server
 * started here last for one Run and are cleaned up on every return path after they are set up.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Reelkeep.Bench;

/// <summary>
/// Time from launch to the first drawn frame of the packaged Linux game, the way a player starts it (the
/// package's <c>reelkeep</c> script), on an X display: the clock starts as the process is started and stops
/// when the game prints "First frame drawn", which it does right after the first frame reaches the screen.
/// One start warms the file cache, then five are timed and their median is the figure; the same is measured
/// for <c>dotnet run</c> (with an up-to-date build) beside it. Without arguments the package is built first
/// (tools/package.sh 0.0.0-bench linux-x64); <c>--package FILE.tar.gz</c> times one already built. Under no
/// display an Xvfb of its own is started.
/// </summary>
public sealed class StartupScenario : IScenario
{
    /// <summary>
    /// Odd, so that the median is one of the measured times and not the mean of two.
    /// </summary>
    private const int Starts = 5;
    private const double BudgetMs = 1000;
    /// <summary>
    /// Must match the text the game prints, case included. If the two drift apart, every start
    /// counts as failed.
    /// </summary>
    private const string Marker = "First frame drawn";
    /// <summary>
    /// Applies to each start separately, the warm-up included; the package and dotnet builds run
    /// without a limit.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public string Name => "startup";

    public string Description => "packaged Linux game: launch to first drawn frame, median of 5 starts (budget 1,000 ms), beside dotnet run";

    public bool Run(string[] args)
    {
        string? package = null;
        bool withDotnetRun = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard leaves a trailing --package without a value to the default case, which
                // rejects it. The path is made absolute against the current folder, and ++i steps
                // over the value so that the loop does not read it as an option.
                case "--package" when i + 1 < args.Length:
                    package = Path.GetFullPath(args[++i]);
                    break;
                case "--no-dotnet-run":
                    withDotnetRun = false;
                    break;
                default:
                    Console.Error.WriteLine($"startup: unknown argument '{args[i]}' (takes --package FILE.tar.gz and --no-dotnet-run)");
                    return false;
            }
        }

        // Needed even when --package and --no-dotnet-run leave nothing to build.
        string? repo = FindRepository();
        if (repo == null)
        {
            Console.Error.WriteLine("startup: run it from the repository (no Reelkeep.slnx above the working folder or the bench)");
            return false;
        }

        string work = Directory.CreateTempSubdirectory("reelkeep-startup-").FullName;
        // Open may return null, which using accepts. Being declared outside the try, the display
        // is closed after the finally block has removed the work folder.
        using var display = XDisplay.Open();
        try
        {
            if (display == null)
            {
                return false;
            }

            if (package == null)
            {
                Console.WriteLine("startup: building the Linux package (tools/package.sh 0.0.0-bench linux-x64)");
                if (RunQuiet(repo, "bash", "tools/package.sh", "0.0.0-bench", "linux-x64") != 0)
                {
                    Console.Error.WriteLine("startup: tools/package.sh failed");
                    return false;
                }

                package = Path.Combine(repo, "dist", "reelkeep-0.0.0-bench-linux-x64.tar.gz");
            }

            string? script = Unpack(package, Path.Combine(work, "unpacked"));
            if (script == null)
            {
                return false;
            }

            // The script is itself the program to start, so no arguments have to come before the
            // game's own.
            var packaged = Time("packaged", display, work, script, []);
            if (packaged == null)
            {
                return false;
            }

            List<double>? dotnetRun = null;
            if (withDotnetRun)
            {
                string project = Path.Combine(repo, "src", "Reelkeep.Desktop");
                // Built ahead of the launches, so that a failed build is reported as such and
                // compiling does not eat into a start's time limit.
                if (RunQuiet(repo, "dotnet", "build", "-c", "Release", project) != 0)
                {
                    Console.Error.WriteLine("startup: dotnet build failed");
                    return false;
                }

                // The closing "--" ends dotnet's own options; what StartOnce appends after it goes
                // to the game.
                dotnetRun = Time("dotnet run", display, work, "dotnet", ["run", "-c", "Release", "--project", project, "--"]);
                if (dotnetRun == null)
                {
                    return false;
                }
            }

            // This median alone decides pass or fail. The dotnet run figure and the load average
            // are reported for comparison.
            double median = Median(packaged);
            var figures = new List<string>
            {
                $"packaged median {BenchReport.F(median, 0)} ms (budget {BenchReport.F(BudgetMs, 0)})",
                $"runs {string.Join("/", packaged.Select(t => BenchReport.F(t, 0)))} ms",
            };
            if (dotnetRun != null)
            {
                figures.Add($"dotnet run median {BenchReport.F(Median(dotnetRun), 0)} ms");
            }

            figures.Add($"load average {LoadAverage()}");
            return BenchReport.Finish(Name, median <= BudgetMs, [.. figures]);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not replace
            // the result with an exception.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One warm-up start and <see cref="Starts"/> timed ones of <paramref name="program"/>; null when one fails.</summary>
    private static List<double>? Time(string label, XDisplay x, string work, string program, string[] leading)
    {
        var times = new List<double>();
        // Runs Starts + 1 times: start 0 warms up and is printed but not kept, starts 1 to 5 go
        // into the list.
        for (int i = 0; i <= Starts; i++)
        {
            // Each start gets a folder of its own, for example dotnet-run-3, so it does not meet
            // the data or log of an earlier one.
            double? ms = StartOnce(x.Name, Path.Combine(work, $"{label.Replace(' ', '-')}-{i}"), program, leading);
            if (ms == null)
            {
                Console.Error.WriteLine($"startup: the {label} game drew no frame (start {i}; {x.State})");
                return null;
            }

            Console.WriteLine($"  {label,-10} {(i == 0 ? "warm-up" : "start " + i),-8} {BenchReport.F(ms.Value, 0),6} ms");
            if (i > 0)
            {
                times.Add(ms.Value);
            }
        }

        return times;
    }

    /// <summary>Milliseconds from starting the game to its first-frame line; null when it never printed one.</summary>
    private static double? StartOnce(string display, string folder, string program, string[] leading)
    {
        Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // These must come first: for dotnet run they hold the command and the "--" that the game's
        // arguments have to follow.
        foreach (var a in leading)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var a in new[] { "--frames", "2", "--data-dir", Path.Combine(folder, "data") })
        {
            info.ArgumentList.Add(a);
        }

        // The child inherits the rest of this process's environment; this works because
        // UseShellExecute is off.
        info.Environment["DISPLAY"] = display;
        // The game's log goes here, not over the developer's own.
        info.Environment["XDG_STATE_HOME"] = folder;
        // Also serves as the lock for firstFrame, since the output handlers run on other threads
        // than this method.
        var tail = new Queue<string>();
        double? firstFrame = null;
        // Started before the process, so that creating it and, for dotnet run, the tool's own
        // start-up count towards the time.
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (e.Data == null)
            {
                return;
            }

            lock (tail)
            {
                // The first match sets the time; a later line with the marker leaves it as it is.
                if (firstFrame == null && e.Data.Contains(Marker, StringComparison.Ordinal))
                {
                    firstFrame = clock.Elapsed.TotalMilliseconds;
                }

                tail.Enqueue(e.Data);
                if (tail.Count > 20)
                {
                    tail.Dequeue();
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (tail)
                {
                    tail.Enqueue(e.Data);
                }
            }
        };
        process.Start();
        // Reading can begin once the process has started. Both pipes are drained as the game runs,
        // because a full one would block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The game is expected to quit by itself. On a timeout the whole process tree is killed,
        // since under dotnet run the game is a child of the process started here.
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"startup: {program} did not quit within {Limit.TotalSeconds} s");
        }

        // Unlike the timed wait, this one also waits until the redirected output has been handled,
        // so the marker and the last lines are in before they are read. It also lets a killed
        // process finish, which ExitCode requires.
        process.WaitForExit();
        lock (tail)
        {
            // Drawing a frame is not enough: a game that prints the marker and then crashes or has
            // to be killed is a failed start.
            if (firstFrame == null || process.ExitCode != 0)
            {
                Console.Error.WriteLine($"startup: {program} exited with status {process.ExitCode}; its last lines:");
                foreach (var line in tail)
                {
                    Console.Error.WriteLine("  " + line);
                }

                return null;
            }

            return firstFrame;
        }
    }

    /// <summary>Unpacks the package and returns its start script; null (with a message) when it is not one.</summary>
    private static string? Unpack(string package, string into)
    {
        if (!File.Exists(package))
        {
            Console.Error.WriteLine($"startup: no package at {package}");
            return null;
        }

        try
        {
            Directory.CreateDirectory(into);
            using (var gz = new GZipStream(File.OpenRead(package), CompressionMode.Decompress))
            {
                TarFile.ExtractToDirectory(gz, into, overwriteFiles: true);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"startup: {package} could not be unpacked: {e.Message}");
            return null;
        }

        // Looks exactly one level down, as in unpacked/some-folder/reelkeep; a script at the top
        // of the archive is not found.
        string? script = Directory.GetDirectories(into).Select(d => Path.Combine(d, "reelkeep")).FirstOrDefault(File.Exists);
        if (script == null)
        {
            Console.Error.WriteLine($"startup: {package} holds no reelkeep start script");
        }

        return script;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit status. What it printed is shown only when
    /// that status is not zero.
    /// </summary>
    private static int RunQuiet(string folder, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        // Both streams are read at once; reading one to its end first could leave the program
        // stuck on the other's full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.Write(output.Result);
            Console.Error.Write(errors.Result);
        }

        return p.ExitCode;
    }

    /// <summary>
    /// Climbs from the working folder to the root, then from the bench's own folder, and returns
    /// the first folder holding Reelkeep.slnx. The working folder therefore wins when both lie in a
    /// repository.
    /// </summary>
    private static string? FindRepository()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Reelkeep.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Needs at least one value. For 510, 480, 495, 700, 505 the sorted middle, index 2, is 505;
    /// with four values it is the mean of indexes 1 and 2. Sorting makes a copy, so the list keeps
    /// the order of the runs.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// The first field of the file, the one-minute average, which helps to judge whether a slow
    /// result came from a busy machine.
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The X display to start the game on: DISPLAY when set, else an Xvfb of our own for the run.</summary>
    private sealed class XDisplay : IDisposable
    {
        /// <summary>
        /// Null when the display came from DISPLAY. Such a server belongs to someone else, and
        /// Dispose leaves it running.
        /// </summary>
        private readonly Process? server;

        private XDisplay(string name, Process? server)
        {
            Name = name;
            this.server = server;
        }

        public string Name { get; }

        /// <summary>
        /// Returns null after printing why. An empty DISPLAY counts as unset.
        /// </summary>
        public static XDisplay? Open()
        {
            string? current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current))
            {
                return new XDisplay(current, null);
            }

            // A display number of our own, well above those xvfb-run picks (99 up) and the desktop's (0).
            for (int n = 150; n < 250; n++)
            {
                // Either a lock file or a socket marks the number as taken.
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    continue;
                }

                var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
                {
                    info.ArgumentList.Add(a);
                }

                Process server;
                try
                {
                    // Throws when Xvfb cannot be launched at all, for example when it is not
                    // installed. Another number would not help, so the search ends there.
                    server = Process.Start(info)!;
                }
                catch (System.ComponentModel.Win32Exception e)
                {
                    Console.Error.WriteLine($"startup: no DISPLAY and no Xvfb to start ({e.Message}); install xvfb or run under a display");
                    return null;
                }

                // The output is read and dropped, to keep a full pipe from stalling the server.
                server.OutputDataReceived += (_, _) => { };
                server.ErrorDataReceived += (_, _) => { };
                server.BeginOutputReadLine();
                server.BeginErrorReadLine();
                var waited = Stopwatch.StartNew();
                // The socket's appearance is the sign that clients can connect. The wait also ends
                // when the server exits or after 20 seconds.
                while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && waited.Elapsed < TimeSpan.FromSeconds(20))
                {
                    Thread.Sleep(20);
                }

                // Both checks count: if our server has exited, a socket under this number may
                // belong to another one that took it first.
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new XDisplay($":{n}", server);
                }

                // Taken meanwhile, or it would not start: try the next number.
                if (!server.HasExited)
                {
                    server.Kill();
                }

                server.Dispose();
            }

            Console.Error.WriteLine("startup: no Xvfb could be started on displays :150 to :249");
            return null;
        }

        /// <summary>Why the display may have failed a start: our own server went away.</summary>
        public string State => server == null ? $"display {Name}" : server.HasExited ? $"our Xvfb on {Name} has gone (status {server.ExitCode})" : $"our Xvfb on {Name} still runs";

        /// <summary>
        /// Ends only a server that Open started, and waits until it is gone before releasing its
        /// handle.
        /// </summary>
        public void Dispose()
        {
            if (server != null)
            {
                if (!server.HasExited)
                {
                    server.Kill();
                    server.WaitForExit();
                }

                server.Dispose();
            }
        }
    }
}
