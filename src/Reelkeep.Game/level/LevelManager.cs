using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Holds the level chosen for the next play and hands it to the wave manager when play begins.</summary>
public class LevelManager : SingletonBehaviour<LevelManager>
{
    public LevelSO? CurrentLevelSO;
    private WaveManager? waveManager;

    [NonSerialized] private GameStateListener? stateListener;

    protected override void Awake() => waveManager = GetComponentInChildren<WaveManager>();

    protected override void OnEnable() => (stateListener ??= new(OnGameStateChanged)).Listen();

    protected override void OnDisable() => stateListener?.StopListening();

    public void LoadLevel(LevelSO levelSO) => CurrentLevelSO = levelSO;

    public void StartLevel()
    {
        Log.Info("StartLevel");
        waveManager!.StartWave(CurrentLevelSO!);
    }

    /// <summary>Kept as the game flow's tear-down hook; dead enemies and lost levels clean up elsewhere.</summary>
    public void ClearLevel()
    {
    }

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Gameplay)
        {
            StartLevel();
        }
    }
}
