using System.Collections;
using System.Globalization;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The spine of the game: owns the game state and the player's progress, starts and ends levels, and saves
/// the progress on a win, on pause and on quit. Every state change is announced on the event bus as
/// "PreGameStateChange" (while <see cref="GameState"/> still reads the old state) and then
/// "PostGameStateChange", both with (new state, previous state).
/// </summary>
public class GameManager : SingletonBehaviour<GameManager>
{
    public PlayerProgress Progress = new();
    private GameState _previousGameState = GameState.SplashScreen;
    private GameState _gameState = GameState.SplashScreen;
    public SceneObject? WinPartcleGO;
    public int PhysicsFrameCount;
    private bool firstOnAppStart = true;

    // True from a level start until the level is in play: a second start meanwhile is refused.
    [NonSerialized] private bool levelStarting;

    public GameState GameState
    {
        get => _gameState;
        private set
        {
            _previousGameState = _gameState;
            Messenger<GameState, GameState>.Broadcast(Message.PreGameStateChange, value, _previousGameState);
            _gameState = value;
            Messenger<GameState, GameState>.Broadcast(Message.PostGameStateChange, value, _previousGameState);
        }
    }

    public GameState PreviousGameState => _previousGameState;

    protected override void Awake()
    {
        if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }

        Progress = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Progress.FillData();
        Time.TargetFrameRate = 60;
        SceneObject.KeepAcrossSceneLoads = true;
        SetWinParticles(false);
    }

    protected override void Start()
    {
        SkillManager.instance.CalculateAllCurrentParamteres();

        // The very first announcement reads (Menu, Menu): listeners see no state before the menu.
        _gameState = GameState.Menu;
        GameState = GameState.Menu;
        PhysicsFrameCount = 0;
        LoadLevel();
    }

    protected override void FixedUpdate() => PhysicsFrameCount++;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnQuitTimeSave();
            UpdateProgress();
        }
    }

    protected override void OnApplicationQuit()
    {
        OnQuitTimeSave();
        UpdateProgress();
    }

    public void StartLevel() => TryStartLevel();

    public void RestartLevel() => TryStartLevel();

    /// <summary>
    /// Starts the level-start routine unless a level is already starting or in play: every button, key and
    /// screen goes through here, so one press can never start a level twice.
    /// </summary>
    public bool TryStartLevel()
    {
        if (levelStarting || _gameState is GameState.PreGameplay or GameState.Gameplay or GameState.PostGameplay)
        {
            Log.Info($"StartLevel refused: a level is already {(_gameState == GameState.Gameplay ? "in play" : "starting")}");
            return false;
        }

        levelStarting = true;
        StartCoroutine(StartLevelRoutine());
        return true;
    }

    /// <summary>
    /// Back to the menu, at once. A level in play is abandoned: its waves stop and its enemies go before the
    /// state leaves play, so the empty field is never taken for a win; nothing is saved and nothing counts
    /// as won or lost. Refused while a level is starting.
    /// </summary>
    public void GoToMenu()
    {
        switch (_gameState)
        {
            case GameState.Menu:
                return;
            case GameState.PreGameplay:
                Log.Info("GoToMenu refused: a level is starting");
                return;
            case GameState.Gameplay:
                AbandonLevel();
                break;
        }

        // The celebration of a win stays on the win screen.
        SetWinParticles(false);
        GameState = GameState.Menu;
    }

    private void AbandonLevel()
    {
        WaveManager.instance.DestroyAllEnemies();
        // The towers stop and the castle keeps the hit points it has: leaving does not heal it.
        GameState = GameState.PostGameplay;
        Log.Info("Level abandoned: " + Progress.Level.ToString(CultureInfo.InvariantCulture));
    }

    public void OnPostGameplay() => GameState = GameState.PostGameplay;

    /// <summary>
    /// The one level-start routine: first start after launch, next level and restart alike. The screens'
    /// buttons start it on the <see cref="GameManager"/> instance. The first step runs inside the call that
    /// starts it.
    /// </summary>
    public IEnumerator StartLevelRoutine()
    {
        levelStarting = true;
        GameState = GameState.PreGameplay;
        SetWinParticles(false);

        // The world changes once, when the player first plays a level of the next world; a retry of that
        // level, or a start after a relaunch, finds the stored world already caught up.
        if (IsWorldChangeDue())
        {
            var world = WorldManager.instance;
            world.ChangeWorld();
            yield return new WaitForSeconds(world.sumAnimTime);
        }
        else
        {
            yield return WaitForEndOfFrame.Instance;
        }

        if (firstOnAppStart)
        {
            // The level chosen on the first frame is the one played.
            firstOnAppStart = false;
        }
        else
        {
            LevelManager.instance.ClearLevel();
            yield return WaitForEndOfFrame.Instance;
            LoadLevel();
            yield return WaitForEndOfFrame.Instance;
        }

        levelStarting = false;
        GameState = GameState.Gameplay;
        Progress.globalLevelDoneCount++;
        PublisherAnalytics.Sdk.LevelStart(Progress.Level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Whether the level about to be played lies in a later world than the one shown: its world is the level
    /// number divided by the world length, and the stored counter holds how many world changes were made.
    /// A world length that is not positive is read as "one world forever" rather than a division by zero.
    /// </summary>
    private bool IsWorldChangeDue()
    {
        int n = GameplayConfiguration.instance.NumberOfLevelsToNewWorld;
        return n > 0 && Progress.Level / n > Progress.currentEnviro;
    }

    public void OnLevelWin()
    {
        if (_gameState != GameState.Gameplay)
        {
            return;
        }

        GameState = GameState.PostGameplay;
        SetWinParticles(true);
        Progress.Level++;
        UpdateProgress();
        string level = Progress.Level.ToString(CultureInfo.InvariantCulture);
        Log.Info("OnGameFinished: true, 1  " + level);
        PublisherAnalytics.Sdk.LevelEnd(true, 1f, level, null);
        GameState = GameState.GameOverWin;
    }

    public void OnLevelLose()
    {
        if (_gameState != GameState.Gameplay)
        {
            return;
        }

        WaveManager.instance.DestroyAllEnemies();
        GameState = GameState.PostGameplay;
        string level = Progress.Level.ToString(CultureInfo.InvariantCulture);
        Log.Info("OnGameFinished: false, 0  " + level);
        PublisherAnalytics.Sdk.LevelEnd(false, 0f, level, null);
        GameState = GameState.GameOverLose;
    }

    /// <summary>
    /// Saves the progress. A save that cannot be written (disk full, the folder unwritable) leaves the old file
    /// as it was and the game going: the player is told once, every failure is logged, and the next save tries again.
    /// </summary>
    public void UpdateProgress() => PlayerProgressHelper.TrySavePlayerProgress(Progress, out _);

    /// <summary>Level lists by the level number modulo 3 (fixed, whatever the world length), then one at random.</summary>
    private void LoadLevel()
    {
        var levels = LevelsConfiguration.instance;
        var list = (Progress.Level % 3) switch
        {
            0 => levels.AllLevels_1,
            1 => levels.AllLevels_2,
            _ => levels.AllLevels_3,
        };

        LevelManager.instance.LoadLevel(list.RandomElement());
    }

    private void OnQuitTimeSave() => Progress.appQuitTime = (Time.LocalNow - DateTime.MinValue).TotalMinutes;

    private void SetWinParticles(bool on)
    {
        if (WinPartcleGO.IsAlive())
        {
            WinPartcleGO.SetActive(on);
        }
    }
}
