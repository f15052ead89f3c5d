/*
 * Covers the game's reporting side: the two manager components that allow one live instance each,
 * the social network's hide callback, and the default analytics receiver. The manager tests create
 * components in a CoreWorld and read the static instance or the time scale afterwards. Log capture
 * is the shared means of checking messages, and starting it again discards what was captured
 * before.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Core;

public class ReportingTests
{
    [Fact]
    public void A_second_reporting_component_destroys_itself_and_the_first_stays()
    {
        using var w = new CoreWorld();
        var go = new SceneObject("Analytics");
        var first = go.AddComponent<GameAnalyticsManager>();
        var second = new SceneObject("Other").AddComponent<GameAnalyticsManager>();
        var social = go.AddComponent<FacebookManager>();
        var social2 = go.AddComponent<FacebookManager>();
        w.Run.Step();

        Assert.True(second.IsDestroyed);
        // Only the surplus component goes; the object carrying it stays, unlike a second
        // GameManager, which takes its object with it.
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameAnalyticsManager.instance);
        Assert.True(social2.IsDestroyed);
        Assert.Same(social, FacebookManager.instance);
    }

    [Fact]
    public void The_social_network_hides_and_shows_the_game_through_the_time_scale()
    {
        using var w = new CoreWorld();
        var fb = new SceneObject("Social").AddComponent<FacebookManager>();
        Log.StartCapture();

        // The argument tells whether the game is shown: false stops time at scale 0, true restores
        // it to 1.
        fb.OnHideGame(false);
        Assert.Equal(0f, Time.TimeScale);
        fb.OnHideGame(true);
        Assert.Equal(1f, Time.TimeScale);
        // The same line whichever way the game goes: the handler's message is fixed.
        var lines = Log.CapturedMessages();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("FACEBOOK: ", lines[0]);
        Assert.Equal(lines[0], lines[1]);

        Log.StartCapture();
        fb.TutorialDoneEvent(7);
        Assert.Equal(new[] { "FACEBOOK: LevelDone" }, Log.CapturedMessages());
    }

    [Fact]
    public void The_default_receiver_appends_one_json_line_per_report_and_logs_it()
    {
        using var w = new CoreWorld();
        var sdk = new JsonLinesAnalytics();
        Log.StartCapture();

        sdk.LevelStart("4");
        sdk.LevelEnd(true, 1f, "5", null);

        var lines = File.ReadAllLines(System.IO.Path.Combine(w.Folder, "analytics.jsonl"));
        // Compared as exact text, so member order matters, 1f is written as 1, and null properties
        // appear as null instead of being dropped.
        Assert.Equal(
            new[]
            {
                "{\"event\":\"levelStart\",\"level\":\"4\"}",
                "{\"event\":\"levelEnd\",\"completed\":true,\"score\":1,\"level\":\"5\",\"properties\":null}",
            },
            lines);
        Assert.Equal(lines.Select(l => "Analytics: " + l), Log.CapturedMessages());
    }
}
