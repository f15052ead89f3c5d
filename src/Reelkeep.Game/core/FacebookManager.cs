using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Hooks for the social network. Nothing initialises the network or registers these handlers with it.</summary>
public class FacebookManager : Behaviour
{
    public static FacebookManager? instance;

    static FacebookManager() => EngineReset.Register(static () => instance = null);

    protected override void Awake()
    {
        if (instance.IsNullOrDestroyed())
        {
            instance = this;
        }
        else if (instance != this)
        {
            SceneObject.Destroy(this);
        }
    }

    protected override void Start()
    {
    }

    /// <summary>The network asks to hide the game (stop game time) or to show it again; one line either way.</summary>
    public void OnHideGame(bool isGameShown)
    {
        Log.Info("FACEBOOK: OnHideGame");
        Time.TimeScale = isGameShown ? 1f : 0f;
    }

    public void OnInitComplete()
    {
    }

    public void TutorialDoneEvent() => Log.Info("FACEBOOK: TutorialDoneEvent");

    public void TutorialDoneEvent(int lvl) => Log.Info("FACEBOOK: LevelDone");
}
