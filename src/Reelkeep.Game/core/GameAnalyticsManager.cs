using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Hooks for the analytics service's own event calls. Not wired to any service: the level reports go through
/// <see cref="PublisherAnalytics"/>, and nothing calls these.
/// </summary>
public class GameAnalyticsManager : Behaviour
{
    public static GameAnalyticsManager? instance;

    static GameAnalyticsManager() => EngineReset.Register(static () => instance = null);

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

    protected override void OnApplicationPause(bool paused)
    {
    }

    public void GameStartEvent()
    {
    }

    public void GameEndEvent()
    {
    }

    public void LevelStartEvent(int level)
    {
    }

    public void LevelCompleteEvent(int level, int stars)
    {
    }

    public void LevelFailedEvent(int level)
    {
    }

    public void StageStartEvent(int level, string stage, string tower)
    {
    }

    public void StageCompleteEvent(int level, string stage, string tower, bool perfect)
    {
    }

    public void StageFailedEvent(int level, string stage, string tower)
    {
    }
}
