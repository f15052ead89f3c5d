using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>The spine of the game: owns the game state and the player's progress.</summary>
public class GameManager : SingletonBehaviour<GameManager>
{
    public PlayerProgress Progress = new();
    private GameState _previousGameState = GameState.SplashScreen;
    private GameState _gameState = GameState.SplashScreen;
    public SceneObject? WinPartcleGO;
    public int PhysicsFrameCount;

    public GameState GameState => _gameState;

    public GameState PreviousGameState => _previousGameState;

    public void StartLevel()
    {
    }

    public void RestartLevel()
    {
    }

    public void GoToMenu()
    {
    }

    public void OnPostGameplay()
    {
    }

    public void OnLevelWin()
    {
    }

    public void OnLevelLose()
    {
    }

    public void UpdateProgress()
    {
    }
}
