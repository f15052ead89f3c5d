using System.Numerics;

namespace Reelkeep.Engine.Tests.Scene;

/// <summary>
/// Spawned copies go back to their template's pool when destroyed and come out again in the template's state:
/// every field copied again, references inside the copy remapped, hooks run as on a fresh copy.
/// </summary>
public sealed class TemplatePoolTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    public sealed class Stats
    {
        public int Hp = 3;
        public List<int> Marks = new();
    }

    private sealed class Dart : Behaviour
    {
        public int Damage = 2;
        public Transform? Tip;
        public SceneObject? Outside;
        public Stats Stats = new();
        public List<Vector3> Path = new();
        public List<Stats> Records = new();
        public float[] Weights = { 1f, 2f };
        [NonSerialized] public int Hits;
        public int Awakes;
        public int Enables;
        public int Starts;

        protected internal override void Awake() => Awakes++;

        protected internal override void OnEnable() => Enables++;

        protected internal override void Start() => Starts++;
    }

    private static SceneObject Template(SceneObject outside)
    {
        var template = SceneObject.CreateTemplate("Dart");
        var tip = SceneObject.CreateTemplate("Tip");
        tip.Transform.SetParent(template.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        var sparks = SceneObject.CreateTemplate("Sparks");
        sparks.Transform.SetParent(tip.Transform, false);
        sparks.AddComponent<ParticleSystem>().PlayOnAwake = true;
        sparks.SetActive(false);
        var d = template.AddComponent<Dart>();
        d.Tip = tip.Transform;
        d.Outside = outside;
        d.Stats = new Stats { Hp = 7, Marks = { 4 } };
        d.Path.Add(Vector3.One);
        d.Records.Add(new Stats { Hp = 1 });
        return template;
    }

    /// <summary>Changes everything a copy in use may change about itself.</summary>
    private static void Wear(SceneObject copy)
    {
        var d = copy.GetComponent<Dart>()!;
        d.Damage = 99;
        d.Hits = 5;
        d.Stats.Hp = 0;
        d.Stats.Marks.Add(9);
        d.Path.Add(Vector3.UnitX);
        d.Records[0].Hp = 50;
        d.Records.Add(new Stats());
        d.Weights[1] = 42f;
        d.Tip!.LocalPosition = new Vector3(5, 5, 5);
        d.Tip.SceneObject.Layer = 7;
        d.Tip.SceneObject.Transform.GetChild(0).SceneObject.SetActive(true);
        copy.Name = "worn";
        copy.Tag = "Worn";
        copy.AddComponent<Rigidbody>().Velocity = new Vector3(1, 2, 3);
        d.Enabled = false;
        d.StartCoroutine(Forever());
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void A_worn_copy_spawned_again_cannot_be_told_from_a_fresh_one()
    {
        var outside = new SceneObject("World");
        var template = Template(outside);
        var used = SceneObject.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        runner.Step();
        Wear(used);
        runner.Step();
        SceneObject.Destroy(used);
        runner.Step();
        Assert.Equal(1, runner.Runtime.Pools.ParkedCount(template));

        var at = new Vector3(3, 1, 2);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var reused = SceneObject.Spawn(template, at, rot);
        var fresh = SceneObject.Instantiate(template, at, rot);
        Assert.Same(used, reused);
        Assert.Equal(0, runner.Runtime.Pools.ParkedCount(template));
        Assert.Empty(CopyComparer.Differences(fresh, reused));

        // A rigid body added in use comes back as a new one when the copy adds one again.
        var body = reused.AddComponent<Rigidbody>();
        Assert.Equal(Vector3.Zero, body.Velocity);
        fresh.AddComponent<Rigidbody>();
        runner.Step();
        Assert.Empty(CopyComparer.Differences(fresh, reused));
        Assert.Equal(1, reused.GetComponent<Dart>()!.Starts);
        Assert.Equal(2, runner.Runtime.Pools.CopiesMade + runner.Runtime.Pools.Reuses);
    }

    public static TheoryData<bool> AddForms() => new() { true, false };

    [Theory]
    [MemberData(nameof(AddForms))]
    public void A_component_put_aside_at_park_is_taken_back_by_either_form_of_AddComponent(bool generic)
    {
        var template = Template(new SceneObject("World"));
        var used = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var body = used.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 2, 3);
        runner.Step();
        SceneObject.Destroy(used);
        runner.Step();

        var reused = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(used, reused);
        var again = generic ? reused.AddComponent<Rigidbody>() : (Rigidbody)reused.AddComponent(typeof(Rigidbody));
        Assert.Same(body, again);
        Assert.Equal(Vector3.Zero, again.Velocity);
        Assert.Single(reused.Components.OfType<Rigidbody>());
        Assert.Empty(reused.Spare!);
    }

    [Fact]
    public void Spawning_a_parked_copy_again_allocates_nothing()
    {
        var template = Template(new SceneObject("World"));

        // The first round trip makes the copy and compiles its copiers; the second is the one measured.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = SceneObject.Spawn(template, Vector3.One, Quaternion.Identity);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 1)
            {
                Assert.Equal(0, spent);
                Assert.Equal(1, runner.Runtime.Pools.Reuses);
            }

            runner.Step();
            SceneObject.Destroy(copy);
            runner.Step();
        }
    }

    /// <summary>Notes its label in <see cref="Order"/> on every update.</summary>
    private sealed class Ticker : Behaviour
    {
        public static readonly List<string> Order = new();

        public string Label = "";

        protected internal override void Update() => Order.Add(Label);
    }

    [Fact]
    public void A_spare_made_ahead_stays_out_of_the_scene_and_spawns_as_a_fresh_copy_would()
    {
        var outside = new SceneObject("World");
        var template = Template(outside);
        template.AddComponent<Ticker>().Label = "copy";
        var pools = runner.Runtime.Pools;
        int live = runner.Runtime.LiveObjectCount;
        var found = new List<Dart>();

        pools.Reserve(template, 2);
        Assert.Equal((2, 2), (pools.SpareCount(template), pools.CopiesOf(template)));
        Assert.Equal(live, runner.Runtime.LiveObjectCount);
        runner.Runtime.GetAllComponents(found);
        Assert.Empty(found);

        // Made after the spares: a fresh copy spawned later updates after it, and so must a spare.
        var before = new SceneObject("Before").AddComponent<Ticker>();
        before.Label = "before";
        runner.Step();

        var at = new Vector3(3, 1, 2);
        var spare = SceneObject.Spawn(template, at, Quaternion.Identity);
        var fresh = SceneObject.Instantiate(template, at, Quaternion.Identity);
        Assert.Empty(CopyComparer.Differences(fresh, spare));
        Assert.Equal((1, 0, 2), (pools.SpareCount(template), spare.Incarnation, pools.CopiesMade));

        spare.GetComponent<Ticker>()!.Label = "spare";
        fresh.GetComponent<Ticker>()!.Label = "fresh";
        Ticker.Order.Clear();
        runner.Step();
        Assert.Equal(new[] { "before", "spare", "fresh" }, Ticker.Order);
        var dart = spare.GetComponent<Dart>()!;
        Assert.Equal((1, 1, 1), (dart.Awakes, dart.Enables, dart.Starts));
        Assert.Same(outside, dart.Outside);

        // A parked copy is taken before a spare, and counts towards what is reserved.
        SceneObject.Destroy(spare);
        runner.Step();
        Assert.Same(spare, SceneObject.Spawn(template, at, Quaternion.Identity));
        SceneObject.Destroy(spare);
        runner.Step();
        pools.Reserve(template, 2);
        Assert.Equal((1, 1, 2), (pools.ParkedCount(template), pools.SpareCount(template), pools.CopiesOf(template)));
        Assert.Equal(1, pools.HighWater(template));

        var gone = Template(outside);
        SceneObject.DestroyImmediate(gone);
        Assert.Throws<ArgumentException>(() => pools.Reserve(gone, 1));
    }

    /// <summary>Notes every spare made of its template, and counts its destroy hooks.</summary>
    private sealed class Held : Behaviour
    {
        public static readonly List<Held> Spares = new();

        public int Destroys;

        protected internal override void ReserveStorage() => Spares.Add(this);

        protected internal override void OnDestroy() => Destroys++;
    }

    private static List<Component> Everything(SceneObject root, List<Component> into)
    {
        into.AddRange(root.Components.Where(c => c is not Transform));
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            Everything(root.Transform.GetChild(i).SceneObject, into);
        }

        return into;
    }

    [Fact]
    public void Destroying_a_template_destroys_its_spare_and_parked_copies_and_its_copies_in_use_go_for_good()
    {
        Held.Spares.Clear();
        var template = Template(new SceneObject("World"));
        template.AddComponent<Held>();
        var pools = runner.Runtime.Pools;
        var parkedCopy = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var inUse = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        runner.Step();
        var parkedParts = Everything(parkedCopy, new List<Component>());
        SceneObject.Destroy(parkedCopy);
        runner.Step();
        pools.Reserve(template, 3);
        Assert.Equal((1, 2), (pools.ParkedCount(template), pools.SpareCount(template)));
        var spareParts = new List<Component>();
        Held.Spares.ForEach(h => Everything(h.SceneObject, spareParts));
        Assert.Equal(2 * parkedParts.Count, spareParts.Count);

        SceneObject.Destroy(template);
        Assert.Equal((0, 0, 0), (pools.ParkedCount(template), pools.SpareCount(template), pools.CopiesOf(template)));

        // Destroyed as any object is: the parked copy woke at its spawn and gets its destroy hook, the spares never woke.
        Assert.All(parkedParts.Concat(spareParts), c => Assert.True(c.Destroyed));
        Assert.Equal(1, parkedParts.OfType<Held>().Single().Destroys);
        Assert.All(Held.Spares, h => Assert.Equal(0, h.Destroys));

        // A copy still in use lives on, and goes for good when destroyed: no pool is left to park it in.
        Assert.False(inUse.IsDestroyed);
        var held = inUse.GetComponent<Held>()!;
        SceneObject.Destroy(inUse);
        runner.Step();
        Assert.Equal(0, pools.ParkedCount(template));
        Assert.True(held.Destroyed);
        Assert.Equal(1, held.Destroys);
        Assert.Throws<ArgumentException>(() => SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    private static readonly Action<Dart> Hit = static d => d.Hits++;

    [Fact]
    public void A_spare_comes_with_what_its_pools_copies_made_for_themselves_in_use_and_allocates_nothing_at_first_spawn()
    {
        var template = Template(new SceneObject("World"));
        var pools = runner.Runtime.Pools;

        // Room in the runtime's lists and in the physics world, as a level's start leaves them.
        var room = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Room");
            o.AddComponent<Rigidbody>();
            room.Add(o);
        }

        runner.Step();
        room.ForEach(SceneObject.DestroyImmediate);
        runner.Step();

        // A copy given a rigid body and a scheduled call in use, and parked: its pool learns that copies get both.
        var used = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        used.AddComponent<Rigidbody>();
        used.GetComponent<Dart>()!.ScheduleCall<Dart>(Hit, 0f);
        runner.Step();
        SceneObject.Destroy(used);
        runner.Step();
        pools.Reserve(template, 3);
        Assert.Same(used, SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity));
        used.AddComponent<Rigidbody>();

        // The first spare (kept in play) warms the spare path; the second is measured from its spawn to its park: its
        // sparks' particle buffer, its rigid body and the lists that keep the body and the call were made with it.
        for (int round = 0; round < 2; round++)
        {
            var before = new SceneObject("Before").AddComponent<Dart>();
            runner.Step();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var spare = SceneObject.Spawn(template, Vector3.One, Quaternion.Identity);
            var body = spare.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(0, 0, -2);
            var dart = spare.GetComponent<Dart>()!;
            dart.ScheduleCall<Dart>(Hit, 0f);
            runner.Step();
            var moved = spare.Transform.Position;
            if (round == 1)
            {
                SceneObject.Destroy(spare);
                runner.Step();
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
                Assert.Equal((0, 2), (pools.SpareCount(template), pools.SparesTaken));
            }

            // Added as a new one is: after what was made before it, and simulated; the call was made.
            Assert.True(before.CreationOrder < body.CreationOrder);
            Assert.NotEqual(Vector3.One, moved);
            Assert.Equal(1, dart.Hits);
        }
    }

    [Fact]
    public void A_copy_parked_while_the_runtime_sweeps_out_its_destroyed_objects_counts_as_live_when_spawned_again()
    {
        var template = Template(new SceneObject("World"));
        int live = runner.Runtime.LiveObjectCount;
        var copy = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        int withCopy = runner.Runtime.LiveObjectCount;
        SceneObject.Destroy(copy);
        runner.Step();
        Assert.Equal(live, runner.Runtime.LiveObjectCount);

        // Enough objects destroyed for good that the runtime drops them from its lists.
        for (int i = 0; i < 300; i++)
        {
            SceneObject.Destroy(new SceneObject("Litter" + i));
        }

        runner.Step();
        runner.Step();
        var again = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.Equal(withCopy, runner.Runtime.LiveObjectCount);
    }

    [Fact]
    public void A_parked_copy_is_out_of_the_scene_and_a_stale_destroy_spares_its_next_life()
    {
        var template = Template(new SceneObject("World"));
        var copy = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var dart = copy.GetComponent<Dart>()!;
        int live = runner.Runtime.LiveObjectCount;

        // Two removals on the way: the first parks it, the later one must not park its next life.
        SceneObject.Destroy(copy);
        SceneObject.Destroy(copy, 1f);
        runner.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(dart.IsAlive());
        Assert.Equal(live - 3, runner.Runtime.LiveObjectCount);
        Assert.DoesNotContain(copy, runner.Runtime.Roots);
        var found = new List<Dart>();
        runner.Runtime.GetAllComponents(found);
        Assert.Empty(found);

        int incarnation = copy.Incarnation;
        var again = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.True(dart.IsAlive());
        runner.StepSeconds(1.5f);
        Assert.True(again.IsAlive());
        Assert.Equal(incarnation, again.Incarnation);
    }

    [Fact]
    public void Objects_parented_into_a_copy_go_with_it_and_a_broken_copy_is_not_kept()
    {
        var template = Template(new SceneObject("World"));
        var holder = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var stuck = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var plain = new SceneObject("Plain");
        stuck.Transform.SetParent(holder.Transform, true);
        plain.Transform.SetParent(holder.Transform, true);

        SceneObject.Destroy(holder);
        runner.Step();
        Assert.Equal(2, runner.Runtime.Pools.ParkedCount(template));
        Assert.True(plain.IsDestroyed);
        Assert.Null(stuck.Transform.Parent);

        // A copy that lost one of its own objects cannot be put back together: it is destroyed for good.
        var broken = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        SceneObject.DestroyImmediate(broken.Transform.GetChild(0).SceneObject);
        SceneObject.Destroy(broken);
        runner.Step();
        Assert.Equal(1, runner.Runtime.Pools.ParkedCount(template));
        Assert.Equal(1, runner.Runtime.Pools.Discarded);
        Assert.True(broken.IsDestroyed);
    }

    private static readonly Action<object?, object?, int> Note = static (list, _, n) => ((List<int>)list!).Add(n);

    [Fact]
    public void Scheduled_calls_and_handle_free_tweens_reuse_their_storage()
    {
        var owner = new SceneObject("Owner").AddComponent<Dart>();
        int calls = 0;
        Action<Dart> call = d => calls++;
        runner.Step();

        // Warm: one of each in flight and done, so their storage sits in the free lists.
        owner.ScheduleCall(call, 0.05f);
        Tweens.DelayedCall(0.05f, Note, new List<int>(), null, 1);
        runner.StepSeconds(0.2f);
        Assert.Equal(1, calls);

        var seen = new List<int>(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        owner.ScheduleCall(call, 0.05f);
        Tweens.DelayedCall(0.05f, Note, seen, null, 7);
        runner.StepSeconds(0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, calls);
        Assert.Equal(new[] { 7 }, seen);

        // A call belongs to its component: deactivating the object drops it, like any routine.
        owner.ScheduleCall(call, 0.05f);
        owner.SceneObject.SetActive(false);
        runner.StepSeconds(0.2f);
        Assert.Equal(2, calls);
    }
}
