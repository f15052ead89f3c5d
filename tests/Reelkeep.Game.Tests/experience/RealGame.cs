using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Experience;

/// <summary>The shipped game on its real content, with the few moves these tests make as a player.</summary>
internal sealed class RealGame
{
    public readonly HeadlessRunner Run;
    public readonly GameScene Scene;

    public RealGame(HeadlessRunner run, Action<PlayerProgress>? progress = null)
    {
        Run = run;
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Scene = GameScene.Build();
        progress?.Invoke(GameManager.instance.Progress);
        run.Step(2);
        Assert.Equal(GameState.Menu, Game.GameState);
    }

    public GameManager Game => Scene.GameManager;

    public GuiScreens Gui => Scene.Gui;

    public GUIGameplayController Hud => Scene.Gui.Hud;

    public PlayerProgress Progress => Game.Progress;

    /// <summary>Starts the level and runs until the reels have stopped on their first offers.</summary>
    public void StartLevel()
    {
        Game.StartLevel();
        WaitForOffers();
    }

    /// <summary>After a loss, as a player does it: waits for the lose screen and presses its main button.</summary>
    public void Restart()
    {
        Assert.True(Run.RunUntil(() => Reachable(Gui.RestartButton), 5f));
        Click(Gui.RestartButton);
        WaitForOffers();
    }

    private void WaitForOffers()
    {
        Assert.True(Run.RunUntil(() => Game.GameState == GameState.Gameplay, 5f));
        // The reels stop about 1.3 s after the level begins.
        Run.StepSeconds(0.5f);
        Assert.True(Run.RunUntil(() => Gui.SlotMachine.SlotCG!.Interactable, 5f));
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/>, one frame each.</summary>
    public void Click(Button button)
    {
        var c = button.GetComponent<RectTransform>()!.WorldRect.Center;
        var pointer = new Vector2(c.X, Screen.Height - c.Y);
        Input.SetPointer(pointer, true);
        Run.Step();
        Input.SetPointer(pointer, false);
        Run.Step();
    }

    /// <summary>Waits for an offered card to be ready and clicks it; the skill it offered.</summary>
    public SkillSO PickAny()
    {
        GUISkillButton? ready = null;
        bool found = Run.RunUntil(() => (ready = Gui.Columns.FirstOrDefault(c => c.IsReady && Reachable(c.GetComponent<Button>()!))) != null, 15f);
        Assert.True(found);
        var skill = ready!.currentSkill!;
        int before = InventoryTotal;
        Click(ready.GetComponent<Button>()!);
        Assert.Equal(before + 1, InventoryTotal);
        return skill;
    }

    /// <summary>Whether a click at the button's centre would reach it now (no fading screen over it, input on).</summary>
    public static bool Reachable(Button button)
    {
        var c = button.GetComponent<RectTransform>()!.WorldRect.Center;
        return EventSystem.InputEnabled && button.IsInteractable()
            && ReferenceEquals(EventSystem.ButtonAtPointer(new Vector2(c.X, Screen.Height - c.Y)), button);
    }

    public bool Ended => Game.GameState is GameState.GameOverWin or GameState.GameOverLose;

    public int InventoryTotal => Hud.allSkillSlots.Take(Hud.VisibleSlots).Sum(s => s.SkillCount);

    public static void SetCounter(PlayerProgress p, SkillType type, int value)
    {
        switch (type)
        {
            case SkillType.Range: p.RangeUpgades = value; break;
            case SkillType.Firerate: p.FirerateUpgades = value; break;
            case SkillType.Damage: p.DamageUpgades = value; break;
            case SkillType.Towers: p.TowersUpgrades = value; break;
            case SkillType.Multishot: p.MultishotUpgades = value; break;
            case SkillType.FrontArrow: p.FrontArrowsUpgrades = value; break;
            case SkillType.Health: p.HealthUpgades = value; break;
            case SkillType.MaxHealth: p.MaxHealthUpgrades = value; break;
        }
    }

    public static SkillSO AssetOf(SkillType type)
    {
        var c = SkillConfiguration.instance;
        return type switch
        {
            SkillType.Range => c.RangeSkillSO,
            SkillType.Firerate => c.FirerateSkillSO,
            SkillType.Damage => c.DamageSkillSO,
            SkillType.Towers => c.TowerSkillSO,
            SkillType.Multishot => c.MultishotSkillSO,
            SkillType.FrontArrow => c.FrontArrowSkillSO,
            SkillType.Health => c.HealthSkillSO,
            _ => c.MaxHealthSkillSO,
        };
    }
}
