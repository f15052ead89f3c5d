using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Gui;

/// <summary>A GUISystem with bare panels (an object with the panel, a child view with its canvas group).</summary>
internal static class PanelFixture
{
    public static GUIConfiguration Config(float all = 0.7f)
    {
        var cfg = new GUIConfiguration { showScreenTime = all, hideScreenTime = all, showPopupTime = all, hidePopusTime = all };
        GUIConfiguration.instance = cfg;
        return cfg;
    }

    public static GUISystem System() => new SceneObject("GUISystem").AddComponent<GUISystem>();

    public static GUIPanel Panel(PanelNameID id, bool visible = false, PanelType type = PanelType.Screen, GUIPanelAnimType anim = GUIPanelAnimType.Fade)
    {
        var root = new SceneObject(id + "Panel");
        // Inactive while the authored values go in, so the creation step sees them.
        root.SetActive(false);
        var view = new SceneObject("View");
        view.Transform.SetParent(root.Transform, false);
        view.AddComponent<CanvasGroup>();
        var panel = root.AddComponent<GUIPanel>();
        panel.nameID = id;
        panel.panelType = type;
        panel.guiPanelAnimType = anim;
        panel.isPanelVisible = visible;
        root.SetActive(true);
        return panel;
    }

    public static CanvasGroup View(this GUIPanel panel) => panel.GetComponentInChildren<CanvasGroup>(includeInactive: true)!;

    public static bool ViewActive(this GUIPanel panel) => panel.View().SceneObject.ActiveSelf;
}
