using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// Decides which panel each game state shows, offers the open and close actions the scene's buttons call,
/// switches the whole interface on or off, and owns the short input lock after a press.
/// </summary>
public class GUIManager : Behaviour
{
    public static GUIManager? instance;

    [NonSerialized] private bool duplicate;
    [NonSerialized] private GameStateListener? stateListener;

    static GUIManager() => EngineReset.Register(static () => instance = null);

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        if (!duplicate)
        {
            OnGUIChangeVisibility();
        }
    }

    protected override void OnEnable()
    {
        if (!duplicate)
        {
            (stateListener ??= new(OnGameStatePreChange)).Listen();
        }
    }

    // A duplicate never listens, so there is nothing of its own to stop.
    protected override void OnDisable() => stateListener?.StopListening();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static GUISystem? System => GUISystem.instance;

    /// <summary>The game state as last announced; the screens and the back key follow it.</summary>
    public GameState GameState => gameState;

    [NonSerialized] private GameState gameState = GameState.SplashScreen;

    public void OpenMenuPanel() => OpenScreen(PanelNameID.Menu, true);

    public void OpenSettingsPanel() => OpenScreen(PanelNameID.Settings, false);

    public void CloseSettingsPanel()
    {
        System?.ClosePanelSafe(PanelNameID.Settings, false);
        OpenScreen(PanelNameID.Menu, true);
    }

    /// <summary>The pause popup belongs to a level in play: it does not open before the level runs or after it ended.</summary>
    public void OpenPausePanel()
    {
        if (gameState != GameState.Gameplay)
        {
            return;
        }

        OpenScreen(PanelNameID.Pause, false);
    }

    /// <summary>Closes the pause popup; the HUD comes back only while the level is still in play.</summary>
    public void ClosePausePanel()
    {
        if (!IsPanelOpen(PanelNameID.Pause))
        {
            return;
        }

        System?.ClosePanelSafe(PanelNameID.Pause, false);
        if (gameState == GameState.Gameplay)
        {
            OpenScreen(PanelNameID.Gameplay, true);
        }
    }

    public void OpenGameplayPanel() => OpenScreen(PanelNameID.Gameplay, true);

    public void OpenGameOverWinPanel() => OpenScreen(PanelNameID.GameoverWin, true);

    public void CloseGameOverWinPanel() => System?.ClosePanel(PanelNameID.GameoverWin, true);

    public void OpenGameOverLoosePanel() => OpenScreen(PanelNameID.GameoverLose, true);

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        gameState = newGameState;

        // A popup never outlives the state it belongs to: a level that ends under the pause popup closes it.
        if (newGameState != GameState.Gameplay && IsPanelOpen(PanelNameID.Pause))
        {
            System?.ClosePanelSafe(PanelNameID.Pause, false);
        }

        if (newGameState != GameState.Menu && IsPanelOpen(PanelNameID.Settings))
        {
            System?.ClosePanelSafe(PanelNameID.Settings, false);
        }

        switch (newGameState)
        {
            case GameState.Settings:
                OpenSettingsPanel();
                break;
            case GameState.PreGameplay:
                OpenGameplayPanel();
                break;
            case GameState.Pause:
                OpenScreen(PanelNameID.Pause, false);
                break;
            case GameState.Menu:
                OpenMenuPanel();
                break;
            case GameState.GameOverWin:
                OpenGameOverWinPanel();
                break;
            case GameState.GameOverLose:
                OpenGameOverLoosePanel();
                break;
        }
    }

    /// <summary>
    /// The back key (Escape; the system back button on phones), the one rule for every screen: it closes the
    /// topmost popup (settings, pause); during play it opens the pause popup; on a result screen it returns to
    /// the menu (the main button there plays on); on the menu, and while a level is starting or ending, it
    /// does nothing. It never reopens an older screen of the history and never quits.
    /// Like a button, it acts only on a screen that takes input (its fade-in far enough along, no press being
    /// answered): a burst of Escape presses would otherwise open and close the pause popup faster than its
    /// fades run, and could leave the game stopped with no screen at all on show.
    /// </summary>
    public void OnBackKey()
    {
        if (!EventSystem.InputEnabled)
        {
            return;
        }

        PanelNameID target;
        if (IsPanelOpen(PanelNameID.Settings))
        {
            target = PanelNameID.Settings;
        }
        else if (IsPanelOpen(PanelNameID.Pause))
        {
            target = PanelNameID.Pause;
        }
        else
        {
            switch (gameState)
            {
                case GameState.Gameplay:
                    target = PanelNameID.Gameplay;
                    break;
                case GameState.GameOverWin:
                    target = PanelNameID.GameoverWin;
                    break;
                case GameState.GameOverLose:
                    target = PanelNameID.GameoverLose;
                    break;
                default:
                    return;
            }
        }

        if (!TakesInput(target))
        {
            return;
        }

        switch (target)
        {
            case PanelNameID.Settings:
                CloseSettingsPanel();
                break;
            case PanelNameID.Pause:
                ClosePausePanel();
                break;
            case PanelNameID.Gameplay:
                OpenPausePanel();
                break;
            default:
                GoToMenu();
                break;
        }

        ButtonOnClick();
    }

    /// <summary>Whether the panel with this identifier is open and its buttons can be pressed now.</summary>
    private static bool TakesInput(PanelNameID id)
    {
        var panels = System?.allGuiPanels;
        if (panels == null)
        {
            return false;
        }

        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].nameID == id && panels[i].TakesInput)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The menu buttons of the pause popup and the result screens: leaving a level in play abandons it.</summary>
    public void GoToMenu() => GameManager.instance.GoToMenu();

    /// <summary>The Quit buttons: the application ends through its normal quit path, which saves.</summary>
    public void QuitGame() => Application.Quit();

    /// <summary>Whether a registered panel with this identifier is shown or on its way in.</summary>
    public bool IsPanelOpen(PanelNameID id)
    {
        var system = System;
        if (system == null)
        {
            return false;
        }

        var panels = system.allGuiPanels;
        for (int i = 0; i < panels.Count; i++)
        {
            if (panels[i].nameID == id && panels[i].IsOpen)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Opens a panel and closes every other: those already visible through the registry's own close, and
    /// those still fading in as well, which would otherwise finish their fade over the new panel.
    /// </summary>
    private static void OpenScreen(PanelNameID id, bool addToHistory)
    {
        var system = System;
        if (system == null)
        {
            return;
        }

        var panels = system.allGuiPanels;
        bool known = false;
        for (int i = 0; i < panels.Count && !known; i++)
        {
            known = panels[i].nameID == id;
        }

        // Like the registry's own open, an identifier no panel carries changes nothing.
        if (!known)
        {
            return;
        }

        system.OpenPanel(id, addToHistory, true);
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (panel.nameID != id && panel.IsOpen)
            {
                Log.Info($"Close {panel.nameID}");
                panel.HidePanel();
            }
        }
    }

    public void ButtonOnClick() => GUIEventSystemLock.instance?.LockForTime();

    /// <summary>Shows or hides the whole interface through the root's alpha; input flags stay as they are.</summary>
    public void OnGUIChangeVisibility()
    {
        var cg = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        cg.Alpha = GUIConfiguration.instance.GuiVisible ? 1f : 0f;
    }
}
