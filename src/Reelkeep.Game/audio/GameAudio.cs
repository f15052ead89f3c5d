using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The game's sounds in the scene: the game's code reports what happened through the static calls here, and
/// this component decides through its <see cref="SoundBoard"/> what is heard. It follows the game state
/// (level start, win and lose stings), the world shown (its music loop), the pause and the player's sound
/// settings, and the keys M and N mute music and effects. Without a sound table it stays silent.
/// </summary>
public class GameAudio : Behaviour
{
    private static GameAudio? active;

    static GameAudio() => EngineReset.Register(static () => active = null);

    private int settingsVersion = -1;
    private bool settingsAdopted;
    [NonSerialized] private GameStateListener? stateListener;
    [NonSerialized] private Action<Button>? onClick;

    /// <summary>The record whose musicOn, sfxOn and world this follows; the game manager's when left empty.</summary>
    [SharedReference]
    public PlayerProgress? Progress;

    public SoundBoard? Board { get; private set; }

    /// <summary>The component playing now, or null.</summary>
    public static GameAudio? Active => active;

    // ---- What the game reports ----------------------------------------------------------------------

    public static void Play(SoundId id) => active?.PlayNow(id, 0f);

    /// <summary>A sound from a place on the battlefield, panned to where it shows on the screen.</summary>
    public static void Play(SoundId id, Vector3 at) => active?.PlayAt(id, at, Time.RealtimeSinceStartup);

    public static void PlayDeath(EnemyClass enemyClass, Vector3 at) => Play(
        enemyClass switch
        {
            EnemyClass.Heavy => SoundId.DeathHeavy,
            EnemyClass.Quick => SoundId.DeathQuick,
            _ => SoundId.DeathMedium,
        },
        at);

    /// <summary>Pan of a world point: its place across the screen, -1 at the left edge to 1 at the right.</summary>
    public static float PanOf(Vector3 at)
    {
        var camera = Camera.Main;
        if (camera == null || Screen.Width <= 0)
        {
            return 0f;
        }

        var s = camera.WorldToScreenPoint(at);
        return s.Z <= 0f ? 0f : Math.Clamp(s.X / Screen.Width * 2f - 1f, -1f, 1f);
    }

    // ---- Lifecycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (SoundConfiguration.instance is { } table)
        {
            Board = new SoundBoard(table, Audio.Output);
        }
    }

    protected override void OnEnable()
    {
        active = this;
        onClick ??= OnButtonClick;
        (stateListener ??= new(OnGameStatePreChange)).Listen();
        Button.AnyClick = onClick;
    }

    protected override void OnDisable()
    {
        if (active == this)
        {
            active = null;
        }

        stateListener?.StopListening();

        if (ReferenceEquals(Button.AnyClick, onClick))
        {
            Button.AnyClick = null;
        }
    }

    protected override void Start() => Progress ??= GameManager.instance.Progress;

    protected override void Update() => Tick();

    /// <summary>The work of one frame: keys, settings, the pause and the world's loop.</summary>
    internal void Tick()
    {
        var board = Board;
        if (board == null || Progress == null)
        {
            return;
        }

        if (!settingsAdopted)
        {
            AdoptSavedMutes();
        }

        if (Input.GetKeyDown(KeyCode.M))
        {
            AudioSettings.MusicOn = !AudioSettings.MusicOn;
        }

        if (Input.GetKeyDown(KeyCode.N))
        {
            AudioSettings.EffectsOn = !AudioSettings.EffectsOn;
        }

        // Minus and plus step the master volume, on any screen.
        if (Input.GetKeyDown(KeyCode.Minus))
        {
            AudioSettings.MasterVolume = AudioSettings.Stepped(AudioSettings.MasterVolume, -1);
        }

        if (Input.GetKeyDown(KeyCode.Plus))
        {
            AudioSettings.MasterVolume = AudioSettings.Stepped(AudioSettings.MasterVolume, 1);
        }

        if (settingsVersion != AudioSettings.Version)
        {
            ApplySettings(board);
        }

        // The pause popup stops game time: the loop holds with it, and gameplay sounds are dropped.
        bool paused = Time.TimeScale == 0f;
        board.GamePaused = paused;
        board.Output.MusicPaused = paused;
        board.SetWorldIfChanged(Progress.currentEnviro);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Board != null)
        {
            Board.Output.Paused = paused;
        }
    }

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        var board = Board;
        if (board == null)
        {
            return;
        }

        double now = Time.RealtimeSinceStartup;
        switch (newGameState)
        {
            case GameState.Gameplay:
                board.Play(SoundId.LevelStart, 0f, now);
                break;
            case GameState.GameOverWin:
                board.Sting(SoundId.LevelWon, now);
                break;
            case GameState.GameOverLose:
                board.Sting(SoundId.LevelLost, now);
                break;
        }
    }

    private void PlayNow(SoundId id, float pan) => Board?.Play(id, pan, Time.RealtimeSinceStartup);

    internal void PlayAt(SoundId id, Vector3 at, double now)
    {
        if (Board != null)
        {
            Board.Play(id, PanOf(at), now);
        }
    }

    // The skill buttons have a sound of their own for the pick.
    private void OnButtonClick(Button button)
    {
        if (button.GetComponent<GUISkillButton>() == null)
        {
            PlayNow(SoundId.ButtonClick, 0f);
        }
    }

    /// <summary>Until the player first sets a mute, the flags stored in the save stand.</summary>
    private void AdoptSavedMutes()
    {
        settingsAdopted = true;
        var progress = Progress!;
        if (!AudioSettings.HasMusicOn && !progress.musicOn)
        {
            AudioSettings.MusicOn = false;
        }

        if (!AudioSettings.HasEffectsOn && !progress.sfxOn)
        {
            AudioSettings.EffectsOn = false;
        }
    }

    private void ApplySettings(SoundBoard board)
    {
        settingsVersion = AudioSettings.Version;
        board.SetVolumes(AudioSettings.MasterVolume, AudioSettings.MusicVolume, AudioSettings.EffectsVolume);
        board.EffectsOn = AudioSettings.EffectsOn;
        board.SetMusicOn(AudioSettings.MusicOn);

        // The save's flags follow the settings.
        var progress = Progress!;
        progress.musicOn = board.MusicOn;
        progress.sfxOn = board.EffectsOn;
    }
}
