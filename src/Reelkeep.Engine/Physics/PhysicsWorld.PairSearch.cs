using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Reelkeep.Engine;

/// <summary>
/// The pair search: every collider on a moving body meets the shapes whose bounds touch its own through the
/// grid, and each pair is filed with what the solver needs of it as the step begins (trigger pairs apart), or
/// dropped when it cannot touch within the step. Walking units among themselves and on the ground take short
/// ways. Reads the collider and body tables; fills the pair table and seeds the ranking in the body table.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Pairs further apart than this (plus their bodies' motion in the step) cannot touch before the step ends.
    private const float ActiveGap = 0.05f;

    private void FindPairs()
    {
        pairs.Count = 0;
        pairs.TriggerCount = 0;
        grid.Build(colliders.BoundMin, colliders.BoundMax, colliders.Live, colliders.LiveCount, colliders.Body);
        StageDone(StepStage.Grid);
        gridValid = false;
        var entries = grid.Entries;
        for (int li = 0; li < colliders.LiveCount; li++)
        {
            int i = colliders.Live[li];
            if (colliders.Body[i] < 0)
            {
                continue;
            }

            var min = colliders.BoundMin[i];
            var max = colliders.BoundMax[i];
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
            bool stands = colliders.Vertical[i] && !colliders.Trigger[i] && bodies.InvMass[colliders.Body[i]] > 0f;
            for (int k = 0; k < grid.LargeCount; k++)
            {
                int j = grid.Large(k);
                if (j != i && BoundsTouch(i, j) && !(stands && colliders.Body[j] < 0 && AddFloor(i, j)))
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
        int bi = colliders.Body[i], layer = colliders.Layer[i];
        bool walker = colliders.Walking[i];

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
                    if (walker && colliders.Walking[j])
                    {
                        int bj = colliders.Body[j];
                        if (bj != bi && Engine.Physics.LayersCollide(layer, colliders.Layer[j]))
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
        colliders.BoundMin[i].X <= colliders.BoundMax[j].X && colliders.BoundMax[i].X >= colliders.BoundMin[j].X &&
        colliders.BoundMin[i].Y <= colliders.BoundMax[j].Y && colliders.BoundMax[i].Y >= colliders.BoundMin[j].Y &&
        colliders.BoundMin[i].Z <= colliders.BoundMax[j].Z && colliders.BoundMax[i].Z >= colliders.BoundMin[j].Z;

    /// <summary>Bounds already touch; files the pair as a trigger pair or a contact pair, or drops it.</summary>
    private void Consider(int i, int j)
    {
        int bi = colliders.Body[i], bj = colliders.Body[j];
        if (bj >= 0 && j < i)
        {
            return; // found from j's side
        }

        if (bi == bj)
        {
            return;
        }

        if (!Engine.Physics.LayersCollide(colliders.Layer[i], colliders.Layer[j]))
        {
            return;
        }

        if (colliders.Trigger[i] || colliders.Trigger[j])
        {
            pairs.AddTrigger(new Pair(i, j, bi, bj, false, false));
            return;
        }

        bool dynI = bodies.InvMass[bi] > 0f;
        bool dynJ = bj >= 0 && bodies.InvMass[bj] > 0f;
        if (!dynI && !dynJ)
        {
            return;
        }

        // The dynamic side first, so the resolver can treat the second as possibly fixed.
        bool upright = colliders.Vertical[i] && colliders.Vertical[j];
        if (upright && dynI && dynJ)
        {
            AddBodyPair(i, j, bi, bj);
            return;
        }

        pairs.EnsureRoom();

        pairs.Pair[pairs.Count++] = dynI
            ? new Pair(i, j, bi, bj, !dynJ, upright, !dynJ && colliders.Vertical[i] && colliders.AxisAligned[j])
            : new Pair(j, i, bj, bi, true, upright, colliders.Vertical[j] && colliders.AxisAligned[i]);
        MeasurePair(pairs.Count - 1);
    }

    /// <summary>Empties the lists the pair search fills (the bodies' own entries are reset as they are integrated).</summary>
    private void PrepareBodies()
    {
        pairs.FixedCount = 0;
        pairs.FloorCount = 0;
        bodies.AdjStart[bodies.Slots.High] = 0;
        bodies.Seeded = 0;
        pairs.BodyPairs = 0;
    }

    /// <summary>
    /// Files and measures the pair of upright collider <paramref name="i"/> (on a moving body, solid) and static
    /// collider <paramref name="j"/> when <paramref name="i"/> stands on <paramref name="j"/> as on the ground (an
    /// unrotated box straight below it), as Consider and MeasurePair would, without their general cases. False
    /// when it is any other pair, which the caller then files the general way.
    /// </summary>
    private bool AddFloor(int i, int j)
    {
        if (!colliders.AxisAligned[j] || colliders.Trigger[j] || !Engine.Physics.LayersCollide(colliders.Layer[i], colliders.Layer[j]) ||
            !UprightOnBox(i, Vector3.Zero, j, out var c) || c.Normal.Y < 0.99f)
        {
            return false;
        }

        int bi = colliders.Body[i];
        if (c.Depth <= -(ActiveGap + bodies.MoveLength[bi]))
        {
            return true;
        }

        pairs.EnsureRoom();

        int p = pairs.Count++;
        pairs.Pair[p] = new Pair(i, j, bi, -1, true, false, true);
        pairs.Normal[p] = c.Normal;
        if (bodies.InvInertia[bi] > 0f)
        {
            pairs.Point[p] = c.Point;
        }

        pairs.Depth[p] = c.Depth;
        ListFloor(p, i, j, bi);
        return true;
    }

    /// <summary>Lists pair <paramref name="p"/>, upright collider <paramref name="i"/> of body <paramref name="body"/>
    /// standing on static box <paramref name="box"/>, for the floor passes.</summary>
    private void ListFloor(int p, int i, int box, int body)
    {
        pairs.FloorBody[pairs.FloorCount] = body;
        pairs.FloorBox[pairs.FloorCount] = box;
        pairs.FloorShape[pairs.FloorCount] = new Vector4(colliders.SegA[i].X, colliders.SegA[i].Z, colliders.SegLo[i], colliders.SegR[i]);
        pairs.Floor[pairs.FloorCount++] = p;
    }

    /// <summary>As Consider and MeasurePair for the commonest pair of all, two upright shapes on moving bodies (two
    /// walking units): filed, measured and listed for ranking when they may touch within the step.</summary>
    private void AddBodyPair(int i, int j, int bi, int bj)
    {
        pairs.EnsureRoom();

        // Two units that do not turn are measured when packed for solving (see Pack), with the rest of what the solver
        // reads of them: their bounds touch, so they are close enough to keep. One that turns needs the contact now.
        int p = pairs.Count;
        if (bodies.InvInertia[bi] > 0f || bodies.InvInertia[bj] > 0f)
        {
            float reach = ActiveGap + bodies.MoveLength[bi] + bodies.MoveLength[bj];
            float d = MeasureUpright(p, i, j, reach, true);
            if (d <= -reach)
            {
                return;
            }

            pairs.Depth[p] = d;
        }

        pairs.Pair[p] = new Pair(i, j, bi, bj, false, true);
        pairs.Count = p + 1;
        pairs.RankPair[pairs.BodyPairs] = p;
        pairs.RankA[pairs.BodyPairs] = bi;
        pairs.RankB[pairs.BodyPairs++] = bj;
        bodies.AdjStart[bi]++;
        bodies.AdjStart[bj]++;
    }

    /// <summary>Measures the pair just filed as <paramref name="p"/> (depth, normal, touching point as the step
    /// begins) and keeps it when it may touch within the step.</summary>
    private void MeasurePair(int p)
    {
        ref readonly var pr = ref pairs.Pair[p];
        float reach = ActiveGap + bodies.MoveLength[pr.BA] + (pr.BB >= 0 ? bodies.MoveLength[pr.BB] : 0f);
        // Only the blocking of a body that may turn reads where a pair touches.
        bool turns = bodies.InvInertia[pr.BA] > 0f || (pr.BB >= 0 && bodies.InvInertia[pr.BB] > 0f);
        float d;
        if (pr.Upright)
        {
            d = MeasureUpright(p, pr.A, pr.B, reach, turns);
        }
        else if (pr.OnBox && pr.BB < 0 && UprightOnBox(pr.A, Vector3.Zero, pr.B, out var c))
        {
            pairs.Normal[p] = c.Normal;
            if (turns)
            {
                pairs.Point[p] = c.Point;
            }

            d = c.Depth;
        }
        else
        {
            d = Resolve(p, 3);
        }

        if (d <= -reach)
        {
            pairs.Count--;
            return;
        }

        pairs.Depth[p] = d;
        int ba = pr.BA;
        if (pr.Fixed)
        {
            var n = pairs.Normal[p];
            if (pr.OnBox && pr.BB < 0 && n.Y >= 0.99f)
            {
                ListFloor(p, pr.A, pr.B, ba);
            }
            else
            {
                pairs.Fixed[pairs.FixedCount++] = p;
            }

            // Walls seed the ranks; floors carry everyone and rank no one.
            if (bodies.Level[ba] != 0 && n.Y < 0.7f)
            {
                bodies.Level[ba] = 0;
                bodies.Queue[bodies.Seeded++] = ba;
            }

            return;
        }

        int bj = pr.BB;
        pairs.RankPair[pairs.BodyPairs] = p;
        pairs.RankA[pairs.BodyPairs] = ba;
        pairs.RankB[pairs.BodyPairs++] = bj;
        bodies.AdjStart[ba]++;
        bodies.AdjStart[bj]++;
    }

    /// <summary>A shape met by the pair search, with the first cell it shares with the searching shape.</summary>
    private readonly record struct FoundPair(int X, int Z, int Slot)
    {
        public bool Before(in FoundPair o) => X != o.X ? X < o.X : Z != o.Z ? Z < o.Z : Slot < o.Slot;
    }

    /// <summary>
    /// The pair search the plain way, for tests to hold <see cref="FindPairs"/> to: every collider on a body meets
    /// every other collider whose bounds touch its own, and the pair goes through <see cref="Consider"/> with none
    /// of the grid, the vector tests or the short ways for walking units and floors.
    /// </summary>
    internal void FindAllPairs()
    {
        pairs.Count = 0;
        pairs.TriggerCount = 0;
        for (int li = 0; li < colliders.LiveCount; li++)
        {
            int i = colliders.Live[li];
            if (colliders.Body[i] < 0)
            {
                continue;
            }

            for (int lj = 0; lj < colliders.LiveCount; lj++)
            {
                int j = colliders.Live[lj];
                if (j != i && BoundsTouch(i, j))
                {
                    Consider(i, j);
                }
            }
        }
    }

    /// <summary>
    /// For tests: a step up to its solving order with nothing moved (integration, shapes, the pair search through
    /// the grid or <see cref="FindAllPairs"/>, and with <paramref name="rank"/> the ranking), leaving the tables to
    /// be read. Stepping this way twice sees the same scene only without gravity, forces or spin.
    /// </summary>
    internal void PrepareForTest(float dt, bool allPairs, bool rank)
    {
        ResolveAttachments();
        IntegrateBodies(dt);
        UpdateShapes();
        PrepareBodies();
        if (allPairs)
        {
            FindAllPairs();
        }
        else
        {
            FindPairs();
        }

        if (rank)
        {
            RankBodies(dt > 0f ? 1f / dt : 0f);
        }
    }

    internal BroadPhaseGrid GridForTest => grid;

    internal ref ColliderTable CollidersForTest => ref colliders;

    internal ref BodyTable BodiesForTest => ref bodies;

    internal ref PairTable PairsForTest => ref pairs;
}
