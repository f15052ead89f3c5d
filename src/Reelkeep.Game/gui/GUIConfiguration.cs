using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Timings and switches of the user interface.</summary>
public class GUIConfiguration : Configuration
{
    private static GUIConfiguration? _instance;

    static GUIConfiguration() => EngineReset.Register(static () => _instance = null);

    public float CoinAnimTime = 1f;
    public float winPanelDelay = 1.5f;
    public float winPanelWithExplosivesDelay = 1.5f;
    public bool GuiVisible = true;
    public bool DebugGuiVisible = false;
    public string privacyPolicyURL = "https://reelkeep.example/privacy";
    public bool physicalBackButtonEnable = true;
    public float showScreenTime = 0.7f;
    public float hideScreenTime = 0.7f;
    public float showPopupTime = 0.7f;
    public float hidePopusTime = 0.7f;

    /// <summary>The shipped asset; a run without one (a bare test scene) gets the defaults of a new asset.</summary>
    public static GUIConfiguration instance
    {
        get => _instance ??= Load<GUIConfiguration>() ?? new GUIConfiguration();
        set => _instance = value;
    }

    /// <summary>Hook for a change of <see cref="GuiVisible"/> made while the game runs.</summary>
    public void OnGuiVisibleValueChanged()
    {
        Log.Info("OnGuiVisibleValueChanged");
        GUIManager.instance?.OnGUIChangeVisibility();
    }
}
