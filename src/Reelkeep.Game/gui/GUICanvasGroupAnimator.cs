using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>A lighter fader for parts of a screen that the scene's own buttons show and hide.</summary>
public class GUICanvasGroupAnimator : Behaviour
{
    public CanvasGroup? viewCG;
    private SceneObject? viewGO;
    public bool isPanelVisible;

    protected override void Awake()
    {
        if (viewCG.IsNullOrDestroyed())
        {
            // Inactive ones too: when the object is activated together with its children, this runs before the
            // children count as active.
            viewCG = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        }

        viewGO = viewCG?.SceneObject;
    }

    public void OpenPanel(bool independentTimer)
    {
        if (viewCG == null || viewGO == null || (viewGO.ActiveSelf && viewCG.Alpha == 1f))
        {
            return;
        }

        viewCG.Alpha = 0f;
        viewGO.SetActive(true);
        GUIPanel.TweenAlpha(viewCG, 1f, GUIConfiguration.instance.showPopupTime)
            .SetUpdate(independentTimer)
            .OnComplete(PanelVisible);
    }

    public void ClosePanel()
    {
        if (viewCG == null || viewGO == null || (!viewGO.ActiveSelf && viewCG.Alpha == 0f))
        {
            return;
        }

        GUIPanel.TweenAlpha(viewCG, 0f, GUIConfiguration.instance.hidePopusTime).OnComplete(PanelInvisible);
    }

    private void PanelVisible() => isPanelVisible = true;

    private void PanelInvisible()
    {
        isPanelVisible = false;
        viewGO?.SetActive(false);
    }
}
