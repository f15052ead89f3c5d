/*
 * Checks how GUISystem opens and closes panels by id, keeps panelHistory and currentPanel, and
 * logs each action. Panels register with the system on their own, so tests make the system first,
 * then the panels, and step a frame before using them. Most checks follow a call with no frame
 * between, which is why panels that must be seen closing use the Pop animation. Log capture
 * usually starts after that frame to keep registration messages out of the comparison.
 */
using Reelkeep.Engine;
using static Reelkeep.Game.PanelNameID;

namespace Reelkeep.Game.Tests.Gui;

public class GUISystemTests
{
    private static PanelNameID[] H(params PanelNameID[] ids) => ids;

    /// <summary>
    /// In the two close rows the current panel afterwards is the entry before the last of the
    /// starting history, whether or not anything was popped: Gameplay from Menu, Gameplay,
    /// GameoverWin, and Menu from Menu, Gameplay.
    /// </summary>
    public static TheoryData<string, PanelNameID[], string, PanelNameID[], PanelNameID, string> HistoryCases => new()
    {
        // name, history before, action, history after, currentPanel after, log lines ("|" between)
        { "menu resets the history", H(Menu, Gameplay, GameoverWin), "open Menu", H(Menu), Menu, "Open Menu" },
        { "same top is pushed again", H(Menu, Gameplay), "open Gameplay", H(Menu, Gameplay, Gameplay), Gameplay, "Open Gameplay" },
        { "back with two entries", H(Menu, Gameplay), "back", H(Menu), Menu, "Open Menu" },
        { "back with one entry empties", H(Menu), "back", H(), Menu, "Open Menu" },
        { "back with none stays empty", H(), "back", H(), Menu, "Open Menu" },
        { "close pops a matching top", H(Menu, Gameplay, GameoverWin), "close GameoverWin", H(Menu, Gameplay), Gameplay, "Close GameoverWin" },
        { "close keeps a history without it", H(Menu, Gameplay), "close Pause", H(Menu, Gameplay), Menu, "Close Pause" },
        { "popup hides the others, no history", H(Menu, Gameplay), "popup Pause", H(Menu, Gameplay), Pause, "Open Pause|Close Gameplay" },
        { "unregistered id is ignored", H(Menu, Gameplay), "open Settings", H(Menu, Gameplay), GameoverLose, "" },
    };

    [Theory]
    [MemberData(nameof(HistoryCases))]
    public void Panel_history(string name, PanelNameID[] before, string action, PanelNameID[] after, PanelNameID current, string log)
    {
        _ = name;
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var system = PanelFixture.System();
        var menu = PanelFixture.Panel(Menu);
        // Pop lets a close finish within the call, so the view can be checked below without
        // running a fade.
        var gameplay = PanelFixture.Panel(Gameplay, visible: true, anim: GUIPanelAnimType.Pop);
        PanelFixture.Panel(GameoverWin);
        // Made visible and then marked hidden by flag and alpha, Pause keeps an active view
        // object. It is therefore in a half-hidden state, not the fully inactive one, when the
        // action runs.
        var pause = PanelFixture.Panel(Pause, visible: true, type: PanelType.Popup, anim: GUIPanelAnimType.Pop);
        pause.isPanelVisible = false;
        pause.View().Alpha = 0f;
        run.Step();
        system.panelHistory.AddRange(before);
        // No panel with this id exists, so it works as a sentinel: if it is still there
        // afterwards, the action never touched currentPanel, as the unregistered id row expects.
        system.currentPanel = GameoverLose;
        Log.StartCapture();

        var parts = action.Split(' ');
        // The back action has no second word, so it falls to Menu here, a value its branch does
        // not use.
        var id = parts.Length > 1 ? Enum.Parse<PanelNameID>(parts[1]) : Menu;
        switch (parts[0])
        {
            case "open": system.OpenPanel(id, true, false); break;
            case "back": system.OpenLastPanel(); break;
            case "close": system.ClosePanel(id, true); break;
            case "popup": system.OpenPopup(id); break;
        }

        Assert.Equal(after, system.panelHistory);
        Assert.Equal(current, system.currentPanel);
        // Splitting an empty string gives an array with one empty entry, so the row that expects
        // no log lines needs an empty array of its own.
        Assert.Equal(log.Length == 0 ? Array.Empty<string>() : log.Split('|'), Log.CapturedMessages());
        if (action == "back")
        {
            // The back action shows the menu and hides nothing.
            Assert.True(menu.ViewActive());
            Assert.True(gameplay.ViewActive());
        }

        if (action == "popup Pause")
        {
            Assert.False(gameplay.ViewActive());
            Assert.True(pause.ViewActive());
        }
    }

