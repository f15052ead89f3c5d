using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Flow;

/// <summary>
/// The real scene on the real content, with an optional save written before it wakes, played through keys
/// and pointer clicks. Records every announced state and what the player can see.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    public readonly HeadlessRunner Run;
    public readonly GameScene Scene;
    public readonly List<GameState> Announced = new();

    public FlowScene(PlayerProgress? save = null)
    {
        Run = new HeadlessRunner(frameTime: 1f / 30f);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (save != null)
        {
            PlayerProgressHelper.SavePlayerProgress(save);
        }

        Log.StartCapture();
        Scene = GameScene.Build();
        Messenger<GameState, GameState>.AddListener(Message.PreGameStateChange, (next, _) => Announced.Add(next));
        Run.Step(2);
        Settle();
    }

    /// <summary>
    /// A save strong enough to win any level without a pick, the swarm at a finale's end included: every
    /// upgrade at its limit and a damage far beyond what the levels need.
    /// </summary>
    public static PlayerProgress Strong(int level = 0) =>
        new()
        {
            Level = level,
            currentEnviro = level / 3,
            DamageUpgades = 30,
            FirerateUpgades = 10,
            TowersUpgrades = 5,
            RangeUpgades = 10,
            MultishotUpgades = 1,
            FrontArrowsUpgrades = 1,
            MaxHealthUpgrades = 8,
        };

    public GuiScreens Gui => Scene.Gui;

    public GameManager Game => GameManager.instance;

    public PlayerProgress Progress => Game.Progress;

    public PlayerProgress Saved => PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

    public int Upgrades => Progress.RangeUpgades + Progress.FirerateUpgades + Progress.DamageUpgades + Progress.TowersUpgrades
        + Progress.MultishotUpgades + Progress.FrontArrowsUpgrades + Progress.HealthUpgades + Progress.MaxHealthUpgrades;

    public int WorldChanges => Log.CapturedMessages(LogLevel.Info).Count(m => m == "ChangeWorld");

    /// <summary>Long enough for any fade and input delay to end (0.7 s each by default).</summary>
    public void Settle(float seconds = 1.6f) => Run.StepSeconds(seconds);

    public void Press(KeyCode key)
    {
        Input.PressKey(key);
        Run.Step();
        Input.ReleaseKey(key);
        Run.Step();
    }

    /// <summary>Pointer down and up over the middle of the button, a frame apart.</summary>
    public void Click(Button button)
    {
        var c = button.GetComponent<RectTransform>()!.WorldRect.Center;
        var pointer = new Vector2(c.X, Screen.Height - c.Y);
        Input.SetPointer(pointer, true);
        Run.Step();
        Input.SetPointer(pointer, false);
        Run.Step();
        Input.SetPointer(new Vector2(-1, -1), false);
    }

    /// <summary>Space on the menu, then until the level is in play and its HUD has faded in.</summary>
    public void StartPlay()
    {
        Press(KeyCode.Space);
        Assert.True(Run.RunUntil(() => Game.GameState == GameState.Gameplay, 10f), "the level did not start");
        Settle();
    }

    public void WinLevel()
    {
        Assert.True(Run.RunUntil(() => Game.GameState is GameState.GameOverWin or GameState.GameOverLose, 300f));
        Assert.Equal(GameState.GameOverWin, Game.GameState);
        Settle();
    }

    /// <summary>The castle's own damage path: down to 0, then the next hit ends the level.</summary>
    public void Lose()
    {
        var castle = Reelkeep.Game.Castle.instance;
        castle.TakeDamage(castle.CurrentHP);
        castle.TakeDamage(1);
        Assert.Equal(GameState.GameOverLose, Game.GameState);
    }

    public bool ColumnReady(int column) => Gui.Columns[column].GetComponent<Button>()!.IsInteractable();

    /// <summary>The panels the player sees: view switched on and not faded out.</summary>
    public PanelNameID[] Shown => Gui.Panels
        .Where(p => View(p.Value) is { } v && v.SceneObject.ActiveInHierarchy && v.Alpha > 0.01f)
        .Select(p => p.Key)
        .OrderBy(id => id)
        .ToArray();

    private static CanvasGroup? View(GUIPanel panel) => panel.GetComponentInChildren<CanvasGroup>(includeInactive: true);

    public string[] Errors => Log.CapturedMessages(LogLevel.Error).ToArray();

    public void Dispose() => Run.Dispose();
}
