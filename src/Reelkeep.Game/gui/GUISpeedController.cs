using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The HUD's 1× / 2× toggle. Double speed runs two whole simulation frames for every frame drawn, each of
/// the usual length, so a level plays exactly as it would at 1× for the same inputs, only sooner; doubling
/// the frame time instead would let arrows, walkers and timers take steps twice as long. Only a running level
/// is sped up: anything that stops it (the pause popup, a result screen, the menu) drops back to 1×.
/// </summary>
public class GUISpeedController : SingletonBehaviour<GUISpeedController>
{
    public const int FastSteps = 2;
    public const string NormalLabel = "1\u00D7";
    public const string FastLabel = "2\u00D7";

    /// <summary>The button's label: "1×" or "2×".</summary>
    public Text? SpeedText;

    /// <summary>The gameplay HUD; double speed holds only while it shows.</summary>
    public GUIPanel? HudPanel;

    /// <summary>The toggle itself: pressable only while a level runs, like the pause button beside it.</summary>
    public Button? SpeedButton;

    [NonSerialized] private GameStateListener? stateListener;

    public bool IsFast => Time.StepsPerFrame > 1;

    protected override void OnEnable()
    {
        (stateListener ??= new(OnGameStatePreChange)).Listen();
        ShowLabel();
    }

    protected override void OnDisable()
    {
        stateListener?.StopListening();

        SetFast(false);
    }

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        // During a world change the HUD already shows, but there is nothing to speed up yet.
        if (SpeedButton != null)
        {
            SpeedButton.Interactable = newGameState == GameState.Gameplay;
        }

        if (newGameState != GameState.Gameplay)
        {
            SetFast(false);
        }
    }

    /// <summary>The button and the F key: flips between 1× and 2× while a level runs.</summary>
    public void UI_OnToggleSpeed()
    {
        SetFast(!IsFast && CanRunFast());
    }

    protected override void Update()
    {
        // The pause popup covers the HUD before it stops time; leaving double speed on would fade it in at 2×.
        if (IsFast && !CanRunFast())
        {
            SetFast(false);
        }
    }

    private bool CanRunFast() =>
        GameManager.instance.GameState == GameState.Gameplay
        && Time.TimeScale > 0f
        && (HudPanel == null || HudPanel.IsPanelActiveAndVIsible());

    public void SetFast(bool fast)
    {
        if (Runtime.HasCurrent)
        {
            Time.StepsPerFrame = fast ? FastSteps : 1;
        }

        ShowLabel();
    }

    private void ShowLabel()
    {
        if (SpeedText != null)
        {
            SpeedText.Value = IsFast ? FastLabel : NormalLabel;
        }
    }
}
