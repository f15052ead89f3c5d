/*
 * Puts a bad preference file, or something that is no file at all, at Preferences.FilePath and
 * then goes through GuiSettings.UiScale. Both tests start a HeadlessRunner and create the data
 * folder first, and have the entry in place before the scale is read. One checks the number read
 * and the canvas built from it; the other also saves a new scale and looks at what is left at the
 * path.
 */
using System.Globalization;
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Faults;

/// <summary>Hand-edited or out-of-place preference files: every value reads into its offered range, nothing stops the start.</summary>
public class PreferenceFaultTests
{
    /// <summary>
    /// Values far off are not moved to the nearest end: 0.0001 reads as 1, just as 1000 and -0.9
    /// do, while 0.88 moves to the offered 0.9. The text 1e39 is a valid JSON number but too large
    /// for a float.
    /// </summary>
    [Theory]
    [InlineData("0.0001", 1f)]
    [InlineData("1000", 1f)]
    [InlineData("1e39", 1f)]
    [InlineData("-0.9", 1f)]
    [InlineData("0.88", 0.9f)]
    [InlineData("0.8", 0.8f)]
    public void The_interface_scale_reads_into_the_offered_scales(string stored, float read)
    {
        using var run = new HeadlessRunner();
        Directory.CreateDirectory(PersistentData.Folder);
        File.WriteAllText(Preferences.FilePath, "{\"Floats\":{\"" + GuiSettings.UiScaleKey + "\":" + stored + "}}");

        Assert.Equal(read, GuiSettings.UiScale);
        var gui = GuiBuilder.Build();
        Assert.Equal(read, gui.Canvas.ScaleMultiplier);
    }

    [Theory]
    [InlineData("dangling link")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_preference_file_that_is_not_a_small_file_is_ignored_with_a_warning_and_the_next_save_replaces_it(string entry)
    {
        using var run = new HeadlessRunner();
        Directory.CreateDirectory(PersistentData.Folder);
        string path = Preferences.FilePath;
        switch (entry)
        {
            case "dangling link":
                File.CreateSymbolicLink(path, System.IO.Path.Combine(PersistentData.Folder, "gone.json"));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        Log.StartCapture();
        Assert.Equal(1f, GuiSettings.UiScale);
        var warning = Assert.Single(Log.CapturedMessages(LogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains("unreadable", warning);

        if (entry != "folder")
        {
            GuiSettings.UiScale = 0.9f;
            // The path is no longer a link, so the save put a file in its place instead of writing
            // through to gone.json or /dev/zero.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains(0.9f.ToString(CultureInfo.InvariantCulture), File.ReadAllText(path));
        }
        else
        {
            // The folder cannot be replaced: the choice holds for this run and the failure is a warning, not a crash.
            GuiSettings.UiScale = 0.9f;
            Assert.Equal(0.9f, GuiSettings.UiScale);
            Assert.Contains(Log.CapturedMessages(LogLevel.Warning), m => m.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
        }
    }
}
