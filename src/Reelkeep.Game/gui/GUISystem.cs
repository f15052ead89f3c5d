using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The one way screens are shown and hidden: panels register on their first frame, the game opens and
/// closes them by identifier, and a history of opened identifiers answers the back key.
/// </summary>
public class GUISystem : Behaviour
{
    public static GUISystem? instance;

    public List<GUIPanel> allGuiPanels = new();
    public PanelNameID currentPanel;
    public List<PanelNameID> panelHistory = new();
    private bool physicalBackButtonEnable;

    static GUISystem() => EngineReset.Register(static () => instance = null);

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
        panelHistory = new List<PanelNameID>();
        // Copied once: a later change of the asset does not switch the back key on or off.
        physicalBackButtonEnable = GUIConfiguration.instance.physicalBackButtonEnable;
    }

    protected override void Update()
    {
        if (physicalBackButtonEnable && Input.GetKeyDown(EventSystem.BackKey))
        {
            // The screen manager knows the game state and answers the key; the bare history walk is only
            // for a set of panels without one.
            if (GUIManager.instance.IsAlive())
            {
                GUIManager.instance.OnBackKey();
            }
            else
            {
                OpenLastPanel();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void ReportNewPanel(GUIPanel panel)
    {
        for (int i = 0; i < allGuiPanels.Count; i++)
        {
            if (ReferenceEquals(allGuiPanels[i], panel))
            {
                return;
            }
        }

        allGuiPanels.Add(panel);
        Log.Info($"NewPanelReported: {panel.nameID}");
    }

    public void OpenPanel(PanelNameID _openPanel, bool addToHistory, bool closeOtherPanels)
    {
        // Every panel carrying the identifier opens: the walk does not stop at the first.
        for (int i = 0; i < allGuiPanels.Count; i++)
        {
            var panel = allGuiPanels[i];
            if (panel.nameID != _openPanel)
            {
                continue;
            }

            Log.Info($"Open {_openPanel}");
            panel.ShowPanel();
            currentPanel = _openPanel;
            if (closeOtherPanels)
            {
                ClosePanelBut(_openPanel);
            }

            if (addToHistory)
            {
                AddToHistory(_openPanel);
            }
        }
    }

    public void OpenPanel(int panelID) => OpenPanel((PanelNameID)panelID, true, false);

    public void OpenPopup(int panelID) => OpenPanel((PanelNameID)panelID, false, true);

    public void OpenPopup(PanelNameID panelID) => OpenPanel(panelID, false, true);

    public void ClosePanel(PanelNameID _closePanel, bool removeFromHistory)
    {
        for (int i = 0; i < allGuiPanels.Count; i++)
        {
            var panel = allGuiPanels[i];
            if (panel.nameID != _closePanel)
            {
                continue;
            }

            Log.Info($"Close {_closePanel}");
            panel.HidePanel();
            currentPanel = GetLastFromHistory();
            if (removeFromHistory)
            {
                RemoveFromHistory(_closePanel);
            }
        }
    }

    public void ClosePanelSafe(PanelNameID _closePanel, bool removeFromHistory) => ClosePanel(_closePanel, removeFromHistory);

    public void ClosePanel(int panelID) => ClosePanel((PanelNameID)panelID, true);

    public void ClosePopup(int panelID) => ClosePanel((PanelNameID)panelID, false);

    public void ClosePopup(PanelNameID panelID) => ClosePanel(panelID, false);

    /// <summary>The back action: reopens the entry below the top without hiding anything.</summary>
    public void OpenLastPanel()
    {
        int n = panelHistory.Count;
        if (n >= 2)
        {
            var previous = panelHistory[n - 2];
            panelHistory.RemoveAt(n - 1);
            OpenPanel(previous, false, false);
            return;
        }

        OpenPanel(PanelNameID.Menu, false, false);
        if (n == 1)
        {
            panelHistory.Clear();
        }
    }

    public PanelNameID GetLastFromHistory()
    {
        int n = panelHistory.Count;
        return n switch
        {
            0 => PanelNameID.Menu,
            1 => panelHistory[0],
            _ => panelHistory[n - 2],
        };
    }

    private void ClosePanelBut(PanelNameID panelID)
    {
        for (int i = 0; i < allGuiPanels.Count; i++)
        {
            var panel = allGuiPanels[i];
            // A panel still fading in is not visible yet and is left alone.
            if (panel.nameID != panelID && panel.isPanelVisible)
            {
                Log.Info($"Close {panel.nameID}");
                panel.HidePanel();
            }
        }
    }

    private void AddToHistory(PanelNameID openPanel)
    {
        if (openPanel == PanelNameID.Menu)
        {
            panelHistory.Clear();
        }

        panelHistory.Add(openPanel);
    }

    private void RemoveFromHistory(PanelNameID closePanel)
    {
        int n = panelHistory.Count;
        if (n > 0 && panelHistory[n - 1] == closePanel)
        {
            panelHistory.RemoveAt(n - 1);
        }
    }
}
