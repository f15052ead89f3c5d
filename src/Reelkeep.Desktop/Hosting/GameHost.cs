using Raylib_cs;
using Reelkeep.Authoring;
using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// The window and its frame loop: reads the mouse and keyboard into the engine's input, runs one engine
/// frame per window frame on the real frame time, and draws the scene and the UI at the engine's drawing
/// point. Losing focus or being minimised sends the pause notification, coming back the resume; closing
/// the window, or the frame limit of the command line, ends through the quit notification.
/// </summary>
internal sealed class GameHost
{
    public const string Title = "Reelkeep";

    private readonly HostOptions options;
    private Runtime? runtime;
    private FrameDrawer? drawer;
    private int appliedFps = -2;
    private bool captureThisFrame;
    private bool seenFullscreenPreference;
    private bool fullscreenWanted;
    private AutoplayBot? bot;
    private bool firstFrameDrawn;
    private readonly FrameRateCounter frameRate = new();
    private FrameCounterSpot? frameRateSpot;
    private FrameStats? frameStats;

    public GameHost(HostOptions options) => this.options = options;

    public int Run()
    {
        var seed = options.Seed ?? Environment.TickCount;
        EngineReset.ResetAll(seed);

        // The reset starts capturing log lines for tests; nothing reads them in the window, where they would
        // pile up for as long as the game runs (a line per volley).
        Log.StopCapture();
        if (options.DataDir != null)
        {
            PersistentData.Folder = options.DataDir;
        }
        else
        {
            try
            {
                PersistentData.DefaultFolder();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"Reelkeep: no folder for the save file: {e.Message}; name one with --data-dir DIR");
                return 1;
            }
        }

        if (options.ContentDir != null)
        {
            Resources.Root = options.ContentDir;
        }

