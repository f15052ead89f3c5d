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

    public void OpenMenuPanel() => System?.OpenPanel(PanelNameID.Menu, true, true);

    public void OpenSettingsPanel() => System?.OpenPanel(PanelNameID.Settings, false, true);

    public void CloseSettingsPanel()
    {
        System?.ClosePanelSafe(PanelNameID.Settings, false);
        System?.OpenPanel(PanelNameID.Menu, true, true);
    }

    public void OpenPausePanel() => System?.OpenPanel(PanelNameID.Pause, false, true);

    public void ClosePausePanel()
    {
        System?.ClosePanelSafe(PanelNameID.Pause, false);
        System?.OpenPanel(PanelNameID.Gameplay, true, true);
    }

    public void OpenGameplayPanel() => System?.OpenPanel(PanelNameID.Gameplay, true, true);

    public void OpenGameOverWinPanel() => System?.OpenPanel(PanelNameID.GameoverWin, true, true);

    public void CloseGameOverWinPanel() => System?.ClosePanel(PanelNameID.GameoverWin, true);

    public void OpenGameOverLoosePanel() => System?.OpenPanel(PanelNameID.GameoverLose, true, true);

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        switch (newGameState)
        {
            case GameState.Settings:
                OpenSettingsPanel();
                break;
            case GameState.PreGameplay:
                OpenGameplayPanel();
                break;
            case GameState.Pause:
                OpenPausePanel();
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

    public void ButtonOnClick() => GUIEventSystemLock.instance?.LockForTime();

    /// <summary>Shows or hides the whole interface through the root's alpha; input flags stay as they are.</summary>
    public void OnGUIChangeVisibility()
    {
        var cg = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        cg.Alpha = GUIConfiguration.instance.GuiVisible ? 1f : 0f;
    }
}