    [Fact]
    public void Registration_is_once_per_panel_and_duplicate_ids_all_open()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var system = PanelFixture.System();
        Log.StartCapture();
        var a = PanelFixture.Panel(GameoverWin);
        var b = PanelFixture.Panel(GameoverWin);
        run.Step();
        // The panel has already registered by now, so this repeat report must add neither a list
        // entry nor a log line.
        system.ReportNewPanel(a);

        Assert.Equal(new[] { a, b }, system.allGuiPanels);
        Assert.Equal(new[] { "NewPanelReported: GameoverWin", "NewPanelReported: GameoverWin" }, Log.CapturedMessages());

        Log.StartCapture();
        system.OpenPanel(GameoverWin, true, false);
        Assert.Equal(new[] { "Open GameoverWin", "Open GameoverWin" }, Log.CapturedMessages());
        // History grows by one entry for each panel that matches the id, not by one for each call,
        // so two panels make two entries.
        Assert.Equal(H(GameoverWin, GameoverWin), system.panelHistory);
        Assert.True(a.ViewActive() && b.ViewActive());
    }

    [Fact]
    public void Opening_a_shown_panel_still_logs_sets_current_closes_others_and_pushes()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var system = PanelFixture.System();
        var gameplay = PanelFixture.Panel(Gameplay, visible: true);
        var win = PanelFixture.Panel(GameoverWin, visible: true, anim: GUIPanelAnimType.Pop);
        run.Step();
        Log.StartCapture();

        // The last argument asks for the other panels to be closed. Gameplay is already shown, so
        // nothing fades, but the log, history and current panel change as for any other opening,
        // with the open logged before the close.
        system.OpenPanel(Gameplay, true, true);

        Assert.Equal(new[] { "Open Gameplay", "Close GameoverWin" }, Log.CapturedMessages());
        Assert.Equal(Gameplay, system.currentPanel);
        Assert.Equal(H(Gameplay), system.panelHistory);
        Assert.Equal(1f, gameplay.View().Alpha);
        Assert.False(win.ViewActive());
    }

    [Fact]
    public void Back_key_follows_the_switch_as_it_was_at_creation()
    {
        using var run = new HeadlessRunner();
        var cfg = PanelFixture.Config();
        cfg.physicalBackButtonEnable = false;
        var system = PanelFixture.System();
        var menu = PanelFixture.Panel(Menu);
        run.Step();
        // Turning the switch on after the system was created comes too late: the key press below
        // is still ignored.
        cfg.physicalBackButtonEnable = true;

        Input.PressKey(KeyCode.Escape);
        run.Step();
        Assert.False(menu.ViewActive());

        // A system made while the switch is on answers the key.
        Input.ReleaseKey(KeyCode.Escape);
        using var run2 = new HeadlessRunner();
        PanelFixture.Config();
        var system2 = PanelFixture.System();
        var menu2 = PanelFixture.Panel(Menu);
        run2.Step();
        system2.panelHistory.AddRange(H(Menu, Gameplay));
        Input.PressKey(KeyCode.Escape);
        run2.Step();
        Assert.True(menu2.ViewActive());
        // Back dropped the top entry, Gameplay, and opened the one beneath it.
        Assert.Equal(H(Menu), system2.panelHistory);
        _ = system;
    }

    [Fact]
    public void A_second_system_removes_itself()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var first = PanelFixture.System();
        var second = PanelFixture.System();
        // The duplicate is checked after a frame has run, and the first system must still be the
        // shared instance.
        run.Step();
        Assert.Same(first, GUISystem.instance);
        Assert.True(second.IsDestroyed);
    }
}
