using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The first-time hint over the first level: where the enemies come from, that the reels offer skills and
/// how to pick one. It shows while the player has not finished the tutorial and goes at the first pick,
/// which finishes it for good (the progress remembers it); a level that ends without a pick shows it again
/// on the next try.
/// </summary>
public class GUITutorialHint : Behaviour
{
    /// <summary>The hint's card, shown and hidden as a whole.</summary>
    public SceneObject? HintRoot;

    /// <summary>The HUD whose picks dismiss the hint.</summary>
    public GUIGameplayController? Hud;

    [NonSerialized] private GameStateListener? stateListener;
    [NonSerialized] private Action<SkillSO>? onPicked;
    [NonSerialized] private GUIGameplayController? subscribed;

    public bool IsShown => HintRoot != null && HintRoot.ActiveSelf;

    protected override void Awake() => Show(false);

    protected override void OnEnable()
    {
        (stateListener ??= new(OnGameStatePreChange)).Listen();
        onPicked ??= OnSkillPicked;
        subscribed = Hud;
        if (subscribed != null)
        {
            subscribed.SkillPicked += onPicked;
        }
    }

    protected override void OnDisable()
    {
        stateListener?.StopListening();

        if (subscribed != null && onPicked != null)
        {
            subscribed.SkillPicked -= onPicked;
            subscribed = null;
        }
    }

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        var p = GameManager.instance.Progress;
        Show(newGameState == GameState.Gameplay && !p.tutorialDone && p.Level == 0);
    }

    private void OnSkillPicked(SkillSO skill)
    {
        var p = GameManager.instance.Progress;
        p.tutorialDone = true;
        p.finishedTutorials = Math.Max(p.finishedTutorials, 1);
        Show(false);
    }

    private void Show(bool on)
    {
        if (HintRoot != null && HintRoot.ActiveSelf != on)
        {
            HintRoot.SetActive(on);
        }
    }
}
