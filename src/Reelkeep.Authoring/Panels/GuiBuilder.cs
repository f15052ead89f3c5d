using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// Builds every screen of the game from code on a portrait 1080 × 1920 canvas: the menu, the gameplay HUD
/// (slot machine, inventory row, coin counter, castle health), the win and lose screens, and the pause
/// and settings popups, with their buttons wired to the screen controllers and keyboard shortcuts.
/// </summary>
public static partial class GuiBuilder
{
    public const int ReelButtonsPerColumn = 5;
    public const float ReelSpacing = 400f;
    public const int InventorySlots = 8;

    private static readonly Color PanelColor = Color.FromHex("#1E2A38").WithAlpha(0.85f);
    private static readonly Color CardColor = Color.FromHex("#2B3A4D");
    private static readonly Color Gold = Color.FromHex("#FFC107");
    private static readonly Color TrackColor = Color.FromHex("#3A1F24");
    private static readonly Color HealthRed = Color.FromHex("#E53935");
    private static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.6f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);


    /// <summary>The sprite at "Icons/<paramref name="name"/>", or a bare reference when the file is missing (headless).</summary>
    public static Sprite Icon(string name) => Resources.LoadSprite("Icons/" + name) ?? new Sprite("Icons/" + name);

    /// <summary>
    /// Builds the whole interface into the running scene. With <paramref name="activate"/> the objects wake
    /// together at the end; without, the caller switches <see cref="GuiScreens.Root"/> on when the scene is
    /// ready (before the managers, so the panels register before the first state is announced).
    /// </summary>
    public static GuiScreens Build(bool activate = true)
    {
        var shell = BuildShell();

        // The HUD comes first among the panels, so every screen and popup draws over it.
        var hud = BuildHud(shell);
        var menu = BuildMenu(shell);
        var win = BuildWin(shell);
        var lose = BuildLose(shell);
        var pause = BuildPause(shell, hud);
        var settings = BuildSettings(shell);
        var notice = BuildNotice(shell);

        if (activate)
        {
            shell.Root.SetActive(true);
        }

        return new GuiScreens
        {
            Root = shell.Root,
            Canvas = shell.Canvas,
            System = shell.System,
            Manager = shell.Manager,
            EventSystem = shell.EventSystem,
            Lock = shell.Lock,
            Panels = shell.Panels,
            TapToStart = menu.TapToStart,
            SettingsButton = menu.SettingsButton,
            ContinueButton = win.Main,
            RestartButton = lose.Main,
            PauseButton = hud.PauseButton,
            ResumeButton = pause.Resume,
            PauseMenuButton = pause.Menu,
            PauseQuitButton = pause.Quit,
            MenuQuitButton = menu.Quit,
            WinMenuButton = win.Menu,
            WinQuitButton = win.Quit,
            LoseMenuButton = lose.Menu,
            LoseQuitButton = lose.Quit,
            WinSummary = win.Summary,
            LoseSummary = lose.Summary,
            SettingsCloseButton = settings.Close,
            Hud = hud.Hud,
            SlotMachine = hud.Machine,
            Columns = hud.Columns,
            WinLevelText = win.LevelText,
            LoseLevelText = lose.LevelText,
            Settings = settings.Controller,
            Notice = notice,
        };
    }

    /// <summary>The root of the interface and what every screen hangs on it: canvas, screen manager, panel registry, input.</summary>
    private sealed class Shell
    {
        public required SceneObject Root { get; init; }
        public required Canvas Canvas { get; init; }
        public required GUIManager Manager { get; init; }
        public required GUISystem System { get; init; }
        public required EventSystem EventSystem { get; init; }
        public required GUIEventSystemLock Lock { get; init; }
        public Dictionary<PanelNameID, GUIPanel> Panels { get; } = new();
    }

    private static Shell BuildShell()
    {
        var root = new SceneObject("GUI");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        root.AddComponent<CanvasGroup>();
        var manager = root.AddComponent<GUIManager>();

        var systemGo = new SceneObject("GUISystem");
        systemGo.Transform.SetParent(root.Transform, false);
        var system = systemGo.AddComponent<GUISystem>();

        var esGo = new SceneObject("EventSystem");
        esGo.Transform.SetParent(root.Transform, false);
        var es = esGo.AddComponent<EventSystem>();
        var locker = esGo.AddComponent<GUIEventSystemLock>();
        return new Shell { Root = root, Canvas = canvas, Manager = manager, System = system, EventSystem = es, Lock = locker };
    }
}
