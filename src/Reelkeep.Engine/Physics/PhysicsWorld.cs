namespace Reelkeep.Engine;

/// <summary>
/// The scene's physics simulation, stepped by the frame loop on the fixed step. Colliders and bodies join
/// when they become enabled and active and leave when disabled or destroyed. A step integrates the bodies,
/// finds candidate pairs in a uniform grid, pushes overlapping shapes apart (statics never give way; two
/// bodies share the push by mass) and then reports the trigger overlaps that began. Every buffer is kept
/// between steps, so a scene that has stopped growing allocates nothing.
/// <para>
/// The data sits in three tables of arrays, one entry per collider, per body and per candidate pair
/// (<see cref="ColliderTable"/>, <see cref="BodyTable"/>, <see cref="PairTable"/>), each owning its capacity.
/// A step runs its stages over them in this order, one file each:
/// </para>
/// <list type="number">
/// <item>integration (PhysicsWorld.Integration): bodies move their velocities on and turn, shapes are built where
/// the step begins;</item>
/// <item>pair search (PhysicsWorld.PairSearch): every candidate pair is measured as the step begins (depth,
/// normal, touching point) and kept when it may touch within the step;</item>
/// <item>ranking (PhysicsWorld.Ranking): bodies by contact hops from a wall (a fixed collider touched from the
/// side), the body pairs in solving order by rank;</item>
/// <item>velocity blocking (PhysicsWorld.Blocking): the velocity that would drive each body into what it touches,
/// or close a gap further than the step allows, is taken out, walls first, then body pairs outward, the body
/// nearer the wall holding still: a crowd walking into the castle stops pressing in one pass instead of
/// squeezing together;</item>
/// <item>position passes (PhysicsWorld.Positions): the bodies move and remaining overlaps are pushed apart,
/// fixed colliders having the final word;</item>
/// <item>write-back (PhysicsWorld.Integration) and triggers (PhysicsWorld.Triggers).</item>
/// </list>
/// The shape tests of one pair that several stages share are in PhysicsWorld.Contacts.
/// </summary>
// The solver's large value-type locals need no zeroing: every one is written before it is read.
[System.Runtime.CompilerServices.SkipLocalsInit]
public sealed partial class PhysicsWorld
{
    /// <summary>Passes per step that push overlapping pairs of bodies of one rank (as many contacts from a wall) apart by
    /// mass, before the passes outward from the walls.</summary>
    public int SolverIterations { get; set; } = 1;

    /// <summary>Upper bound of sub-steps taken when a body would move further in one step than its own thickness allows.</summary>
    public int MaxSubsteps { get; set; } = 8;

    private const float BoundsMargin = 0.02f;

    private readonly Runtime runtime;
    private readonly BroadPhaseGrid grid = new(1f);

    // The three tables a step works on. Structs of arrays in fields of their own: never copy one.
    private ColliderTable colliders = ColliderTable.Create(64);
    private BodyTable bodies = BodyTable.Create(64);
    private PairTable pairs = PairTable.Create(256);
    private FoundPair[] pairFound = new FoundPair[32];

    // Some body has a frozen position axis this step: the solver's pushes go through the per-body masks.
    private bool anyPinned;

    private bool attachmentsDirty;
    private int attachmentsHierarchyVersion = -1;
    private bool gridValid;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;

    /// <summary>Number of simulation steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Colliders taking part in the simulation and the queries.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies taking part in the simulation.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Pairs found in the last step (solid pairs that may touch within it, and trigger pairs whose bounds touched): a gauge of the solver's work.</summary>
    public int LastPairCount => pairs.Count + pairs.TriggerCount;

    // ---- Registration -----------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.WorldSlot != 0)
        {
            return;
        }

        int s = colliders.Add();

