using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The pause popup's buttons. Game time stops once the popup has faded in (its fade runs on game time)
/// and starts again before it closes, so the closing fade and the input lock can run. While paused the back
/// key resumes: the panel history's back action would open a menu whose fade cannot run on stopped time.
/// </summary>
public class GUIPauseController : Behaviour
{
    [NonSerialized] private bool paused;

    public void UI_OnPause() => GUIManager.instance?.OpenPausePanel();

    public void UI_OnPostShowEvent()
    {
        paused = true;
        Time.TimeScale = 0f;
        SetBackKey(false);
    }

    protected override void Update()
    {
        if (paused && Input.GetKeyDown(Engine.UI.EventSystem.BackKey))
        {
            UI_OnResume();
        }
    }

    public void UI_OnResume()
    {
        Unpause();
        GUIManager.instance?.ClosePausePanel();
    }

    /// <summary>
    /// Leaves the level for the menu: like a loss its enemies and pending waves go (nothing is saved), so
    /// the abandoned level neither plays on behind the menu nor spills into the next one.
    /// </summary>
    public void UI_OnMenu()
    {
        Unpause();
        GUISystem.instance?.ClosePanelSafe(PanelNameID.Pause, false);
        WaveManager.instance.DestroyAllEnemies();
        GameManager.instance.GoToMenu();
    }

    protected override void OnDisable() => Unpause();

    private void Unpause()
    {
        if (paused)
        {
            paused = false;
            Time.TimeScale = 1f;
            SetBackKey(true);
        }
    }

    private static void SetBackKey(bool on)
    {
        if (GUISystem.instance.IsAlive())
        {
            GUISystem.instance.Enabled = on;
        }
    }
}
