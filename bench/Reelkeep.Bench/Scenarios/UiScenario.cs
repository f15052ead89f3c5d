using System.Diagnostics;
using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Bench.Scenarios;

/// <summary>
/// The interface's share of a frame on the gameplay HUD: the frame loop with the event system following a
/// moving pointer, the draw list of every canvas, the text layouts the drawing layer reads, and one extra
/// hit test per frame. Steady state must allocate nothing.
/// </summary>
public sealed class UiScenario : IScenario
{
    private const double BudgetMicroseconds = 200;

    public string Name => "ui";

    public string Description => "gameplay HUD: event system, draw list, text layout and hit test per frame: µs and bytes";

    public bool Run(string[] args)
    {
        using var runner = new HeadlessRunner();

        // Captured log lines (a line per volley) would grow a list through the measured frames.
        Log.StopCapture();
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var gui = GuiBuilder.Build();
        runner.Step();
        gui.Manager.OpenGameplayPanel();
        runner.StepSeconds(1f);
        // Reels stopped and every offered skill ready: what the HUD looks like most of a level.
        gui.Hud.RandomizeSkills();
        runner.StepSeconds(20f);

        var items = new List<UIDrawItem>(256);
        int frame = 0;
        void OneFrame()
        {
            // The pointer sweeps across the slot machine, hovering the column buttons in turn.
            float x = 40f + (frame * 7 % 460);
            Input.SetPointer(new Vector2(x, 820f), false);
            runner.Step();
            items.Clear();
            UITree.CollectAll(items);
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Graphic is Text t)
                {
                    t.Layout();
                }
            }

            UITree.Raycast(new Vector2(x, 140f));
            frame++;
        }

        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0)
        {
            OneFrame();
        }

        const int frames = 3_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            OneFrame();
        }

        double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perFrame = (double)bytes / frames;
        Console.WriteLine($"draw items {items.Count}, canvases {Canvas.AllEnabled.Count}, frames {frames}");
        Console.WriteLine($"mean {BenchReport.F(us)} µs/frame, {BenchReport.F(perFrame, 2)} bytes/frame");
        bool ok = us <= BudgetMicroseconds && bytes == 0;
        return BenchReport.Finish(Name, ok,
            $"{BenchReport.F(us)} us/frame (budget {BudgetMicroseconds})",
            $"{BenchReport.F(perFrame, 2)} bytes/frame (budget 0)");
    }
}
