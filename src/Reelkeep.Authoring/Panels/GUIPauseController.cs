using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The pause popup: game time stops once the popup has faded in (its fade runs on game time) and starts
/// again the moment it starts to close, whatever closes it (Resume, the back key, Menu, or the level ending
/// under it). Losing the application's focus or minimising its window pauses a level in play.
/// </summary>
public class GUIPauseController : Behaviour
{
    /// <summary>The pause popup's own panel, to tell whether it is still wanted when its fade-in ends.</summary>
    public GUIPanel? Panel;

    /// <summary>The HUD's pause button: pressable only while a level is in play (not during a world change).</summary>
    public Button? PauseButton;

    [NonSerialized] private bool paused;
    [NonSerialized] private GameStateListener? stateListener;
    [NonSerialized] private float scaleBefore = 1f;

    public void UI_OnPause() => GUIManager.instance?.OpenPausePanel();

    /// <summary>The popup has faded in: stop the game, unless the popup was closed or the level left play meanwhile.</summary>
    public void UI_OnPostShowEvent()
    {
        var manager = GUIManager.instance;
        if (paused || Panel == null || !Panel.IsOpen || manager == null || manager.GameState != GameState.Gameplay)
        {
            return;
        }

        paused = true;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>The popup starts to close: the game goes on, so the closing fade and what follows can run.</summary>
    public void UI_OnPreHideEvent() => Unpause();

    public void UI_OnResume() => GUIManager.instance?.ClosePausePanel();

    public void UI_OnMenu() => GUIManager.instance?.GoToMenu();

    protected override void OnApplicationPause(bool pausedApp)
    {
        if (pausedApp)
        {
            UI_OnPause();
        }
    }

    protected override void OnEnable()
    {
        (stateListener ??= new(OnGameStatePreChange)).Listen();
    }

    protected override void OnDisable()
    {
        stateListener?.StopListening();

        Unpause();
    }

    private void OnGameStatePreChange(GameState newState, GameState previousState)
    {
        if (PauseButton != null)
        {
            PauseButton.Interactable = newState == GameState.Gameplay;
        }
    }

    private void Unpause()
    {
        if (paused)
        {
            paused = false;
            // A game sped up before the pause plays on at that speed.
            Time.TimeScale = scaleBefore > 0f ? scaleBefore : 1f;
        }
    }
}
