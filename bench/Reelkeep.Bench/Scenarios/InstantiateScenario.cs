/*
 * Measures how long it takes to copy a nested template and destroy the copy at once. BuildTemplate
 * makes the tree, Run warms up on it, then times 10,000 copies in batches of 100, stepping the
 * runner between batches with the clock stopped. A second pass of the same size times
 * instantiation and destruction separately. That pass is only printed; the verdict comes from the
 * first one.
 */
using System.Diagnostics;
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Bench.Scenarios;

/// <summary>Copying a template the size of a projectile-with-effects or an enemy: 20 objects, 3 components each.</summary>
public sealed class InstantiateScenario : IScenario
{
    private const int Objects = 20;
    private const int ComponentsPerObject = 3;
    private const double BudgetMicroseconds = 50;

    public string Name => "instantiate";

    public string Description => $"instantiate + destroy a template of {Objects} objects x {ComponentsPerObject} components: µs per copy";

    public bool Run(string[] args)
    {
        using var runner = new HeadlessRunner();
        var template = BuildTemplate();

        // Warm up for a second of wall time so that the optimizing compiler has replaced the first code.
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 1.0; i++)
        {
            SceneObject.DestroyImmediate(SceneObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
            // Steps on the first pass and after each further hundred copies, the same rhythm as
            // the measured batches below, so destroyed entries don't pile up during the warm-up.
            if (i % 100 == 0)
            {
                runner.Step();
            }
        }

        const int copies = 10_000;
        const int batch = 100;
        long ticks = 0;
        for (int done = 0; done < copies; done += batch)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++)
            {
                SceneObject.DestroyImmediate(SceneObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
            }

            // Only the batch is added; the step that follows stays outside the timed stretch.
            ticks += Stopwatch.GetTimestamp() - start;

            // Let the frame loop drop the destroyed entries, as it would between frames of play.
            runner.Step();
        }

        // Stopwatch ticks to microseconds per copy: 0.5 s in total over 10,000 copies gives 50 µs,
        // exactly the budget. The double factor keeps the divisions from truncating.
        double us = ticks * 1_000_000.0 / Stopwatch.Frequency / copies;
        // The same work timed in two halves, to show where the cost is.
        {
            // Holds one batch of live copies, because the two halves can only be timed apart if
            // all 100 are made before the first is destroyed. Up to 100 copies therefore exist at
            // once here, against one in the pass above, so the two halves need not add up to the
            // combined figure.
            var made = new SceneObject[batch];
            long ti = 0;
            long td = 0;
            for (int done = 0; done < copies; done += batch)
            {
                long s0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < batch; i++)
                {
                    made[i] = SceneObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity);
                }

                long s1 = Stopwatch.GetTimestamp();
                for (int i = 0; i < batch; i++)
                {
                    SceneObject.DestroyImmediate(made[i]);
                }

                long s2 = Stopwatch.GetTimestamp();
                ti += s1 - s0;
                td += s2 - s1;
                runner.Step();
            }
            Console.WriteLine($"of which: instantiate {BenchReport.F(ti * 1e6 / Stopwatch.Frequency / copies, 2)} µs, destroy {BenchReport.F(td * 1e6 / Stopwatch.Frequency / copies, 2)} µs per copy");
        }

        Console.WriteLine($"template: {Objects} objects x {ComponentsPerObject} components, {copies} copies; live objects after: {runner.Runtime.LiveObjectCount}");
        Console.WriteLine($"{BenchReport.F(us, 2)} µs per copy (instantiate + destroy)");
        return BenchReport.Finish(Name, us <= BudgetMicroseconds, $"{BenchReport.F(us, 2)} us/copy (budget {BudgetMicroseconds})");
    }

    private static SceneObject BuildTemplate()
    {
        var root = SceneObject.CreateTemplate("Root");
        var all = new List<SceneObject> { root };
        // Each object takes up to three children, and the parent is always already in the list
        // because (i - 1) / 3 is less than i. Parts 1 to 3 hang under the root, part 4 under part
        // 1, and part 19 under part 6, three levels below the root.
        for (int i = 1; i < Objects; i++)
        {
            var child = SceneObject.CreateTemplate("Part" + i);
            // A few levels of nesting, like a model under a pivot under the root.
            child.Transform.SetParent(all[(i - 1) / 3].Transform, false);
            child.Transform.LocalPosition = new Vector3(i, 0, 0);
            all.Add(child);
        }

        var shared = new SharedData();
        foreach (var o in all)
        {
            var mover = o.AddComponent<Mover>();
            var link = o.AddComponent<Link>();
            var stats = o.AddComponent<Stats>();
            mover.Speed = 2f;
            // The links cover three cases: a transform elsewhere in the tree (the root's own, for
            // the root), a component on the same object, and one asset object common to all 20.
            link.Target = root.Transform;
            link.Sibling = mover;
            link.Data = shared;
            // A new list and array for each object, so no two parts of the template share their
            // contents.
            stats.Values = new List<int> { 1, 2, 3 };
            stats.Tags = new[] { "a", "b" };
        }

        return root;
    }

    private sealed class SharedData : IAsset
    {
    }

    private sealed class Mover : Behaviour
    {
        public float Speed;
        public Vector3 Direction = Vector3.UnitZ;

        protected internal override void Update()
        {
        }
    }

    private sealed class Link : Behaviour
    {
        public Transform? Target;
        public Mover? Sibling;
        public SharedData? Data;
    }

    private sealed class Stats : Component
    {
        public List<int> Values = new();
        public string[] Tags = Array.Empty<string>();
        public int Hp = 10;
    }
}
