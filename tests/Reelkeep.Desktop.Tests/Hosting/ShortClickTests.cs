using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Desktop.Tests.Hosting;

public class ShortClickTests
{
    /// <summary>A full-screen button over one canvas, with the event system that clicks it.</summary>
    private static List<string> OneButton()
    {
        var clicks = new List<string>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var go = new SceneObject("Button");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>().SetStretch();
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("click"));
        return clicks;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_click()
    {
        using var run = new HeadlessRunner();
        var clicks = OneButton();
        run.Step();
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        PointerEvents.Clear();

        // The state alone, all that a once-a-frame read sees of such a tap, clicks nothing.
        PointerEvents.Feed(middle, false);
        run.Step();
        Assert.Empty(clicks);

        PointerEvents.Record(true);
        PointerEvents.Record(false);
        PointerEvents.Feed(middle, false);
        run.Step();
        Assert.Equal(new[] { "click" }, clicks);
        Assert.False(Input.PointerHeld);

        // A click spread over frames, with the events heard as well as polled, is still one click.
        PointerEvents.Record(true);
        PointerEvents.Feed(middle, true);
        run.Step();
        PointerEvents.Record(false);
        PointerEvents.Feed(middle, false);
        run.Step();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void The_shipped_raylib_library_names_the_window_functions_the_hook_needs()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var symbols = ElfSymbols.Read(File.ReadAllBytes(lib), "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "NoSuchFunction");
        Assert.Equal(new[] { "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, symbols.Keys.Order().ToArray());
        Assert.All(symbols.Values, v => Assert.True(v > 0));

        // Anything that is not such a file yields nothing rather than a guess.
        Assert.Empty(ElfSymbols.Read(new byte[100], "GetWindowHandle"));
        var cut = File.ReadAllBytes(lib)[..4096];
        Assert.Empty(ElfSymbols.Read(cut, "GetWindowHandle"));
    }
}
