using Reelkeep.Engine;
using static Reelkeep.Game.PanelNameID;

namespace Reelkeep.Game.Tests.Flow;

/// <summary>
/// Every place the player can stand (game state and open popup) against every key the game reads: what the
/// key does, and that afterwards exactly one screen is on show and the state machine, the time scale and
/// the save agree with it.
/// </summary>
public class ScreenFlowTableTests
{
    private const string Menu_ = "menu", Settings_ = "settings", WorldChange = "world change", Play = "play",
        Paused = "paused", Won = "won", Lost = "lost";

    private static readonly Dictionary<string, KeyCode> Keys = new()
    {
        ["Esc"] = KeyCode.Escape,
        ["Space"] = KeyCode.Space,
        ["Enter"] = KeyCode.Enter,
        ["P"] = KeyCode.P,
        ["1"] = KeyCode.Alpha1,
        ["2"] = KeyCode.Alpha2,
        ["3"] = KeyCode.Alpha3,
    };

    // Where the player stands, the keys pressed in turn, then the state and the one screen shown, and the picks made.
    public static TheoryData<string, string, GameState, PanelNameID, int> Cases => new()
    {
        { Menu_, "Esc", GameState.Menu, Menu, 0 },
        { Menu_, "Esc,Esc,Esc", GameState.Menu, Menu, 0 },
        { Menu_, "Space", GameState.Gameplay, Gameplay, 0 },
        { Menu_, "Enter", GameState.Gameplay, Gameplay, 0 },
        { Menu_, "P", GameState.Menu, Menu, 0 },
        { Menu_, "1", GameState.Menu, Menu, 0 },

        { Settings_, "Esc", GameState.Menu, Menu, 0 },
        { Settings_, "Esc,Esc", GameState.Menu, Menu, 0 },
        { Settings_, "Space", GameState.Menu, Menu, 0 },
        { Settings_, "P", GameState.Menu, Settings, 0 },
        { Settings_, "1", GameState.Menu, Settings, 0 },

        // The world change before a level: nothing can pause, pick or start a second level.
        { WorldChange, "Esc", GameState.Gameplay, Gameplay, 0 },
        { WorldChange, "Esc,Space", GameState.Gameplay, Gameplay, 0 },
        { WorldChange, "P", GameState.Gameplay, Gameplay, 0 },
        { WorldChange, "1,2,3", GameState.Gameplay, Gameplay, 0 },

        { Play, "Esc", GameState.Gameplay, Pause, 0 },
        { Play, "Esc,Space", GameState.Gameplay, Gameplay, 0 },
        { Play, "Esc,Esc", GameState.Gameplay, Gameplay, 0 },
        { Play, "Space", GameState.Gameplay, Gameplay, 0 },
        { Play, "P", GameState.Gameplay, Pause, 0 },
        { Play, "1", GameState.Gameplay, Gameplay, 1 },
        { Play, "2", GameState.Gameplay, Gameplay, 1 },
        { Play, "3", GameState.Gameplay, Gameplay, 1 },

        { Paused, "Esc", GameState.Gameplay, Gameplay, 0 },
        { Paused, "Space", GameState.Gameplay, Gameplay, 0 },
        { Paused, "Enter", GameState.Gameplay, Gameplay, 0 },
        { Paused, "P", GameState.Gameplay, Gameplay, 0 },
        { Paused, "1,2,3", GameState.Gameplay, Pause, 0 },

        { Won, "Esc", GameState.Menu, Menu, 0 },
        { Won, "Esc,1,Esc", GameState.Menu, Menu, 0 },
        { Won, "Space", GameState.Gameplay, Gameplay, 0 },
        { Won, "P", GameState.GameOverWin, GameoverWin, 0 },
        { Won, "1,2,3", GameState.GameOverWin, GameoverWin, 0 },

        { Lost, "Esc", GameState.Menu, Menu, 0 },
        { Lost, "Esc,Space", GameState.Gameplay, Gameplay, 0 },
        { Lost, "Enter", GameState.Gameplay, Gameplay, 0 },
        { Lost, "P", GameState.GameOverLose, GameoverLose, 0 },
        { Lost, "1,2,3", GameState.GameOverLose, GameoverLose, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_on_every_screen(string place, string keys, GameState state, PanelNameID shown, int picks)
    {
        using var f = Stand(place, out int level);
        int upgrades = f.Upgrades;
        int starts = f.Announced.Count(s => s == GameState.Gameplay);

        foreach (var key in keys.Split(','))
        {
            f.Press(Keys[key]);
            f.Settle();
        }

        if (state == GameState.Gameplay)
        {
            Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Gameplay, f.Scene.WorldManager.sumAnimTime + 1f));
            f.Settle();
        }

        Assert.Equal(state, f.Game.GameState);
        Assert.Equal(new[] { shown }, f.Shown);
        Assert.Equal(shown == Pause ? 0f : 1f, Time.TimeScale);
        Assert.Equal(picks, f.Upgrades - upgrades);

        // A level is started once per press that should start one, and never by anything else.
        // (The world change's own start reaches play after the keys.)
        bool started = (place is Menu_ or Won or Lost && state == GameState.Gameplay) || place == WorldChange;
        Assert.Equal(starts + (started ? 1 : 0), f.Announced.Count(s => s == GameState.Gameplay));

        // Nothing here wins or loses a level: the level number and the save stay where they were.
        Assert.Equal(level, f.Progress.Level);
        Assert.Equal(level, f.Saved.Level);
        Assert.Empty(f.Errors);
    }

    /// <summary>A fresh scene with the player at <paramref name="place"/>; <paramref name="level"/> is the level number there.</summary>
    private static FlowScene Stand(string place, out int level)
    {
        // Only a win needs the strong castle; elsewhere no skill is at its limit, so every pick counts.
        var f = place switch
        {
            WorldChange => new FlowScene(FlowScene.Strong(level: 2)),
            Won => new FlowScene(FlowScene.Strong()),
            _ => new FlowScene(),
        };
        switch (place)
        {
            case Settings_:
                f.Click(f.Gui.SettingsButton);
                f.Settle();
                break;
            case WorldChange:
                f.StartPlay();
                f.WinLevel();
                f.Press(KeyCode.Space);
                f.Run.StepSeconds(1f);
                Assert.Equal(GameState.PreGameplay, f.Game.GameState);
                break;
            case Play:
                f.StartPlay();
                Assert.True(f.Run.RunUntil(() => f.ColumnReady(0) && f.ColumnReady(1) && f.ColumnReady(2), 20f));
                break;
            case Paused:
                f.StartPlay();
                Assert.True(f.Run.RunUntil(() => f.ColumnReady(0) && f.ColumnReady(1) && f.ColumnReady(2), 20f));
                f.Press(KeyCode.P);
                f.Settle();
                Assert.Equal(0f, Time.TimeScale);
                break;
            case Won:
                f.StartPlay();
                f.WinLevel();
                break;
            case Lost:
                f.StartPlay();
                f.Lose();
                f.Settle();
                break;
        }

        level = f.Progress.Level;
        return f;
    }
}
