using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring.Autoplay;

/// <summary>
/// Plays the game through its screens the way a player does: it moves the pointer over a button, presses on
/// one frame and releases on the next, so every click goes through the event system's hit test and the
/// buttons' own gating. Call <see cref="BeforeFrame"/> before each engine frame and <see cref="AfterFrame"/>
/// after it; finished levels collect in <see cref="Results"/>.
/// </summary>
public sealed class AutoplayBot
{
    // Heals come first when the castle is below this share of its maximum.
    private const float HealBelow = 0.6f;

    // The greedy preference. A volley's damage is the product of towers, fire rate, projectiles per shot,
    // damage and the front-arrow multiplier, so the steps that double a factor come first; reach and the
    // castle's maximum only matter once the damage is there.
    private static readonly SkillType[] GreedyOrder =
    {
        SkillType.Multishot, SkillType.FrontArrow, SkillType.Damage, SkillType.Towers, SkillType.Firerate,
        SkillType.MaxHealth, SkillType.Range, SkillType.Barricade, SkillType.Blaze, SkillType.Shockwave,
        SkillType.Freeze, SkillType.Health,
    };

    private readonly GuiScreens gui;
    private readonly AutoplayPolicy policy;
    private readonly List<AutoplayLevelResult> results = new();
    private readonly List<GUISkillButton> ready = new(3);

    private Button? pressed;
    private Vector2 pointer;
    private GameState lastState = (GameState)(-1);
    private bool inLevel;
    private double levelStart;
    private int levelNumber;
    private int world;
    private int skillsPicked;
    private LevelSO? levelSO;

    public AutoplayBot(GuiScreens gui, AutoplayPolicy policy)
    {
        this.gui = gui;
        this.policy = policy;
    }

    public IReadOnlyList<AutoplayLevelResult> Results => results;

    /// <summary>Raised on the frame a level's play begins, with its level number.</summary>
    public event Action<int>? LevelStarted;

    /// <summary>Game seconds the current level has run, or 0 between levels.</summary>
    public float CurrentLevelSeconds => inLevel ? (float)(Time.GameTime - levelStart) : 0f;

    /// <summary>Feeds the pointer for the coming frame: the release of last frame's press, or a new press.</summary>
    public void BeforeFrame()
    {
        if (pressed != null)
        {
            Input.SetPointer(pointer, false);
            pressed = null;
            return;
        }

        var gm = GameManager.instance;
        switch (gm.GameState)
        {
            case GameState.Menu:
                TryPress(gui.TapToStart);
                break;
            case GameState.GameOverWin:
                TryPress(gui.ContinueButton);
                break;
            case GameState.GameOverLose:
                TryPress(gui.RestartButton);
                break;
            case GameState.Gameplay:
                var pick = ChooseSkill();
                if (pick != null && TryPress(pick.GetComponent<Button>()))
                {
                    skillsPicked++;
                }

                break;
        }
    }

    /// <summary>Watches the game state after a frame and books a level when it ends.</summary>
    public void AfterFrame()
    {
        var gm = GameManager.instance;
        var state = gm.GameState;
        if (state == lastState)
        {
            return;
        }

        lastState = state;
        if (state == GameState.Gameplay && !inLevel)
        {
            inLevel = true;
            levelStart = Time.GameTime;
            levelNumber = gm.Progress.GUILevel;
            // The world change, if due, has run by now: this is the world the level is played in.
            world = gm.Progress.currentEnviro + 1;
            skillsPicked = 0;
            levelSO = LevelManager.instance.CurrentLevelSO;
            LevelStarted?.Invoke(levelNumber);
        }
        else if ((state == GameState.GameOverWin || state == GameState.GameOverLose) && inLevel)
        {
            inLevel = false;
            int enemies = 0;
            if (levelSO != null)
            {
                foreach (var w in levelSO.AllWaves)
                {
                    enemies += w.WaveCount;
                }
            }

            var castle = Castle.instance;
            results.Add(new AutoplayLevelResult(
                levelNumber,
                world,
                ListOf(levelSO),
                levelSO?.AssetPath ?? "",
                enemies,
                state == GameState.GameOverWin,
                (float)(Time.GameTime - levelStart),
                castle.CurrentHP,
                castle.CurrentMaxHP,
                skillsPicked));
        }
    }

