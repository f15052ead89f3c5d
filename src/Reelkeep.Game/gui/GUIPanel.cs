using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The view side of a screen or popup: fades its canvas group in and out when <see cref="GUISystem"/> asks,
/// switches its input, and reports progress through four scene-configured events. The canvas group should
/// sit on a child: the panel's own object must stay active to reach its first frame and register.
/// </summary>
public class GUIPanel : Behaviour
{
    public PanelNameID nameID = PanelNameID.Menu;
    public PanelType panelType = PanelType.Screen;
    public GUIPanelAnimType guiPanelAnimType = GUIPanelAnimType.Fade;
    public bool enabelAndDisableGO = true;
    public bool isPanelVisible;
    public bool switchInteractable = true;
    public SceneEvent PreShowEvent = new();
    public SceneEvent PostShowEvent = new();
    public SceneEvent PreHideEvent = new();
    public SceneEvent PostHideEvent = new();
    private CanvasGroup? viewCG;
    private SceneObject? viewGO;
    [NonSerialized] private bool open;

    /// <summary>
    /// Whether the last request was to show: true from <see cref="ShowPanel"/> (or a visible start) until the
    /// next <see cref="HidePanel"/>, fades included. A panel still fading in is open but not yet visible.
    /// </summary>
    public bool IsOpen => open;

    protected override void Awake()
    {
        viewCG = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (viewCG == null)
        {
            Log.Warning("GUI_Panel: CanvasGroup not found");
            return;
        }

        viewGO = viewCG.SceneObject;
        open = isPanelVisible;
        if (isPanelVisible)
        {
            viewGO.SetActive(true);
            viewCG.Alpha = 1f;
            if (switchInteractable)
            {
                viewCG.Interactable = true;
            }
        }
        else
        {
            viewGO.SetActive(false);
            viewCG.Alpha = 0f;
            if (switchInteractable)
            {
                viewCG.Interactable = false;
            }
        }
    }

    protected override void Start() => GUISystem.instance?.ReportNewPanel(this);

    public void ShowPanel()
    {
        if (viewCG == null || viewGO == null || (viewGO.ActiveSelf && viewCG.Alpha == 1f))
        {
            return;
        }

        var cg = viewCG;
        var cfg = GUIConfiguration.instance;
        // Popups use the screen time here too: input opens on the same beat for every panel.
        Tweens.DelayedCall(cfg.showScreenTime, () =>
        {
            if (switchInteractable)
            {
                cg.Interactable = true;
            }
        }, ignoreTimeScale: true);
        open = true;
        PreShowEvent.Invoke();
        viewGO.SetActive(true);
        FadeIn(cfg);
    }

    public void HidePanel()
    {
        if (viewCG == null || viewGO == null || (!viewGO.ActiveSelf && viewCG.Alpha == 0f))
        {
            return;
        }

        if (switchInteractable)
        {
            viewCG.Interactable = false;
        }

        open = false;
        PreHideEvent.Invoke();
        switch (guiPanelAnimType)
        {
            case GUIPanelAnimType.Fade:
                FadeOut(GUIConfiguration.instance);
                break;
            case GUIPanelAnimType.Pop:
                PopOut();
                break;
        }
    }

    public void ChangeVisibilty(bool setVisible)
    {
        if (viewCG == null || viewGO == null)
        {
            return;
        }

        float time = GUIConfiguration.instance.hidePopusTime;
        if (setVisible)
        {
            TweenAlpha(viewCG, 1f, time);
        }
        else if (viewGO.ActiveSelf)
        {
            TweenAlpha(viewCG, 0f, time);
        }
    }

    public void ChangeInteractable(bool setInteractable)
    {
        if (viewCG != null)
        {
            viewCG.Interactable = setInteractable;
        }
    }

    public void ChangeInteractableToOn() => ChangeInteractable(true);

    public void ChangeInteractableOffForTime()
    {
        ChangeInteractable(false);
        // A delayed call rather than a routine: it must still fire if the view is deactivated meanwhile.
        Tweens.DelayedCall(3f, ChangeInteractableToOn);
    }

    /// <summary>Open, shown and taking input: its buttons can be pressed (after the delay that follows a show).</summary>
    public bool TakesInput => open && viewGO != null && viewCG != null && viewGO.ActiveInHierarchy && (viewCG.Interactable || !switchInteractable);

    public bool IsPanelActiveAndVIsible() => viewGO != null && viewCG != null && viewGO.ActiveSelf && viewCG.Alpha == 1f;

    public void ButtonOnClick() => GUIManager.instance?.ButtonOnClick();

    internal static Tween TweenAlpha(CanvasGroup cg, float to, float duration) =>
        Tweens.To(() => cg.Alpha, a => cg.Alpha = a, to, duration);

    private void FadeIn(GUIConfiguration cfg)
    {
        float? time = panelType switch
        {
            PanelType.Screen => cfg.showScreenTime,
            PanelType.Popup => cfg.showPopupTime,
            _ => null,
        };
        if (time is { } t)
        {
            TweenAlpha(viewCG!, 1f, t).OnComplete(PanelVisible);
        }
    }

    private void FadeOut(GUIConfiguration cfg)
    {
        float? time = panelType switch
        {
            PanelType.Screen => cfg.hideScreenTime,
            PanelType.Popup => cfg.hidePopusTime,
            _ => null,
        };
        if (time is { } t)
        {
            TweenAlpha(viewCG!, 0f, t).OnComplete(EndOfHide);
        }
    }

    private void PopOut()
    {
        viewCG!.Alpha = 0f;
        EndOfHide();
    }

    private void EndOfHide()
    {
        if (enabelAndDisableGO)
        {
            DeactivatePanelGO();
        }

        PanelInvisible();
    }

    private void PanelVisible()
    {
        isPanelVisible = true;
        PostShowEvent.Invoke();
    }

    private void PanelInvisible()
    {
        isPanelVisible = false;
        PostHideEvent.Invoke();
    }

    private void DeactivatePanelGO() => viewGO?.SetActive(false);
}
