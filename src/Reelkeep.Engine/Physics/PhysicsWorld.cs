using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Reelkeep.Engine;

/// <summary>
/// The scene's physics simulation, stepped by the frame loop on the fixed step. Colliders and bodies join
/// when they become enabled and active and leave when disabled or destroyed. A step integrates the bodies,
/// finds candidate pairs in a uniform grid, pushes overlapping shapes apart (statics never give way; two
/// bodies share the push by mass) and then reports the trigger overlaps that began. Every buffer is kept
/// between steps, so a scene that has stopped growing allocates nothing.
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

    // Colliders by slot.
    private Collider?[] cols = new Collider?[64];
    private Transform?[] colTransform = new Transform?[64];
    private ShapeData[] shapes = new ShapeData[64];
    private int[] colBody = new int[64];
    private int[] colVersion = new int[64];
    private Vector3[] boundMin = new Vector3[64];
    private Vector3[] boundMax = new Vector3[64];
    private Vector3[] relPos = new Vector3[64];
    private Quaternion[] relRot = new Quaternion[64];
    private bool[] colOwnBody = new bool[64];
    private int[] colLayer = new int[64];
    private bool[] colTrigger = new bool[64];
    private int colHigh;
    private readonly Stack<int> freeCols = new();

    // Bodies by slot.
    private Rigidbody?[] bodies = new Rigidbody?[64];
    private Transform?[] bodyTransform = new Transform?[64];
    private Vector3[] bodyPos = new Vector3[64];
    private Quaternion[] bodyRot = new Quaternion[64];
    private Vector3[] bodyDelta = new Vector3[64];
    private Vector3[] bodyMove = new Vector3[64];
    private float[] bodyInvMass = new float[64];
    private float[] bodyInvInertia = new float[64];
    private Vector3[] bodyPosMask = new Vector3[64];
    private bool[] bodyRotChanged = new bool[64];
    private int bodyHigh;
    private readonly Stack<int> freeBodies = new();

    // Per-step working lists.
    private int[] liveCols = new int[64];
    private int liveCount;
    private Pair[] pairs = new Pair[256];
    private int pairCount;
    private FoundPair[] pairFound = new FoundPair[32];
    private Pair[] triggerPairs = new Pair[64];
    private int triggerCount;

    // Some body has a frozen position axis this step: the solver's pushes go through the per-body masks.
    private bool anyPinned;

    private bool attachmentsDirty;
    private int attachmentsHierarchyVersion = -1;
    private bool gridValid;

    private readonly Dictionary<long, int> overlaps = new(256);
    private readonly List<long> staleOverlaps = new(16);
    private readonly List<(Collider A, Collider B)> triggerEvents = new(16);

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;

    /// <summary>Number of simulation steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Colliders taking part in the simulation and the queries.</summary>
    public int ColliderCount => colHigh - freeCols.Count;

    /// <summary>Rigid bodies taking part in the simulation.</summary>
    public int BodyCount => bodyHigh - freeBodies.Count;

    /// <summary>Pairs found in the last step (solid pairs that may touch within it, and trigger pairs whose bounds touched): a gauge of the solver's work.</summary>
    public int LastPairCount => pairCount + triggerCount;

    // ---- Registration -----------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.WorldSlot != 0)
        {
            return;
        }

        int s = freeCols.Count > 0 ? freeCols.Pop() : colHigh++;
        if (s >= cols.Length)
        {
            GrowColliders(cols.Length * 2);
        }

        cols[s] = c;
        colTransform[s] = c.Transform;
        colLayer[s] = c.SceneObject.Layer;
        shapesStale = true;
        colBody[s] = -1;
        colVersion[s] = int.MinValue;
        c.WorldSlot = s + 1;
        attachmentsDirty = true;
        gridValid = false;
    }

    internal void Unregister(Collider c)
    {
        int s = c.WorldSlot - 1;
        if (s < 0 || cols[s] != c)
        {
            return;
        }

        c.WorldSlot = 0;
        cols[s] = null;
        colTransform[s] = null;
        colBody[s] = -1;
        freeCols.Push(s);
        gridValid = false;
        ForgetOverlaps(s);
    }

    internal void Register(Rigidbody b)
    {
        if (b.BodySlot != 0)
        {
            return;
        }

        int s = freeBodies.Count > 0 ? freeBodies.Pop() : bodyHigh++;
        if (s >= bodies.Length)
        {
            GrowBodies(bodies.Length * 2);
        }

        bodies[s] = b;
        bodyTransform[s] = b.Transform;
        b.BodySlot = s + 1;
        attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        int s = b.BodySlot - 1;
        if (s < 0 || bodies[s] != b)
        {
            return;
        }

        b.BodySlot = 0;
        bodies[s] = null;
        bodyTransform[s] = null;
        freeBodies.Push(s);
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
                colLayer[c.WorldSlot - 1] = o.Layer;
            }
        }
    }

    /// <summary>The body a registered collider moves with, as the simulation sees it.</summary>
    internal Rigidbody? BodyOf(Collider c)
    {
        ResolveAttachments();
        int s = c.WorldSlot - 1;
        return s >= 0 && colBody[s] >= 0 ? bodies[colBody[s]] : null;
    }

    private void ForgetOverlaps(int slot)
    {
        if (overlaps.Count == 0)
        {
            return;
        }

        staleOverlaps.Clear();
        foreach (var kv in overlaps)
        {
            if ((int)(kv.Key >> 32) == slot || (int)(kv.Key & 0xffffffff) == slot)
            {
                staleOverlaps.Add(kv.Key);
            }
        }

        foreach (var k in staleOverlaps)
        {
            overlaps.Remove(k);
        }

        staleOverlaps.Clear();
    }

    private void GrowColliders(int n)
    {
        Array.Resize(ref cols, n);
        Array.Resize(ref colTransform, n);
        Array.Resize(ref shapes, n);
        Array.Resize(ref colBody, n);
        Array.Resize(ref colVersion, n);
        Array.Resize(ref boundMin, n);
        Array.Resize(ref boundMax, n);
        Array.Resize(ref relPos, n);
        Array.Resize(ref relRot, n);
        Array.Resize(ref colOwnBody, n);
        Array.Resize(ref colLayer, n);
        Array.Resize(ref colTrigger, n);
        Array.Resize(ref liveCols, n);
    }

    private void GrowBodies(int n)
    {
        Array.Resize(ref bodies, n);
        Array.Resize(ref bodyTransform, n);
        Array.Resize(ref bodyPos, n);
        Array.Resize(ref bodyRot, n);
        Array.Resize(ref bodyDelta, n);
        Array.Resize(ref bodyMove, n);
        Array.Resize(ref bodyInvMass, n);
        Array.Resize(ref bodyInvInertia, n);
        Array.Resize(ref bodyPosMask, n);
        Array.Resize(ref bodyRotChanged, n);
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
        for (int s = 0; s < colHigh; s++)
        {
            var c = cols[s];
            if (c == null)
            {
                continue;
            }

            int body = -1;
            bool own = false;
            for (var t = colTransform[s]; t != null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb != null && rb.BodySlot != 0)
                {
                    body = rb.BodySlot - 1;
                    own = t == colTransform[s];
                    break;
                }
            }

            if (colBody[s] != body)
            {
                colVersion[s] = int.MinValue;
                shapesStale = true;
                gridValid = false;
            }

            colBody[s] = body;
            colOwnBody[s] = own;
        }
    }

    // ---- The step ---------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        StepCount++;
        if (colHigh == 0 && bodyHigh == 0)
        {
            return;
        }

        ResolveAttachments();
        IntegrateBodies(dt);
        int substeps = UpdateShapes();
        PrepareBodies();
        FindPairs();
        Solve(substeps, dt);
        WriteBack();
        DetectTriggers();
        DispatchTriggers();
    }

    private void IntegrateBodies(float dt)
    {
        EnsureSolverCapacity();
        var g = Engine.Physics.Gravity;
        float invDt = dt > 0f ? 1f / dt : 0f;
        bool pinned = false;
        for (int b = 0; b < bodyHigh; b++)
        {
            // Ranking starts from here; the pair search seeds it with walls and body pairs as it measures them.
            level[b] = Unreached;
            adjStart[b] = 0;
            var rb = bodies[b];
            if (rb == null)
            {
                continue;
            }

            var tr = bodyTransform[b]!;
            var pos = tr.Position;
            var rot = tr.Rotation;
            bodyRotChanged[b] = false;
            bodyDelta[b] = Vector3.Zero;
            var cons = rb.Constraints;
            bodyPosMask[b] = new Vector3(
                (cons & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
                (cons & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
                (cons & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
            pinned |= (cons & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ)) != 0;

            if (rb.IsKinematic)
            {
                bodyInvMass[b] = 0f;
                bodyInvInertia[b] = 0f;
                var target = rb.TakeKinematicTarget(pos, rot, out bool rotMoved);
                bodyMove[b] = target.Position - pos;
                if (rotMoved)
                {
                    rot = target.Rotation;
                    bodyRotChanged[b] = true;
                }

                bodyVel[b] = bodyMove[b] * invDt;
            }
            else
            {
                float mass = rb.Mass > 1e-7f ? rb.Mass : 1e-7f;
                bodyInvMass[b] = 1f / mass;
                var v = rb.Velocity;
                if (rb.UseGravity)
                {
                    v += g * dt;
                }

                v += rb.TakeForces(mass, dt);
                if (rb.Drag > 0f)
                {
                    v *= 1f / (1f + rb.Drag * dt);
                }

                v *= bodyPosMask[b];
                rb.Velocity = v;
                bodyVel[b] = v;
                bodyMove[b] = v * dt;

                // A body that may not turn at all (walking units) has nothing to spin.
                var w = Vector3.Zero;
                bodyInvInertia[b] = 0f;
                if ((cons & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
                {
                    w = rb.AngularVelocity;
                    if (rb.AngularDrag > 0f)
                    {
                        w *= 1f / (1f + rb.AngularDrag * dt);
                    }

                    w *= RotationMask(cons);

                    // Scaled by the shape's own inertia once the shapes are built.
                    bodyInvInertia[b] = 1f / mass;
                }

                rb.AngularVelocity = w;
                if (w != Vector3.Zero)
                {
                    var spin = new Quaternion(w * (0.5f * dt), 0f) * rot;
                    rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
                    bodyRotChanged[b] = true;
                }
            }

            bodyPos[b] = pos;
            bodyRot[b] = rot;
            bodyMoveLength[b] = bodyMove[b].Length();
        }

        anyPinned = pinned;
    }

    internal static Vector3 RotationMask(RigidbodyConstraints cons) => new(
        (cons & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (cons & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (cons & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    /// <summary>Brings every shape to the start of this step (bodies at their new rotation) and returns how many
    /// sub-steps the fastest body needs so that it never moves more than half its thickness at once.</summary>
    private int UpdateShapes()
    {
        EnsureSolverCapacity();
        liveCount = 0;
        float worst = 1f;
        for (int s = 0; s < colHigh; s++)
        {
            var c = cols[s];
            if (c == null)
            {
                continue;
            }

            liveCols[liveCount++] = s;
            int b = colBody[s];
            var tr = colTransform[s]!;
            colTrigger[s] = c.IsTrigger;
            if (b < 0)
            {
                if (colVersion[s] != tr.Version)
                {
                    BuildShape(c, tr.Position, tr.Rotation, tr.LossyScale, ref shapes[s]);
                    colVersion[s] = tr.Version;
                }

                boundMin[s] = shapes[s].Min - new Vector3(BoundsMargin);
                boundMax[s] = shapes[s].Max + new Vector3(BoundsMargin);
                PrepareSolverShape(s);
                continue;
            }

            Vector3 pos;
            Quaternion rot;
            if (colOwnBody[s])
            {
                pos = bodyPos[b];
                rot = bodyRot[b];
            }
            else
            {
                // Offset from the body taken from the transforms as they are now, then carried by the body's new pose.
                var bt = bodies[b]!.Transform;
                var inv = Quaternion.Inverse(bt.Rotation);
                var rp = Vector3.Transform(tr.Position - bt.Position, inv);
                var rr = inv * tr.Rotation;
                pos = bodyPos[b] + Vector3.Transform(rp, bodyRot[b]);
                rot = bodyRot[b] * rr;
            }

            BuildShape(c, pos, rot, tr.LossyScale, ref shapes[s]);
            if (bodyInvInertia[b] > 0f)
            {
                bodyInvInertia[b] = bodyInvMass[b] / InertiaPerMass(shapes[s]);
            }

            var move = bodyMove[b];
            float len = bodyMoveLength[b];
            float thick = shapes[s].Thickness;
            if (len > 0.5f * thick && thick > 1e-4f)
            {
                worst = MathF.Max(worst, len / (0.5f * thick));
            }

            var m = new Vector3(BoundsMargin + 0.1f * len);
            boundMin[s] = Vector3.Min(shapes[s].Min, shapes[s].Min + move) - m;
            boundMax[s] = Vector3.Max(shapes[s].Max, shapes[s].Max + move) + m;
            PrepareSolverShape(s);
        }

        return Math.Clamp((int)MathF.Ceiling(worst - 1e-4f), 1, Math.Max(1, MaxSubsteps));
    }

    /// <summary>Rotational inertia per unit of mass, the same about every axis: rough, but it keeps spins of
    /// long and flat shapes in proportion.</summary>
    private static float InertiaPerMass(in ShapeData s)
    {
        float k = s.Kind switch
        {
            ShapeKind.Box => (s.Half.X * s.Half.X + s.Half.Y * s.Half.Y + s.Half.Z * s.Half.Z) * (2f / 9f),
            ShapeKind.Capsule => 0.4f * s.Radius * s.Radius + (s.B - s.A).LengthSquared() / 12f,
            _ => 0.4f * s.Radius * s.Radius,
        };
        return MathF.Max(k, 1e-6f);
    }

    internal static void BuildShape(Collider c, Vector3 pos, Quaternion rot, Vector3 scale, ref ShapeData s)
    {
        var a = Vector3.Abs(scale);
        switch (c)
        {
            case SphereCollider sp:
            {
                var center = pos + (rot.IsIdentity ? sp.Center * scale : Vector3.Transform(sp.Center * scale, rot));
                s.SetRound(center, center, sp.Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
                break;
            }

            case CapsuleCollider cap:
            {
                int dir = Math.Clamp(cap.Direction, 0, 2);
                float along = dir == 0 ? a.X : dir == 1 ? a.Y : a.Z;
                float radial = dir == 0 ? MathF.Max(a.Y, a.Z) : dir == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
                float r = cap.Radius * radial;
                float hh = MathF.Max(cap.Height * along * 0.5f - r, 0f);
                // Walking units never turn: spare them the rotations.
                bool turned = !rot.IsIdentity;
                var axis = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
                var offset = cap.Center * scale;
                if (turned)
                {
                    axis = Vector3.Transform(axis, rot);
                    offset = Vector3.Transform(offset, rot);
                }

                var center = pos + offset;
                s.SetRound(center - axis * hh, center + axis * hh, r);
                if (hh > 0f)
                {
                    s.Kind = ShapeKind.Capsule;
                }

                break;
            }

            case BoxCollider box:
            {
                s = default;
                s.Kind = ShapeKind.Box;
                s.Center = pos + Vector3.Transform(box.Center * scale, rot);
                s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
                s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
                s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
                s.Half = Vector3.Abs(box.Size * scale) * 0.5f;
                s.A = s.B = s.Center;
                s.ComputeBounds();
                break;
            }

            default:
                s = ShapeData.Capsule(pos, pos, 0f);
                break;
        }
    }

    private void FindPairs()
    {
        pairCount = 0;
        triggerCount = 0;
        grid.Build(boundMin, boundMax, liveCols, liveCount, colBody);
        gridValid = false;
        var entries = grid.Entries;
        for (int li = 0; li < liveCount; li++)
        {
            int i = liveCols[li];
            if (colBody[i] < 0)
            {
                continue;
            }

            var min = boundMin[i];
            var max = boundMax[i];
            int x0 = grid.Cell(min.X), x1 = grid.Cell(max.X);
            int z0 = grid.Cell(min.Z), z1 = grid.Cell(max.Z);
            // Small shapes are filed in their first cell only, so the walk starts one cell back. In the plain table a
            // row of cells is one run of entries, met in entry order; in the hash table the pairs are sorted by the
            // first cell both shapes cover and by slot, the order of a walk over this shape's own cells.
            if (grid.Dense)
            {
                MeetRows(entries, i, min, max, x0, x1, z0, z1);
            }
            else
            {
                int found = 0;
                for (int x = x0 - 1; x <= x1; x++)
                {
                    for (int z = z0 - 1; z <= z1; z++)
                    {
                        grid.Bucket(x, z, out int e0, out int e1);
                        found = Meet(entries, e0, e1, x, x, z, i, min, max, x0, z0, found);
                    }
                }

                for (int k = 0; k < found; k++)
                {
                    Consider(i, pairFound[k].Slot);
                }
            }

            // Large shapes: the ground, mostly, which every walking unit stands on.
            bool stands = vertical[i] && !colTrigger[i] && bodyInvMass[colBody[i]] > 0f;
            for (int k = 0; k < grid.LargeCount; k++)
            {
                int j = grid.Large(k);
                if (j != i && BoundsTouch(i, j) && !(stands && colBody[j] < 0 && AddFloor(i, j)))
                {
                    Consider(i, j);
                }
            }
        }
    }

    /// <summary>
    /// Files the pairs of collider <paramref name="i"/> (bounds <paramref name="min"/> to <paramref name="max"/>, cells
    /// <paramref name="x0"/> to <paramref name="x1"/> by <paramref name="z0"/> to <paramref name="z1"/>) with the shapes
    /// of the plain table whose bounds touch its own, row by row, in entry order. The bounds are tested a vector of
    /// entries at a time: most entries fail, and one unpredictable branch per entry costs more than the tests.
    /// </summary>
    private void MeetRows(BroadPhaseGrid.Entry[] entries, int i, Vector3 min, Vector3 max, int x0, int x1, int z0, int z1)
    {
        ref float minX = ref MemoryMarshal.GetArrayDataReference(grid.MinXs);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(grid.MaxXs);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(grid.MinYs);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(grid.MaxYs);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(grid.MinZs);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(grid.MaxZs);
        ref int key = ref MemoryMarshal.GetArrayDataReference(grid.Keys);
        var loX = Vector128.Create(min.X);
        var hiX = Vector128.Create(max.X);
        var loY = Vector128.Create(min.Y);
        var hiY = Vector128.Create(max.Y);
        var loZ = Vector128.Create(min.Z);
        var hiZ = Vector128.Create(max.Z);
        var self = Vector128.Create(i);
        int bi = colBody[i], layer = colLayer[i];
        bool walker = walking[i];

        // Small shapes are filed in their first cell only, so the walk starts one cell back.
        for (int z = z0 - 1; z <= z1; z++)
        {
            grid.Row(z, x0 - 1, x1, out int e0, out int e1);
            for (int e = e0; e < e1; e += 4)
            {
                nuint at = (nuint)e;
                var hit = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minX, at), hiX) &
                    Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxX, at), loX) &
                    Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minZ, at), hiZ) &
                    Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxZ, at), loZ) &
                    Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minY, at), hiY) &
                    Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxY, at), loY) &
                    Vector128.GreaterThan(Vector128.LoadUnsafe(ref key, at), self).AsSingle();
                uint bits = hit.ExtractMostSignificantBits();
                int left = e1 - e;
                if (left < 4)
                {
                    bits &= (1u << left) - 1u;
                }

                while (bits != 0)
                {
                    int ent = e + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1u;
                    ref readonly var en = ref entries[ent];

                    // A shape filed in many cells is met in each: keep the first cell both cover.
                    if (!en.Small && (Math.Max(en.X0, x0) != en.CellX || Math.Max(en.Z0, z0) != z))
                    {
                        continue;
                    }

                    // Two walking units, the commonest pair by far, take the short way; anything else is considered in full.
                    int j = en.Packed >> 1;
                    if (walker && walking[j])
                    {
                        int bj = colBody[j];
                        if (bj != bi && Engine.Physics.LayersCollide(layer, colLayer[j]))
                        {
                            AddBodyPair(i, j, bi, bj);
                        }
                    }
                    else
                    {
                        Consider(i, j);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The shapes of entries <paramref name="e0"/> to <paramref name="e1"/> (cells <paramref name="xLo"/> to
    /// <paramref name="xHi"/> of row <paramref name="z"/>) whose bounds touch collider <paramref name="i"/>'s, added
    /// to the found list in the order of the first cell both cover, then slot. Returns the new length of the list.
    /// </summary>
    private int Meet(BroadPhaseGrid.Entry[] entries, int e0, int e1, int xLo, int xHi, int z, int i, Vector3 min, Vector3 max, int x0, int z0, int found)
    {
        float[] minXs = grid.MinXs, maxXs = grid.MaxXs, minYs = grid.MinYs, maxYs = grid.MaxYs, minZs = grid.MinZs, maxZs = grid.MaxZs;
        for (int e = e0; e < e1; e++)
        {
            ref readonly var en = ref entries[e];

            // A moving collider of a lower slot found this pair from its own side.
            int j = en.Packed >> 1;
            if ((en.Packed & 1) != 0 && j <= i)
            {
                continue;
            }

            // Most entries fail here, at no predictable test: one branch for all of them.
            if ((minXs[e] > max.X) | (maxXs[e] < min.X) | (minZs[e] > max.Z) | (maxZs[e] < min.Z) | (minYs[e] > max.Y) | (maxYs[e] < min.Y) |
                (en.CellZ != z) | (en.CellX < xLo) | (en.CellX > xHi))
            {
                continue;
            }

            int cx = Math.Max(en.X0, x0), cz = Math.Max(en.Z0, z0);

            // A shape filed in many cells is met in each: keep the first cell both cover.
            if (!en.Small && (cx != en.CellX || cz != z))
            {
                continue;
            }

            if (found == pairFound.Length)
            {
                Array.Resize(ref pairFound, found * 2);
            }

            var f = new FoundPair(cx, cz, j);
            int at = found++;
            while (at > 0 && f.Before(pairFound[at - 1]))
            {
                pairFound[at] = pairFound[at - 1];
                at--;
            }

            pairFound[at] = f;
        }

        return found;
    }

    private bool BoundsTouch(int i, int j) =>
        boundMin[i].X <= boundMax[j].X && boundMax[i].X >= boundMin[j].X &&
        boundMin[i].Y <= boundMax[j].Y && boundMax[i].Y >= boundMin[j].Y &&
        boundMin[i].Z <= boundMax[j].Z && boundMax[i].Z >= boundMin[j].Z;

    /// <summary>Bounds already touch; files the pair as a trigger pair or a contact pair, or drops it.</summary>
    private void Consider(int i, int j)
    {
        int bi = colBody[i], bj = colBody[j];
        if (bj >= 0 && j < i)
        {
            return; // found from j's side
        }

        if (bi == bj)
        {
            return;
        }

        if (!Engine.Physics.LayersCollide(colLayer[i], colLayer[j]))
        {
            return;
        }

        if (colTrigger[i] || colTrigger[j])
        {
            if (triggerCount == triggerPairs.Length)
            {
                Array.Resize(ref triggerPairs, triggerPairs.Length * 2);
            }

            triggerPairs[triggerCount++] = new Pair(i, j, bi, bj, false, false);
            return;
        }

        bool dynI = bodyInvMass[bi] > 0f;
        bool dynJ = bj >= 0 && bodyInvMass[bj] > 0f;
        if (!dynI && !dynJ)
        {
            return;
        }

        // The dynamic side first, so the resolver can treat the second as possibly fixed.
        bool upright = vertical[i] && vertical[j];
        if (upright && dynI && dynJ)
        {
            AddBodyPair(i, j, bi, bj);
            return;
        }

        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
            EnsureSolverCapacity();
        }

        pairs[pairCount++] = dynI
            ? new Pair(i, j, bi, bj, !dynJ, upright, !dynJ && vertical[i] && axisAligned[j])
            : new Pair(j, i, bj, bi, true, upright, vertical[j] && axisAligned[i]);
        MeasurePair(pairCount - 1);
    }

    private void WriteBack()
    {
        for (int b = 0; b < bodyHigh; b++)
        {
            var rb = bodies[b];
            if (rb == null)
            {
                continue;
            }

            var d = bodyDelta[b];
            if (d == Vector3.Zero && !bodyRotChanged[b])
            {
                continue;
            }

            bodyPos[b] += d;
            var tr = bodyTransform[b]!;
            if (bodyRotChanged[b])
            {
                tr.SetPositionAndRotation(bodyPos[b], bodyRot[b]);
            }
            else
            {
                tr.Position = bodyPos[b];
            }
        }

        // Shapes follow their bodies; remember the transform versions we caused so queries trust the shapes.
        bool inside = true;
        for (int li = 0; li < liveCount; li++)
        {
            int s = liveCols[li];
            int b = colBody[s];
            if (b < 0)
            {
                continue;
            }

            shapes[s].Translate(bodyDelta[b]);
            colVersion[s] = colTransform[s]!.Version;
            ref var sh = ref shapes[s];
            if (sh.Min.X < boundMin[s].X || sh.Min.Y < boundMin[s].Y || sh.Min.Z < boundMin[s].Z ||
                sh.Max.X > boundMax[s].X || sh.Max.Y > boundMax[s].Y || sh.Max.Z > boundMax[s].Z)
            {
                inside = false;
            }
        }

        // The grid built for this step still covers every shape unless a push carried one outside its cells' bounds.
        gridValid = inside;
    }

    private void DetectTriggers()
    {
        int step = StepCount;
        for (int p = 0; p < triggerCount; p++)
        {
            int i = triggerPairs[p].A, j = triggerPairs[p].B;
            var ci = cols[i];
            var cj = cols[j];
            if (ci == null || cj == null)
            {
                continue;
            }

            Geometry.Collide(shapes[i], shapes[j], out var c);
            if (c.Depth <= 0f)
            {
                continue;
            }

            long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            if (!overlaps.ContainsKey(key))
            {
                triggerEvents.Add(i < j ? (ci, cj) : (cj, ci));
            }

            overlaps[key] = step;
        }

        if (overlaps.Count == 0)
        {
            return;
        }

        foreach (var kv in overlaps)
        {
            if (kv.Value != step)
            {
                overlaps.Remove(kv.Key);
            }
        }
    }

    private void DispatchTriggers()
    {
        if (triggerEvents.Count == 0)
        {
            return;
        }

        for (int e = 0; e < triggerEvents.Count; e++)
        {
            var (a, b) = triggerEvents[e];
            Deliver(a, b);
            Deliver(b, a);
        }

        triggerEvents.Clear();
    }

    /// <summary>The hook runs on the collider's own object and, when the body sits higher up, on the body's too.</summary>
    private void Deliver(Collider to, Collider other)
    {
        if (to.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        var obj = to.SceneObject;
        runtime.DispatchTriggerEnter(obj, other);
        var rb = to.WorldSlot != 0 ? BodyOf(to) : null;
        if (rb != null && !rb.IsDestroyed && rb.SceneObject != obj && !other.IsDestroyed)
        {
            runtime.DispatchTriggerEnter(rb.SceneObject, other);
        }
    }

    /// <summary>A candidate pair: colliders A (carried by a moving body) and B, their bodies (-1: none), whether B
    /// holds still (static or kinematic) and whether both are upright capsules or spheres.</summary>
    private readonly record struct Pair(int A, int B, int BA, int BB, bool Fixed, bool Upright, bool OnBox = false);

    /// <summary>A shape met by the pair search, with the first cell it shares with the searching shape.</summary>
    private readonly record struct FoundPair(int X, int Z, int Slot)
    {
        public bool Before(in FoundPair o) => X != o.X ? X < o.X : Z != o.Z ? Z < o.Z : Slot < o.Slot;
    }
}
