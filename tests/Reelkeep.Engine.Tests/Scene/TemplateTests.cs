/*
 * Checks what SceneObject.Instantiate makes of a template: which references it turns towards the
 * copy, which it shares, which data it duplicates, and when the copy's hooks run. Build sets up a
 * small hierarchy whose Turret holds one case of each kind, and the reference and data tests
 * compare the copied Turret with the source one. The hook tests attach Probe instead and read its
 * static trace through Probe.Take, which also empties it, so each check sees just what happened
 * since the last one.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Scene;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    /// <summary>
    /// The trace is static and outlives a test instance, so entries left by an earlier test would
    /// otherwise turn up in the first Probe.Take.
    /// </summary>
    public TemplateTests() => Probe.Trace.Clear();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Being an IAsset is what sets this apart from Stats: a copy keeps the same instance instead
    /// of getting its own.
    /// </summary>
    private sealed class SharedTable : IAsset
    {
    }

    /// <summary>
    /// A plain class, so a copy gets its own instance, down to the Marks list inside it.
    /// </summary>
    public sealed class Stats
    {
        public int Hp;
        public List<int> Marks = new();
    }

    private sealed class Turret : Behaviour
    {
        public Transform? Muzzle;
        public Turret? Partner;
        public SceneObject? Outside;
        public SharedTable? Table;
        public Stats Stats = new();
        public List<Transform> Points = new();
        public int[] Levels = Array.Empty<int>();
        public Action? Fired;
        public int Shots;
        /// <summary>
        /// Build sets this to 9 on the template, and a copy must still start at 0 because the
        /// attribute keeps the field out of copying.
        /// </summary>
        [NonSerialized] public int RuntimeOnly;

        public void Fire() => Shots++;
    }

    private static (SceneObject Template, Turret Turret, SceneObject Outside, SharedTable Table) Build()
    {
        var template = SceneObject.CreateTemplate("Turret");
        var muzzle = SceneObject.CreateTemplate("Muzzle");
        muzzle.Transform.SetParent(template.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        var partner = SceneObject.CreateTemplate("Partner");
        partner.Transform.SetParent(template.Transform, false);

        var outside = new SceneObject("World");
        var table = new SharedTable();
        var t = template.AddComponent<Turret>();
        var p = partner.AddComponent<Turret>();
        t.Muzzle = muzzle.Transform;
        t.Partner = p;
        // Closes a cycle between the two components, so copying has to map both ends to their
        // copies rather than follow references endlessly.
        p.Partner = t;
        t.Outside = outside;
        t.Table = table;
        t.Stats = new Stats { Hp = 5, Marks = { 1, 2 } };
        t.Points.Add(muzzle.Transform);
        // One list holds a transform from inside the hierarchy and one from outside, so its
        // elements must be remapped one by one.
        t.Points.Add(outside.Transform);
        t.Levels = new[] { 3, 4 };
        t.Fired = t.Fire;
        t.RuntimeOnly = 9;
        return (template, t, outside, table);
    }

    [Fact]
    public void A_copy_remaps_references_inside_its_hierarchy_and_shares_everything_outside()
    {
        var (template, src, outside, table) = Build();

        var copy = SceneObject.Instantiate(template).GetComponent<Turret>()!;

        var muzzle = copy.Transform.Find("Muzzle")!;
        Assert.NotSame(src.Muzzle, copy.Muzzle);
        Assert.Same(muzzle, copy.Muzzle);
        Assert.Same(copy.Transform.Find("Partner")!.GetComponent<Turret>(), copy.Partner);
        // Going round the cycle must lead back to the copy; ending at the template's Turret would
        // mean Partner was only half remapped.
        Assert.Same(copy, copy.Partner!.Partner);
        Assert.Same(outside, copy.Outside);
        Assert.Same(table, copy.Table);
        Assert.Equal(new[] { muzzle, outside.Transform }, copy.Points);
        Assert.Equal(0, copy.RuntimeOnly);

        // The delegate aimed at the template's component now fires the copy.
        copy.Fired!();
        Assert.Equal(1, copy.Shots);
        Assert.Equal(0, src.Shots);
    }

    [Fact]
    public void Copies_own_their_lists_arrays_and_records()
    {
        var (template, src, _, _) = Build();

        var a = SceneObject.Instantiate(template).GetComponent<Turret>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Turret>()!;
        a.Stats.Hp = 1;
        a.Stats.Marks.Add(99);
        a.Levels[0] = 100;
        a.Points.Clear();

        // Both the sibling copy and the source are checked, since storage could be shared with
        // either one.
        Assert.Equal(5, b.Stats.Hp);
        Assert.Equal(new[] { 1, 2 }, b.Stats.Marks);
        Assert.Equal(new[] { 3, 4 }, b.Levels);
        Assert.Equal(2, b.Points.Count);
        Assert.Equal(new[] { 1, 2 }, src.Stats.Marks);
        Assert.Equal(3, src.Levels[0]);
    }

    [Fact]
    public void Templates_never_run_and_copies_wake_inside_instantiation_at_the_given_pose_and_parent()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        runner.Step();
        Assert.Empty(Probe.Take());

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        // No step has run since Instantiate, so these two hooks ran inside the call; Start waits
        // for the next step.
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, Probe.Take());
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The pose is in world space: taken as local under the parent at x = 10, it would give x =
        // 11.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);

        runner.Step();
        Assert.Equal(new[] { "T.Start", "T.FixedUpdate", "T.Update" }, Probe.Take());
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        runner.Step();
        Assert.Empty(Probe.Take());

        copy.SetActive(true);
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, Probe.Take());
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (template, src, _, _) = Build();

        var copy = SceneObject.Instantiate(src, new Vector3(0, 0, 5), Quaternion.Identity);

        Assert.NotSame(src, copy);
        Assert.False(copy.SceneObject.IsTemplate);
        // The root is placed at z = 5 and the muzzle sits 2 ahead of it, giving 7: passing a
        // component still copies its object's whole hierarchy.
        Assert.Equal(new Vector3(0, 0, 7), copy.Muzzle!.Position);
        Assert.True(template.IsTemplate);
    }
}
