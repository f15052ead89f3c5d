/*
 * Checks how a GUIPanel shows, hides and takes input, by stepping a HeadlessRunner frame by frame
 * and reading the panel's view, its flags and its four events. PanelFixture.Config must run before
 * the panels are made, and its default gives all four fade times as 0.7 s. Assertions placed
 * straight after a call, with no step between, pin down what happens inside that call; those after
 * a step pin down what a fade or timer does later. Two further tests cover GUICanvasGroupAnimator
 * and GUIEventSystemLock, which follow the same pattern.
 */
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Gui;

public class GUIPanelTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Listens to all four events and returns the live list, so a test can compare it again after
    /// more frames and see both the order and any repeats.
    /// </summary>
    private static List<string> Record(GUIPanel p)
    {
        var events = new List<string>();
        p.PreShowEvent.AddListener(() => events.Add("PreShow"));
        p.PostShowEvent.AddListener(() => events.Add("PostShow"));
        p.PreHideEvent.AddListener(() => events.Add("PreHide"));
        p.PostHideEvent.AddListener(() => events.Add("PostHide"));
        return events;
    }

    /// <summary>Seconds of real frame time until the condition first holds.</summary>
    private static float TimeUntil(HeadlessRunner run, Func<bool> condition, float max = 5f)
    {
        double start = Time.RealtimeSinceStartup;
        // The assertion makes a timeout fail here, so a returned time belongs to a condition that
        // was met. It is accurate to about one frame, because the condition is polled as frames
        // run.
        Assert.True(run.RunUntil(condition, max));
        return (float)(Time.RealtimeSinceStartup - start);
    }

    [Fact]
    public void A_canvas_group_animator_activated_with_its_view_finds_it_and_fades_it()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config(0.5f);
        var root = new SceneObject("Part");
        // The root stays inactive until the child and its canvas group exist, so the animator's
        // activation step finds a finished hierarchy. The view is inactive by then as well, which
        // means the lookup has to include inactive children.
        root.SetActive(false);
        var view = new SceneObject("View");
        view.Transform.SetParent(root.Transform, false);
        var group = view.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<GUICanvasGroupAnimator>();
        view.SetActive(false);
        root.SetActive(true);
        Assert.Same(group, animator.viewCG);

        animator.OpenPanel(false);
        Assert.True(view.ActiveSelf);
        Assert.True(run.RunUntil(() => animator.isPanelVisible, 1f));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Show_on_a_fully_shown_panel_does_nothing_but_an_inactive_opaque_one_fades_in()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var shown = PanelFixture.Panel(PanelNameID.Menu, visible: true);
        // Serves as a marker: had ShowPanel scheduled its usual input switch, this would be true
        // again after the one second run below.
        shown.View().Interactable = false;
        var shownEvents = Record(shown);
        var hidden = PanelFixture.Panel(PanelNameID.Gameplay);
        // Full alpha on an inactive view must not count as shown, so this panel still has to go
        // through the whole fade.
        hidden.View().Alpha = 1f;
        var events = Record(hidden);

        shown.ShowPanel();
        hidden.ShowPanel();
        // No frame has run yet, so PreShow comes from inside the call, while PostShow has to wait
        // for the 0.7 s fade.
        Assert.Equal(new[] { "PreShow" }, events);
        Assert.True(hidden.ViewActive());
        run.StepSeconds(1f);

        Assert.Empty(shownEvents);
        Assert.False(shown.View().Interactable); // nothing scheduled for it
        Assert.Equal(new[] { "PreShow", "PostShow" }, events);
        Assert.True(hidden.isPanelVisible);
        Assert.True(hidden.View().Interactable);
    }

    [Fact]
    public void Pop_hides_within_the_call_and_a_fade_can_leave_the_view_active()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var pop = PanelFixture.Panel(PanelNameID.Pause, visible: true, type: PanelType.Popup, anim: GUIPanelAnimType.Pop);
        var popEvents = Record(pop);
        var fade = PanelFixture.Panel(PanelNameID.Settings, visible: true, type: PanelType.Popup);
        // With this off, the finished fade leaves the view object active and only transparent,
        // which the checks after the wait rely on.
        fade.enabelAndDisableGO = false;
        var fadeEvents = Record(fade);

        pop.HidePanel();
        fade.HidePanel();

        // Both events are already there with no frame run, so a Pop hide completes within
        // HidePanel. The fading panel has raised only PreHide at the same moment, though its input
        // is already off.
        Assert.Equal(new[] { "PreHide", "PostHide" }, popEvents);
        Assert.False(pop.ViewActive());
        Assert.Equal(0f, pop.View().Alpha);
        Assert.False(pop.isPanelVisible);
        Assert.Equal(new[] { "PreHide" }, fadeEvents);
        Assert.False(fade.View().Interactable);
        Assert.True(fade.isPanelVisible); // still visible until the fade ends

        float t = TimeUntil(run, () => !fade.isPanelVisible);
        // 0.7 s is the popup hide time set by Config, with one frame of tolerance on each side.
        Assert.InRange(t, 0.7f - Frame, 0.7f + Frame);
        Assert.True(fade.ViewActive());
        Assert.Equal(0f, fade.View().Alpha);
        Assert.Equal(new[] { "PreHide", "PostHide" }, fadeEvents);

        // Hiding again does nothing only once the view is inactive as well as transparent.
        pop.HidePanel();
        Assert.Equal(2, popEvents.Count);
    }

    [Theory]
    // showScreenTime, showPopupTime, panel type, time scale, seconds until visible, seconds until interactable
    [InlineData(0.7f, 0.7f, PanelType.Screen, 1f, 0.7f, 0.7f)]
    [InlineData(2f, 0.5f, PanelType.Popup, 1f, 0.5f, 2f)]
    [InlineData(0.7f, 0.7f, PanelType.Screen, 0.5f, 1.4f, 0.7f)]
    public void Input_opens_after_the_screen_time_on_real_time_whatever_the_fade(float screen, float popup, PanelType type, float timeScale, float visibleAt, float interactableAt)
    {
        // Two clocks are told apart here. The fade uses the time of the panel's type in game
        // seconds, so 0.7 s at half speed takes 1.4 real seconds. Input uses showScreenTime in
        // real seconds even for a popup: in the second row the panel is visible at 0.5 s but
        // interactable only at 2 s.
        using var run = new HeadlessRunner();
        var cfg = PanelFixture.Config();
        cfg.showScreenTime = screen;
        cfg.showPopupTime = popup;
        var panel = PanelFixture.Panel(PanelNameID.Pause, type: type);
        Time.TimeScale = timeScale;

        panel.ShowPanel();
        double start = Time.RealtimeSinceStartup;
        float? visible = null, interactable = null;
        // Each moment is stored once, on the first frame it holds, and the run stops when both are
        // known. The result is not checked here, but a timeout would leave a null whose Value
        // throws below.
        run.RunUntil(() =>
        {
            float now = (float)(Time.RealtimeSinceStartup - start);
            if (visible == null && panel.isPanelVisible)
            {
                visible = now;
            }

            if (interactable == null && panel.View().Interactable)
            {
                interactable = now;
            }

            return visible != null && interactable != null;
        }, 5f);

        // A frame either way, and the rounding of a sum of 1/60 s frames at the edges.
        Assert.InRange(visible!.Value, visibleAt - Frame - 1e-4f, visibleAt + Frame + 1e-4f);
        Assert.InRange(interactable!.Value, interactableAt - Frame - 1e-4f, interactableAt + Frame + 1e-4f);
        Assert.Equal(1f, panel.View().Alpha);
    }

    [Fact]
    public void A_hide_before_the_delay_does_not_cancel_the_pending_input_switch()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var panel = PanelFixture.Panel(PanelNameID.Gameplay);
        panel.enabelAndDisableGO = false;
        panel.ShowPanel();
        run.StepSeconds(0.3f);
        // The show began 0.3 s ago, so its input switch is due at 0.7 s. The next 0.5 s carries
        // the clock to 0.8 s, past that point, and input comes back on although the panel was told
        // to hide.
        panel.HidePanel();
        Assert.False(panel.View().Interactable);
        run.StepSeconds(0.5f);
        Assert.True(panel.View().Interactable);
    }

    [Fact]
    public void Interactable_off_for_time_comes_back_after_three_game_seconds_even_if_hidden()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var panel = PanelFixture.Panel(PanelNameID.Menu, visible: true, anim: GUIPanelAnimType.Pop);
        panel.ChangeInteractableOffForTime();
        panel.switchInteractable = false;
        // The Pop hide ends at once and deactivates the view, yet the three second timer started
        // above keeps running. The checks at 2.9 s and 3.1 s bracket its end.
        panel.HidePanel();
        Assert.False(panel.ViewActive());
        run.StepSeconds(2.9f);
        Assert.False(panel.View().Interactable);
        run.StepSeconds(0.2f);
        Assert.True(panel.View().Interactable);
    }

    [Fact]
    public void Lock_holds_input_for_its_timer_and_a_second_lock_does_not_extend_it()
    {
        using var run = new HeadlessRunner();
        var go = new SceneObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        var lk = go.AddComponent<GUIEventSystemLock>();
        Assert.Same(lk, GUIEventSystemLock.instance);

        lk.LockForTime();
        run.StepSeconds(0.1f);
        lk.LockForTime();
        Assert.False(es.Enabled);
        // This is 0.2 s and a frame after the first lock but only 0.1 s and a frame after the
        // second. The lock was still on at 0.1 s, so a second call that restarted the timer would
        // show up here.
        run.StepSeconds(0.1f + Frame);
        Assert.True(es.Enabled);
        Assert.False(lk.locked);

        // Lock, unlike LockForTime, starts no timer: input is still off a full second later.
        lk.Lock();
        run.StepSeconds(1f);
        Assert.False(es.Enabled);
    }

    [Fact]
    public void A_panel_without_a_canvas_group_warns_and_leaves_the_others_working()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        var system = PanelFixture.System();
        // Capture starts before the broken panel exists, so a warning raised while it is being
        // created is caught too.
        Log.StartCapture();
        var broken = new SceneObject("Broken").AddComponent<GUIPanel>();
        broken.nameID = PanelNameID.Menu;
        var menu = PanelFixture.Panel(PanelNameID.Menu);
        run.Step();

        // Both panels carry the Menu id, so this request reaches the broken one as well. It must
        // neither throw nor stop the working panel from opening, and the direct HidePanel call
        // must also pass quietly.
        system.OpenPanel(PanelNameID.Menu, true, true);
        broken.HidePanel();
        run.StepSeconds(1f);

        Assert.Contains("GUI_Panel: CanvasGroup not found", Log.CapturedMessages(LogLevel.Warning));
        Assert.True(menu.isPanelVisible);
        Assert.False(broken.isPanelVisible);
    }
}