    private GUISkillButton? ChooseSkill()
    {
        if (policy == AutoplayPolicy.None)
        {
            return null;
        }

        if (policy == AutoplayPolicy.Random)
        {
            ready.Clear();
            var offered = gui.Columns;
            for (int i = 0; i < offered.Count; i++)
            {
                var column = offered[i];
                if (column.IsAlive() && column.IsReady && column.currentSkill != null)
                {
                    ready.Add(column);
                }
            }

            // The game's own generator: the run replays from its seed alone.
            return ready.Count == 0 ? null : ready[Rng.Range(0, ready.Count)];
        }

        // Greedy looks at all three offers, loaded or not, and waits for the one it wants most.
        GUISkillButton? best = null;
        int bestRank = int.MaxValue;

        // Indexed, not foreach: an interface's enumerator is an allocation every frame of play.
        var columns = gui.Columns;
        for (int i = 0; i < columns.Count; i++)
        {
            var column = columns[i];
            if (!column.IsAlive() || column.currentSkill == null || !(column.IsReady || column.IsLoading))
            {
                continue;
            }

            int rank = GreedyRank(column.currentSkill);
            if (rank < bestRank)
            {
                bestRank = rank;
                best = column;
            }
        }

        return best != null && best.IsReady ? best : null;
    }

    /// <summary>
    /// The greedy preference, lower is better: heal a hurt castle, then the upgrades in the order above, and
    /// never a pick that is already at its cap.
    /// </summary>
    private static int GreedyRank(SkillSO skill)
    {
        var castle = Castle.instance;
        if (skill.SkillType == SkillType.Health && castle.CurrentMaxHP > 0 && castle.CurrentHP < castle.CurrentMaxHP * HealBelow)
        {
            return -2;
        }

        int rank = Array.IndexOf(GreedyOrder, skill.SkillType);
        if (rank < 0)
        {
            rank = GreedyOrder.Length;
        }

        // A capped pick only recomputes the same value: worse than anything that still grows.
        return IsCapped(skill) ? rank + 100 : rank;
    }

    private static bool IsCapped(SkillSO skill)
    {
        if (skill.InfinityUpgrades)
        {
            return false;
        }

        int count = GameManager.instance.Progress.UpgradeCount(skill.SkillType);
        return count >= skill.MaxNumberOfUpgrades;
    }

    /// <summary>Presses <paramref name="button"/> if a pointer over its centre would reach it now.</summary>
    private bool TryPress(Button? button)
    {
        if (button == null || !button.IsAlive() || !button.IsInteractable() || !EventSystem.InputEnabled)
        {
            return false;
        }

        var rect = button.GetComponent<RectTransform>();
        if (rect == null)
        {
            return false;
        }

        var center = rect.WorldRect.Center;
        var at = new Vector2(center.X, Screen.Height - center.Y);
        if (!ReferenceEquals(EventSystem.ButtonAtPointer(at), button))
        {
            // Covered by something else (a fading panel, a popup): wait for the screen to settle.
            return false;
        }

        pointer = at;
        pressed = button;
        Input.SetPointer(pointer, true);
        return true;
    }

    private static string ListOf(LevelSO? level)
    {
        var config = LevelsConfiguration.instance;
        if (level == null || config == null)
        {
            return "";
        }

        if (config.AllLevels_1.Contains(level))
        {
            return "AllLevels_1";
        }

        if (config.AllLevels_2.Contains(level))
        {
            return "AllLevels_2";
        }

        return config.AllLevels_3.Contains(level) ? "AllLevels_3" : "";
    }
}