        colliders.Collider[s] = c;
        colliders.Transform[s] = c.Transform;
        colliders.Layer[s] = c.SceneObject.Layer;
        shapesStale = true;
        colliders.Body[s] = -1;
        colliders.Version[s] = int.MinValue;
        c.WorldSlot = s + 1;
        attachmentsDirty = true;
        gridValid = false;
    }

    internal void Unregister(Collider c)
    {
        int s = c.WorldSlot - 1;
        if (s < 0 || colliders.Collider[s] != c)
        {
            return;
        }

        c.WorldSlot = 0;
        colliders.Collider[s] = null;
        colliders.Transform[s] = null;
        colliders.Body[s] = -1;
        colliders.Slots.Release(s);
        gridValid = false;
        ForgetOverlaps(s);
    }

    internal void Register(Rigidbody b)
    {
        if (b.BodySlot != 0)
        {
            return;
        }

        int s = bodies.Add();

        bodies.Rigidbody[s] = b;
        bodies.Transform[s] = b.Transform;
        b.BodySlot = s + 1;
        attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        int s = b.BodySlot - 1;
        if (s < 0 || bodies.Rigidbody[s] != b)
        {
            return;
        }

        b.BodySlot = 0;
        bodies.Rigidbody[s] = null;
        bodies.Transform[s] = null;
        bodies.Slots.Release(s);
        attachmentsDirty = true;
    }

    /// <summary>Keeps the layer the queries filter on in step with the object, at once.</summary>
    internal void LayerChanged(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && c.WorldSlot != 0)
            {
                colliders.Layer[c.WorldSlot - 1] = o.Layer;
            }
        }
    }

    /// <summary>The body a registered collider moves with, as the simulation sees it.</summary>
    internal Rigidbody? BodyOf(Collider c)
    {
        ResolveAttachments();
        int s = c.WorldSlot - 1;
        return s >= 0 && colliders.Body[s] >= 0 ? bodies.Rigidbody[colliders.Body[s]] : null;
    }

    /// <summary>Binds every collider to the nearest registered body on its object or above, after any change
    /// of bodies or of the hierarchy.</summary>
    private void ResolveAttachments()
    {
        if (!attachmentsDirty && attachmentsHierarchyVersion == runtime.HierarchyVersion)
        {
            return;
        }

        attachmentsDirty = false;
        attachmentsHierarchyVersion = runtime.HierarchyVersion;
        for (int s = 0; s < colliders.Slots.High; s++)
        {
            var c = colliders.Collider[s];
            if (c == null)
            {
                continue;
            }

            int body = -1;
            bool own = false;
            for (var t = colliders.Transform[s]; t != null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb != null && rb.BodySlot != 0)
                {
                    body = rb.BodySlot - 1;
                    own = t == colliders.Transform[s];
                    break;
                }
            }

            if (colliders.Body[s] != body)
            {
                colliders.Version[s] = int.MinValue;
                shapesStale = true;
                gridValid = false;
            }

            colliders.Body[s] = body;
            colliders.OwnBody[s] = own;
        }
    }

    // ---- The step ---------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        StepCount++;
        if (colliders.Slots.High == 0 && bodies.Slots.High == 0)
        {
            return;
        }

        float invDt = dt > 0f ? 1f / dt : 0f;
        StageStart();
        ResolveAttachments();
        IntegrateBodies(dt);
        StageDone(StepStage.Integration);
        int substeps = UpdateShapes();
        StageDone(StepStage.Shapes);
        PrepareBodies();
        FindPairs();
        StageDone(StepStage.PairSearch);
        RankBodies(invDt);
        StageDone(StepStage.Ranking);
        BlockVelocities(invDt);
        StageDone(StepStage.Blocking);
        MoveAndSeparate(substeps, dt);
        StageDone(StepStage.Positions);
        WriteBack();
        StageDone(StepStage.WriteBack);
        DetectTriggers();
        DispatchTriggers();
        StageDone(StepStage.Triggers);
        NoteHighs();
    }

    // ---- Stage times, for the benchmark -----------------------------------------------------------------

    /// <summary>The stages of a step, as <see cref="StageTicks"/> counts them.</summary>
    internal enum StepStage
    {
        Integration,
        Shapes,
        Grid,
        PairSearch,
        Ranking,
        Blocking,
        Positions,
        WriteBack,
        Triggers,
    }

    private long[]? stageTicks;
    private Func<long>? stageTimer;
    private long stageClock;

    /// <summary>Ticks of the timer given to <see cref="TimeStages"/> spent in each stage (indexed by
    /// <see cref="StepStage"/>) since timing was turned on, or null while it is off.</summary>
    internal long[]? StageTicks => stageTicks;

    /// <summary>Starts counting the time of each stage from zero, read from <paramref name="timer"/> once per stage
    /// (the engine keeps off the wall clock; the benchmark brings its own); null stops it.</summary>
    internal void TimeStages(Func<long>? timer)
    {
        stageTimer = timer;
        stageTicks = timer != null ? new long[Enum.GetValues<StepStage>().Length] : null;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void StageDone(StepStage stage)
    {
        if (stageTicks != null)
        {
            long now = stageTimer!();
            stageTicks[(int)stage] += now - stageClock;
            stageClock = now;
        }
    }

    private void StageStart()
    {
        if (stageTicks != null)
        {
            stageClock = stageTimer!();
        }
    }

    /// <summary>A candidate pair: colliders A (carried by a moving body) and B, their bodies (-1: none), whether B
    /// holds still (static or kinematic) and whether both are upright capsules or spheres.</summary>
    internal readonly record struct Pair(int A, int B, int BA, int BB, bool Fixed, bool Upright, bool OnBox = false);
}