        // Both fail before anything is opened, with one line: Raylib would crash without a display, and a
        // screenshot that cannot be written is only found out at the end of the run.
        if (options.ScreenshotPath != null && ScreenshotProblem(options.ScreenshotPath) is { } noShot)
        {
            Console.Error.WriteLine($"Reelkeep: the screenshot cannot be written to {options.ScreenshotPath}: {noShot}");
            return 1;
        }

        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine("Reelkeep: the window could not be opened: " + noDisplay);
            return 1;
        }

        OpenLog();
        Log.Info($"Reelkeep starting (seed {seed}).");
        Log.Info($"Reelkeep {AppVersion.Text} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}).");
        RaylibLog.Install();
        JitWarmup.Start();

        // Always run: Raylib would otherwise stop inside its event poll while the window is minimised, before
        // this loop could see it and pause and save the game.
        if (!WindowOpener.Open(options.WindowWidth, options.WindowHeight, Title, ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow))
        {
            Log.Error("The window could not be opened.");
            return 1;
        }

        // Escape is the game's back key; Raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        WindowEventHook.Install();
        FitToMonitor();
        Raylib.SetWindowMinSize(180, 320);
        seenFullscreenPreference = GuiSettings.Display.Fullscreen;
        GuiSettings.Display.Changed += OnDisplaySettingsChanged;
        if (options.Fullscreen || seenFullscreenPreference)
        {
            SetFullscreen(true);
        }

        try
        {
            drawer = new FrameDrawer();
            Audio.Output = RaylibAudio.Open();
            runtime = new Runtime();
            UpdateScreenSize();
            var scene = GameScene.Build();
            frameRateSpot = new FrameCounterSpot(scene.Gui);
            JitWarmup.PrepareSpawnedTemplates();
            // Every icon now, before the window shows play: loading them as they first show stalls the level start.
            drawer.Sprites.Preload(Resources.LoadAllSprites());
            if (options.Autoplay is { } policy)
            {
                // A bot at the controls in the window: for demonstrations and screenshots of play.
                bot = new AutoplayBot(scene.Gui, policy);
            }

            runtime.Draw = DrawFrame;
            frameStats = options.FrameStatsPath != null ? new FrameStats() : null;
            Loop(runtime);
            runtime.SendApplicationQuit();
            if (frameStats != null && frameStats.Write(options.FrameStatsPath!) is { } statsError)
            {
                Console.Error.WriteLine($"Reelkeep: the frame statistics cannot be written to {options.FrameStatsPath}: {statsError}");
                return 1;
            }

            SavePreferences();
            var (warmed, compiled, warmMs) = JitWarmup.Progress;
            Log.Info(warmed ? $"Compilation warm-up: {compiled} methods in {warmMs} ms." : "Compilation warm-up: not finished.");
            Log.Info("Reelkeep closed.");
            if (screenshotError != null)
            {
                Console.Error.WriteLine($"Reelkeep: the screenshot cannot be written to {options.ScreenshotPath}: {screenshotError}");
                return 1;
            }

            return 0;
        }
        catch (Exception e)
        {
            // Into the log file too, so a crash report has its cause.
            Log.Exception(e);
            return 1;
        }
        finally
        {
            drawer?.Dispose();
            Audio.Output = new SilentAudio();
            Raylib.CloseWindow();
            Log.CloseFile();
        }
    }

    private void Loop(Runtime rt)
    {
        bool focused = IsFocused();
        int frames = 0;
        while (true)
        {
            // A Quit button ends the game like closing the window: one more frame, then the quit path (which saves).
            bool closing = Raylib.WindowShouldClose() || Application.QuitRequested;
            frames++;
            bool last = closing || (options.Frames is int limit && frames >= limit);

            HandleHostKeys();
            if (fullscreenWanted)
            {
                fullscreenWanted = false;
                SetFullscreen(seenFullscreenPreference);
            }

            FeedInput();
            UpdateScreenSize();
            bot?.BeforeFrame();
            ApplyTargetFrameRate();

            bool nowFocused = IsFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                rt.SendApplicationPause(!nowFocused);
            }

            captureThisFrame = last && options.ScreenshotPath != null;
            // The first frame reports no elapsed time; the clock clamps long stalls itself.
            float frameTime = Raylib.GetFrameTime();
            frameRate.Add(frameTime);
            frameStats?.Add(frameTime);
            rt.Frame(frameTime);
            bot?.AfterFrame();
            if (last)
            {
                return;
            }
        }
    }

    private void DrawFrame()
    {
        // Minimised, the window still runs frames (so the quit and pause paths work) but nothing would be seen:
        // the frame only swaps and polls, which keeps the loop at its pace, and the scene and the interface go
        // undrawn (a flag read, no cost). A screenshot asked for is still drawn.
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != drawingSkipped)
        {
            drawingSkipped = minimised;
            Log.Info(minimised ? "Window minimised: drawing stops until it is restored." : "Window restored: drawing again.");
        }

        Raylib.BeginDrawing();
        try
        {
            if (!minimised || captureThisFrame)
            {
                drawer!.Draw(Screen.Width, Screen.Height);
                if (frameRateSpot != null && frameRate.Visible)
                {
                    frameRate.Draw(drawer.Font, Screen.Width, Screen.Height, frameRateSpot.Current());
                }
            }

            if (captureThisFrame)
            {
                WriteScreenshot(options.ScreenshotPath!);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }

        if (!firstFrameDrawn)
        {
            // The start-up benchmark waits for this line.
            firstFrameDrawn = true;
            Log.Info($"First frame drawn {StartupClock.SinceLaunchMilliseconds()} ms after launch.");
        }
    }

    private string? screenshotError;

    private bool drawingSkipped;

    private void WriteScreenshot(string path)
    {
        // TakeScreenshot would drop the folder and write into the working directory.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (Raylib.ExportImage(image, path))
            {
                Log.Info($"Screenshot written to {path}");
            }
            else
            {
                screenshotError = "the image could not be written";
                Log.Error($"Could not write the screenshot to {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            screenshotError = e.Message;
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null: its folder is made and tried with a probe file.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "it is a folder";
            }

            string dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Preferences are the player's choices, not progress: a failure to keep them is logged, never fatal.</summary>
    private static void SavePreferences()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved: {e.Message}");
        }
    }

    private static void FeedInput()
    {
        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            mouse = Raylib.GetTouchPosition(0);
            down = true;
        }

        PointerEvents.Feed(mouse, down);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        KeyQueue.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            KeyQueue.Add((KeyboardKey)k);
        }

        foreach (var (key, code) in KeyMap.Keys)
        {
            // Raylib's queue keeps a press even when the key came up again before this frame; its pressed flag
            // alone would miss such a tap.
            bool pressed = KeyQueue.Contains(key) || Raylib.IsKeyPressed(key);
            if (pressed && !(alt && code == KeyCode.Enter))
            {
                Input.PressKey(code);
                if (!Raylib.IsKeyDown(key))
                {
                    Input.ReleaseKey(code);
                }
            }
            else if (Raylib.IsKeyReleased(key))
            {
                Input.ReleaseKey(code);
            }
        }
    }

    private static readonly HashSet<KeyboardKey> KeyQueue = new();

    private void HandleHostKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            // The player's choice: remembered for the next start too.
            bool on = !IsFullscreen;
            SetFullscreen(on);
            seenFullscreenPreference = on;
            GuiSettings.Display.Fullscreen = on;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            frameRate.Visible = !frameRate.Visible;
        }
    }

    /// <summary>Follows the setting when something else (the settings popup) changes it, at the next frame's start.</summary>
    private void OnDisplaySettingsChanged()
    {
        bool want = GuiSettings.Display.Fullscreen;
        if (want != seenFullscreenPreference)
        {
            seenFullscreenPreference = want;
            fullscreenWanted = true;
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen: the desktop keeps its video mode, so switching is quick and harmless.</summary>
    private static void SetFullscreen(bool on)
    {
        if (on != IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private static bool IsFocused() => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    private void ApplyTargetFrameRate()
    {
        int fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;
        if (fps != appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            appliedFps = fps;
        }
    }

    private static void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = WindowFit.Fit(options.WindowWidth, options.WindowHeight, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != options.WindowWidth || h != options.WindowHeight)
        {
            Raylib.SetWindowSize(w, h);
            Log.Info($"Window shrunk to {w}x{h} to fit the screen.");
        }
    }

    private static void OpenLog()
    {
        Log.ToConsole = true;
        string path = LogLocation.Resolve();
        try
        {
            LogLocation.KeepPreviousSession(path);
            Log.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file ({path}): {e.Message}");
        }
    }
}
