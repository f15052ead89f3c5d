using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// The contact solver, in four moves per step:
/// <list type="number">
/// <item>measure every candidate pair as the step begins (depth, normal, touching point), as the pair search
/// finds it, keeping those that may touch within the step;</item>
/// <item>rank bodies by contact hops from a wall (a fixed collider touched from the side) and take out the
/// velocity that would drive each body into what it touches or close a gap further than the step allows, walls
/// first, then body pairs outward, the body nearer the wall holding still: a crowd walking into the castle stops
/// pressing in one pass instead of squeezing together;</item>
/// <item>move the bodies and push remaining overlaps apart on positions: passes sharing the push by mass between
/// bodies of one rank, then passes outward from the walls in rank order;</item>
/// <item>fixed colliders have the final word, so nothing is left inside one.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    // Pairs further apart than this (plus their bodies' motion in the step) cannot touch before the step ends.
    private const float ActiveGap = 0.05f;

    private const int Unreached = int.MaxValue;

    private const float SpinFriction = 0.6f;

    // Per collider, as the step begins: core segment, radius, heights and the upright flags.
    private Vector3[] segA = new Vector3[64];
    private Vector3[] segB = new Vector3[64];
    private float[] segR = new float[64];
    private float[] segLo = new float[64];
    private float[] segHi = new float[64];
    private bool[] isBox = new bool[64];
    private bool[] vertical = new bool[64];
    private bool[] axisAligned = new bool[64];

    // Upright, solid and carried by a moving body: a walking unit, whose pairs with its kind take the short way.
    private bool[] walking = new bool[64];

    // Per body: how far it moves in the step, and its velocity for the length of the step (kinematic bodies: the
    // speed of their scripted move), written back at its end.
    private float[] bodyMoveLength = new float[64];
    private Vector3[] bodyVel = new Vector3[64];

    // Per pair, as the step begins.
    private float[] pairDepth = new float[256];
    private Vector3[] pairNormal = new Vector3[256];
    private Vector3[] pairPoint = new Vector3[256];

    // Fixed pairs that may touch: walls (beside, above or below at a slant) and floors (straight below).
    private int[] fixedPairs = new int[256];
    private int fixedCount;
    private int[] floorPairs = new int[256];
    private int floorCount;

    // Per floor (an upright shape standing on a static unrotated box, the ground): its body, the box, and the shape
    // as the step began (core bottom, radius, position across), so the floor passes read one run of memory.
    private int[] floorBody = new int[256];
    private int[] floorBox = new int[256];
    private Vector4[] floorShape = new Vector4[256];

    private int[] level = new int[64];
    private int[] queue = new int[64];
    private int[] adjStart = new int[65];
    private int[] adjList = new int[512];
    private int[] levelCount = new int[64];

    // Filled by the pair search as it measures: walls seeding the ranks, and the body pairs with their bodies.
    private int seeded;
    private int bodyPairs;

    // Body pairs in solving order.
    private PackedPair[] packed = new PackedPair[256];
    private int orderCount;

    // Per packed pair, what only the velocity blocking reads: the normal and the closing speed the gap allows.
    private Vector4[] packedBlock = new Vector4[256];
    private int[] rankPair = new int[256];
    private int[] rankA = new int[256];
    private int[] rankB = new int[256];

    private void EnsureSolverCapacity()
    {
        if (segA.Length < cols.Length)
        {
            Array.Resize(ref segA, cols.Length);
            Array.Resize(ref segB, cols.Length);
            Array.Resize(ref segR, cols.Length);
            Array.Resize(ref isBox, cols.Length);
            Array.Resize(ref vertical, cols.Length);
            Array.Resize(ref walking, cols.Length);
            Array.Resize(ref axisAligned, cols.Length);
            Array.Resize(ref segLo, cols.Length);
            Array.Resize(ref segHi, cols.Length);
        }

        if (pairDepth.Length < pairs.Length)
        {
            Array.Resize(ref pairDepth, pairs.Length);
            Array.Resize(ref pairNormal, pairs.Length);
            Array.Resize(ref pairPoint, pairs.Length);
            Array.Resize(ref fixedPairs, pairs.Length);
            Array.Resize(ref floorPairs, pairs.Length);
            Array.Resize(ref floorBody, pairs.Length);
            Array.Resize(ref floorBox, pairs.Length);
            Array.Resize(ref floorShape, pairs.Length);
            Array.Resize(ref adjList, pairs.Length * 2);
            Array.Resize(ref rankPair, pairs.Length);
            Array.Resize(ref rankA, pairs.Length);
            Array.Resize(ref rankB, pairs.Length);
        }

        if (level.Length < bodies.Length)
        {
            Array.Resize(ref level, bodies.Length);
            Array.Resize(ref queue, bodies.Length);
            Array.Resize(ref adjStart, bodies.Length + 1);
            Array.Resize(ref levelCount, bodies.Length + 2);
            Array.Resize(ref bodyMoveLength, bodies.Length);
            Array.Resize(ref bodyVel, bodies.Length);
        }
    }

    /// <summary>Per-collider data the pair tests read (core segment, radius, the upright flags), taken from the
    /// shape of slot <paramref name="s"/> as the step begins.</summary>
    private void PrepareSolverShape(int s)
    {
        ref var sh = ref shapes[s];
        bool box = sh.Kind == ShapeKind.Box;
        isBox[s] = box;
        segA[s] = sh.A;
        segB[s] = sh.B;
        segR[s] = sh.Radius;
        vertical[s] = !box && sh.A.X == sh.B.X && sh.A.Z == sh.B.Z;
        axisAligned[s] = box && sh.AxisX == Vector3.UnitX && sh.AxisY == Vector3.UnitY;
        segLo[s] = MathF.Min(sh.A.Y, sh.B.Y);
        segHi[s] = MathF.Max(sh.A.Y, sh.B.Y);
        int b = colBody[s];
        walking[s] = vertical[s] && !colTrigger[s] && b >= 0 && bodyInvMass[b] > 0f;
    }

    /// <summary>Empties the lists the pair search fills (the bodies' own entries are reset as they are integrated).</summary>
    private void PrepareBodies()
    {
        fixedCount = 0;
        floorCount = 0;
        adjStart[bodyHigh] = 0;
        seeded = 0;
        bodyPairs = 0;
    }

    /// <summary>
    /// Files and measures the pair of upright collider <paramref name="i"/> (on a moving body, solid) and static
    /// collider <paramref name="j"/> when <paramref name="i"/> stands on <paramref name="j"/> as on the ground (an
    /// unrotated box straight below it), as Consider and MeasurePair would, without their general cases. False
    /// when it is any other pair, which the caller then files the general way.
    /// </summary>
    private bool AddFloor(int i, int j)
    {
        if (!axisAligned[j] || colTrigger[j] || !Engine.Physics.LayersCollide(colLayer[i], colLayer[j]) ||
            !UprightOnBox(i, Vector3.Zero, j, out var c) || c.Normal.Y < 0.99f)
        {
            return false;
        }

        int bi = colBody[i];
        if (c.Depth <= -(ActiveGap + bodyMoveLength[bi]))
        {
            return true;
        }

        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
            EnsureSolverCapacity();
        }

        int p = pairCount++;
        pairs[p] = new Pair(i, j, bi, -1, true, false, true);
        pairNormal[p] = c.Normal;
        if (bodyInvInertia[bi] > 0f)
        {
            pairPoint[p] = c.Point;
        }

        pairDepth[p] = c.Depth;
        ListFloor(p, i, j, bi);
        return true;
    }

    /// <summary>Lists pair <paramref name="p"/>, upright collider <paramref name="i"/> of body <paramref name="body"/>
    /// standing on static box <paramref name="box"/>, for the floor passes.</summary>
    private void ListFloor(int p, int i, int box, int body)
    {
        floorBody[floorCount] = body;
        floorBox[floorCount] = box;
        floorShape[floorCount] = new Vector4(segA[i].X, segA[i].Z, segLo[i], segR[i]);
        floorPairs[floorCount++] = p;
    }

    /// <summary>As Consider and MeasurePair for the commonest pair of all, two upright shapes on moving bodies (two
    /// walking units): filed, measured and listed for ranking when they may touch within the step.</summary>
    private void AddBodyPair(int i, int j, int bi, int bj)
    {
        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
            EnsureSolverCapacity();
        }

        // Two units that do not turn are measured when packed for solving (see Pack), with the rest of what the solver
        // reads of them: their bounds touch, so they are close enough to keep. One that turns needs the contact now.
        int p = pairCount;
        if (bodyInvInertia[bi] > 0f || bodyInvInertia[bj] > 0f)
        {
            float reach = ActiveGap + bodyMoveLength[bi] + bodyMoveLength[bj];
            float d = MeasureUpright(p, i, j, reach, true);
            if (d <= -reach)
            {
                return;
            }

            pairDepth[p] = d;
        }

        pairs[p] = new Pair(i, j, bi, bj, false, true);
        pairCount = p + 1;
        rankPair[bodyPairs] = p;
        rankA[bodyPairs] = bi;
        rankB[bodyPairs++] = bj;
        adjStart[bi]++;
        adjStart[bj]++;
    }

    /// <summary>Measures the pair just filed as <paramref name="p"/> (depth, normal, touching point as the step
    /// begins) and keeps it when it may touch within the step.</summary>
    private void MeasurePair(int p)
    {
        ref readonly var pr = ref pairs[p];
        float reach = ActiveGap + bodyMoveLength[pr.BA] + (pr.BB >= 0 ? bodyMoveLength[pr.BB] : 0f);
        // Only the blocking of a body that may turn reads where a pair touches.
        bool turns = bodyInvInertia[pr.BA] > 0f || (pr.BB >= 0 && bodyInvInertia[pr.BB] > 0f);
        float d;
        if (pr.Upright)
        {
            d = MeasureUpright(p, pr.A, pr.B, reach, turns);
        }
        else if (pr.OnBox && pr.BB < 0 && UprightOnBox(pr.A, Vector3.Zero, pr.B, out var c))
        {
            pairNormal[p] = c.Normal;
            if (turns)
            {
                pairPoint[p] = c.Point;
            }

            d = c.Depth;
        }
        else
        {
            d = Resolve(p, 3);
        }

        if (d <= -reach)
        {
            pairCount--;
            return;
        }

        pairDepth[p] = d;
        int ba = pr.BA;
        if (pr.Fixed)
        {
            var n = pairNormal[p];
            if (pr.OnBox && pr.BB < 0 && n.Y >= 0.99f)
            {
                ListFloor(p, pr.A, pr.B, ba);
            }
            else
            {
                fixedPairs[fixedCount++] = p;
            }

            // Walls seed the ranks; floors carry everyone and rank no one.
            if (level[ba] != 0 && n.Y < 0.7f)
            {
                level[ba] = 0;
                queue[seeded++] = ba;
            }

            return;
        }

        int bj = pr.BB;
        rankPair[bodyPairs] = p;
        rankA[bodyPairs] = ba;
        rankB[bodyPairs++] = bj;
        adjStart[ba]++;
        adjStart[bj]++;
    }

    private void Solve(int substeps, float dt)
    {
        float invDt = dt > 0f ? 1f / dt : 0f;

        RankBodies(invDt);
        BlockVelocities(invDt);

        float frac = 1f / substeps;
        int iters = Math.Max(0, SolverIterations);
        for (int sub = 0; sub < substeps; sub++)
        {
            for (int b = 0; b < bodyHigh; b++)
            {
                var rb = bodies[b];
                if (rb != null)
                {
                    // Velocity may have been changed by contacts of the previous sub-step.
                    bodyDelta[b] += rb.IsKinematic ? bodyMove[b] * frac : bodyVel[b] * (dt * frac);
                }
            }

            // Pairs within a rank share their pushes by mass; then fixed colliders and the passes outward from the
            // walls take turns, and fixed colliders have the last word.
            for (int it = 0; it < iters; it++)
            {
                SharedPass();
            }

            FixedPass(false);
            ShockPass(false);
            FixedPass(false);
            ShockPass(true);
            FixedPass(true);
        }

        for (int b = 0; b < bodyHigh; b++)
        {
            var rb = bodies[b];
            if (rb != null && !rb.IsKinematic)
            {
                rb.Velocity = bodyVel[b];
            }
        }
    }

    /// <summary>
    /// Before anything moves, takes out the velocity that would drive a body into what it touches, or carry it
    /// across a gap further than the step allows (so two bodies closing on each other meet instead of passing into
    /// each other). Walls first, then body pairs from the wall outward, the nearer body holding still: a crowd
    /// pressing on a wall stops pressing in one pass instead of squeezing together. A body that moves away still
    /// lets the one behind follow at its pace.
    /// </summary>
    private void BlockVelocities(float invDt)
    {
        for (int k = 0; k < fixedCount; k++)
        {
            BlockPair(fixedPairs[k], 2, invDt);
        }

        var vel = bodyVel;
        var masks = bodyPosMask;
        bool pinned = anyPinned;
        for (int k = 0; k < floorCount; k++)
        {
            // A floor pushes straight up: a body that does not turn just loses its speed into it.
            int b = floorBody[k];
            if (bodyInvInertia[b] != 0f)
            {
                BlockPair(floorPairs[k], 2, invDt);
                continue;
            }

            var v = vel[b];
            float vn = v.Y + MathF.Max(-pairDepth[floorPairs[k]], 0f) * invDt;
            if (vn < 0f)
            {
                v.Y -= vn;
                vel[b] = v * masks[b];
            }
        }

        for (int k = 0; k < orderCount; k++)
        {
            ref readonly var e = ref packed[k];
            if (!e.Upright || !e.Plain)
            {
                BlockPair(e.Pair, e.Shock, invDt);
                continue;
            }

            // Two walking units: the closing speed beyond what the gap allows is taken out, shared as the position
            // passes share their pushes (no branch on whether they close: most pairs of a crowd do, at random).
            int bi = e.BA, bj = e.BB;
            var vi = vel[bi];
            var vj = vel[bj];
            var nb = packedBlock[k];
            var n = new Vector3(nb.X, nb.Y, nb.Z);
            float vn = MathF.Min(Vector3.Dot(vi - vj, n) + nb.W, 0f);
            if (pinned)
            {
                vel[bi] = vi - n * (vn * e.HA) * masks[bi];
                vel[bj] = vj + n * (vn * e.HB) * masks[bj];
            }
            else
            {
                vel[bi] = vi - n * (vn * e.HA);
                vel[bj] = vj + n * (vn * e.HB);
            }
        }
    }

    private void BlockPair(int p, int hold, float invDt)
    {
        // The speed at which the pair may still close: its gap, if any, within the step.
        float allowed = MathF.Max(-pairDepth[p], 0f) * invDt;
        int bi = pairs[p].BA, bj = pairs[p].BB;
        var n = pairNormal[p];
        bool movesJ = bj >= 0 && bodyInvMass[bj] > 0f;
        float wi = hold == 1 ? 0f : bodyInvMass[bi];
        float wj = !movesJ || hold == 2 ? 0f : bodyInvMass[bj];
        float ii = wi > 0f ? bodyInvInertia[bi] : 0f;
        float ij = wj > 0f ? bodyInvInertia[bj] : 0f;

        var vi = bodyVel[bi];
        var vj = bj >= 0 ? bodyVel[bj] : Vector3.Zero;
        if (ii == 0f && ij == 0f)
        {
            // Neither may turn (walking units): a plain exchange of momentum along the normal.
            float vn0 = Vector3.Dot(vi - vj, n) + allowed;
            float w0 = wi + wj;
            if (vn0 < 0f && w0 > 0f)
            {
                float j0 = -vn0 / w0;
                if (wi > 0f)
                {
                    bodyVel[bi] = (vi + n * (j0 * wi)) * bodyPosMask[bi];
                }

                if (wj > 0f)
                {
                    bodyVel[bj] = (vj - n * (j0 * wj)) * bodyPosMask[bj];
                }
            }

            return;
        }

        // Velocities of the touching points, spin included. Stopping the approach sets the body turning, and the
        // friction on that turn takes some of the stop back: a few rounds settle both.
        var point = pairPoint[p];
        var rbi = bodies[bi]!;
        var rbj = movesJ ? bodies[bj] : null;
        var ra = point - bodyPos[bi];
        var rb = bj >= 0 ? point - bodyPos[bj] : Vector3.Zero;
        var wa = ii > 0f ? rbi.AngularVelocity : Vector3.Zero;
        var wb = ij > 0f ? rbj!.AngularVelocity : Vector3.Zero;
        var maskA = ii > 0f ? RotationMask(rbi.Constraints) : Vector3.Zero;
        var maskB = ij > 0f ? RotationMask(rbj!.Constraints) : Vector3.Zero;
        var ran = Vector3.Cross(ra, n) * maskA;
        var rbn = Vector3.Cross(rb, n) * maskB;
        float w = wi + wj + ii * ran.LengthSquared() + ij * rbn.LengthSquared();
        if (w <= 0f)
        {
            return;
        }

        for (int round = 0; round < 4; round++)
        {
            var rel = vi + Vector3.Cross(wa, ra) - vj - Vector3.Cross(wb, rb);
            float vn = Vector3.Dot(rel, n) + allowed;
            if (vn >= -1e-5f)
            {
                break;
            }

            float jn = -vn / w;
            vi += n * (jn * wi);
            vj -= n * (jn * wj);
            wa += ran * (jn * ii);
            wb -= rbn * (jn * ij);

            // Friction on the spin alone: a turning body rubbing on what it touches slows its turning, while the
            // velocities that game code writes stay exactly as written.
            var spinRel = Vector3.Cross(wa, ra) - Vector3.Cross(wb, rb);
            var tangent = spinRel - n * Vector3.Dot(spinRel, n);
            float vt = tangent.Length();
            if (vt > 1e-6f)
            {
                var t = tangent / vt;
                var rat = Vector3.Cross(ra, t) * maskA;
                var rbt = Vector3.Cross(rb, t) * maskB;
                float wt = ii * rat.LengthSquared() + ij * rbt.LengthSquared();
                if (wt > 1e-9f)
                {
                    float jt = MathF.Min(vt / wt, SpinFriction * jn);
                    wa -= rat * (jt * ii);
                    wb += rbt * (jt * ij);
                }
            }
        }

        if (wi > 0f)
        {
            bodyVel[bi] = vi * bodyPosMask[bi];
        }

        if (wj > 0f)
        {
            bodyVel[bj] = vj * bodyPosMask[bj];
        }

        if (ii > 0f)
        {
            rbi.AngularVelocity = wa;
        }

        if (ij > 0f)
        {
            rbj!.AngularVelocity = wb;
        }
    }

    /// <summary>Pushes bodies out of fixed colliders. Floors under upright bodies push straight up, which no
    /// sideways pass changes, so they wait for the last pass.</summary>
    private void FixedPass(bool withFloors)
    {
        for (int k = 0; k < fixedCount; k++)
        {
            Resolve(fixedPairs[k], 0);
        }

        for (int k = 0; withFloors && k < floorCount; k++)
        {
            // As ResolveOnBox, from the shape as the step began: the push is straight up while the body still
            // stands over the box with its core above the top; anything else takes the general test.
            int b = floorBody[k];
            ref readonly var box = ref shapes[floorBox[k]];
            var d = bodyDelta[b];
            var f = floorShape[k];
            float lo = f.Z + d.Y - box.Center.Y;
            if (MathF.Abs(f.X + d.X - box.Center.X) > box.Half.X || MathF.Abs(f.Y + d.Z - box.Center.Z) > box.Half.Z || lo < box.Half.Y)
            {
                Resolve(floorPairs[k], 0);
                continue;
            }

            float depth = f.W - (lo - box.Half.Y);
            if (depth > 0f)
            {
                d.Y += depth * bodyPosMask[b].Y;
                bodyDelta[b] = d;
            }
        }
    }

    /// <summary>Ranks bodies by contact hops from a wall (a fixed collider beside them; floors carry everyone and
    /// rank no one) and orders the body pairs by their farther body's rank. Hops count every pair that may touch within
    /// the step, not only those touching now: a body about to reach the crowd is ranked behind it, so it stops at it
    /// rather than pressing into it.</summary>
    private void RankBodies(float invDt)
    {
        // The pair search has seeded the walls (queue[0 .. seeded]) and counted each body's pairs in adjStart.
        int head = 0, tail = seeded;

        // Adjacency of touching bodies, compressed: adjStart[b] .. adjStart[b + 1].
        int sum = 0;
        for (int b = 0; b < bodyHigh; b++)
        {
            int c = adjStart[b];
            adjStart[b] = sum;
            sum += c;
        }

        adjStart[bodyHigh] = sum;
        for (int t = 0; t < bodyPairs; t++)
        {
            int ba = rankA[t], bj = rankB[t];
            adjList[adjStart[ba]++] = bj;
            adjList[adjStart[bj]++] = ba;
        }

        for (int b = bodyHigh; b > 0; b--)
        {
            adjStart[b] = adjStart[b - 1];
        }

        adjStart[0] = 0;
        int maxLevel = 0;
        while (head < tail)
        {
            int b = queue[head++];
            int next = level[b] + 1;
            for (int e = adjStart[b]; e < adjStart[b + 1]; e++)
            {
                int o = adjList[e];
                if (level[o] == Unreached)
                {
                    level[o] = next;
                    maxLevel = Math.Max(maxLevel, next);
                    queue[tail++] = o;
                }
            }
        }

        // Body pairs in order of their farther body's rank, and within a rank the pairs of two bodies of that rank
        // before those with a body nearer the wall (counting sort; unranked ones last). A body's pairs with its
        // own rank thus come before those with what it gives way to, which have the last word on it.
        int buckets = 2 * (maxLevel + 2);
        if (levelCount.Length < buckets + 1)
        {
            Array.Resize(ref levelCount, buckets + 1);
        }

        Array.Clear(levelCount, 0, buckets + 1);
        for (int k = 0; k < bodyPairs; k++)
        {
            int la = level[rankA[k]], lb = level[rankB[k]];
            int l = Math.Max(la, lb);
            l = 2 * (l == Unreached ? maxLevel + 1 : l) + (la != lb ? 1 : 0);
            rankA[k] = l;
            levelCount[l + 1]++;
        }

        orderCount = bodyPairs;
        if (packed.Length < orderCount)
        {
            packed = new PackedPair[Math.Max(orderCount, packed.Length * 2)];
            packedBlock = new Vector4[packed.Length];
        }

        for (int l = 0; l < buckets; l++)
        {
            levelCount[l + 1] += levelCount[l];
        }

        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[levelCount.Length];
        }

        Array.Copy(levelCount, bucketStart, buckets + 1);
        bucketCount = buckets;

        // The pair search lists a body's pairs one after another; taken in that order, each push would wait for the
        // one before it to land on the same body. The found pairs are cut into a few runs (far apart, as the search
        // walks the scene) and dealt out one from each run in turn: neighbouring pairs in solving order belong to
        // different runs, so the passes work on several at once, while each run keeps its own order.
        int run = (bodyPairs + Hands - 1) / Hands;
        for (int t = 0; t < run; t++)
        {
            for (int k = t; k < bodyPairs; k += run)
            {
                Pack(levelCount[rankA[k]]++, rankPair[k], invDt);
            }
        }
    }

    // Runs the found pairs are dealt from (see RankBodies): enough to keep neighbouring pushes independent.
    private const int Hands = 4;

    /// <summary>
    /// Position pass over the body pairs from the wall outward, the body nearer the wall of each pair holding still.
    /// Rank by rank, the pairs within a rank come first and the pairs with what a body gives way to after them, so
    /// those have the last word, as in the velocity blocking; with <paramref name="holdersFirst"/> the other way
    /// round, so that the last pass of a step leaves neighbours of one rank apart as well (a body pushed out of
    /// the ones nearer the wall is otherwise left where the push put it, inside a neighbour).
    /// </summary>
    private void ShockPass(bool holdersFirst)
    {
        if (!holdersFirst)
        {
            BodyPass(true, 0, orderCount);
            return;
        }

        for (int l = 0; l + 1 < bucketCount; l += 2)
        {
            BodyPass(true, bucketStart[l + 1], bucketStart[l + 2]);
            BodyPass(true, bucketStart[l], bucketStart[l + 1]);
        }
    }

    // Where each bucket of the solving order starts (bucketStart[bucketCount] is the end): rank r's pairs within the
    // rank are bucket 2r, its pairs with a body nearer the wall bucket 2r + 1.
    private int[] bucketStart = new int[64];
    private int bucketCount;

    /// <summary>
    /// Copies what the solver reads of body pair <paramref name="p"/> to place <paramref name="k"/> of one array in
    /// solving order: the passes stream through it instead of gathering from the per-collider tables for every
    /// pair, several times a step.
    /// </summary>
    private void Pack(int k, int p, float invDt)
    {
        ref var e = ref packed[k];
        ref readonly var pr = ref pairs[p];
        int la = level[pr.BA], lb = level[pr.BB];
        e.Pair = p;
        e.Shock = (byte)(la < lb ? 1 : la > lb ? 2 : 0);
        e.Upright = pr.Upright;
        if (!pr.Upright)
        {
            return;
        }

        int i = pr.A, j = pr.B;
        e.BA = pr.BA;
        e.BB = pr.BB;
        e.DX = segA[i].X - segA[j].X;
        e.DZ = segA[i].Z - segA[j].Z;
        e.DLo = segLo[i] - segHi[j];
        e.DHi = segHi[i] - segLo[j];
        e.Rs = segR[i] + segR[j];

        // Shares of each push: by mass, and in the passes outward from the walls all on the farther body. Both
        // bodies of a body pair move (a pair with one that holds still is a fixed pair).
        float wa = bodyInvMass[pr.BA], wb = bodyInvMass[pr.BB];
        float share = 1f / (wa + wb);
        e.SA = wa * share;
        e.SB = wb * share;
        e.HA = e.Shock == 1 ? 0f : e.Shock == 2 ? 1f : e.SA;
        e.HB = e.Shock == 2 ? 0f : e.Shock == 1 ? 1f : e.SB;
        e.Plain = bodyInvInertia[pr.BA] == 0f && bodyInvInertia[pr.BB] == 0f;
        if (!e.Plain)
        {
            packedBlock[k] = new Vector4(pairNormal[p], MathF.Max(-pairDepth[p], 0f) * invDt);
            return;
        }

        // Measured here, as MeasureUpright would: the normal and the closing speed the gap allows.
        float dy = e.DHi < 0f ? e.DHi : e.DLo > 0f ? e.DLo : 0f;
        float d2 = e.DX * e.DX + dy * dy + e.DZ * e.DZ;
        var n = NormalOf(e.DX, dy, e.DZ, d2, i, j, out float dist);
        packedBlock[k] = new Vector4(n, MathF.Max(dist - e.Rs, 0f) * invDt);
    }

    /// <summary>Position pass over the pairs of two bodies of one rank, shared by mass; pairs with a body nearer the
    /// wall are left to the passes outward from the walls.</summary>
    private void SharedPass()
    {
        for (int l = 0; l < bucketCount; l += 2)
        {
            BodyPass(false, bucketStart[l], bucketStart[l + 1]);
        }
    }

    /// <summary>One position pass over body pairs <paramref name="from"/> to <paramref name="to"/> of the solving order:
    /// shared by mass, or (shock) the body nearer the wall holding still.</summary>
    private void BodyPass(bool shock, int from, int to)
    {
        var deltas = bodyDelta;
        var masks = bodyPosMask;
        bool pinned = anyPinned;
        for (int k = from; k < to; k++)
        {
            ref readonly var e = ref packed[k];

            if (!e.Upright)
            {
                Resolve(e.Pair, shock ? e.Shock : 0);
                continue;
            }

            // Two upright bodies, as in ResolveUpright, without the measuring: nothing reads the depth here.
            int bi = e.BA, bj = e.BB;
            var di = deltas[bi];
            var dj = deltas[bj];
            var dd = di - dj;
            float below = e.DHi + dd.Y, above = e.DLo + dd.Y;
            float dy = below < 0f ? below : above > 0f ? above : 0f;
            float ex = e.DX + dd.X, ez = e.DZ + dd.Z;
            float d2 = ex * ex + dy * dy + ez * ez;
            float rs = e.Rs;

            // The push along the normal, over the distance: one square root and one division, and no branch on
            // whether the pair overlaps (about half do, at random): a pair apart gets a push of zero.
            Vector3 push;
            if (d2 > 1e-12f)
            {
                float inv = 1f / MathF.Sqrt(d2);
                push = new Vector3(ex, dy, ez) * (MathF.Max(rs - d2 * inv, 0f) * inv);
            }
            else
            {
                push = Apart(pairs[e.Pair].A, pairs[e.Pair].B) * rs;
            }

            float ka = shock ? e.HA : e.SA;
            float kb = shock ? e.HB : e.SB;
            if (pinned)
            {
                deltas[bi] = di + push * ka * masks[bi];
                deltas[bj] = dj - push * kb * masks[bj];
            }
            else
            {
                deltas[bi] = di + push * ka;
                deltas[bj] = dj - push * kb;
            }
        }
    }

    /// <summary>A body pair as the position passes read it; the shape fields are filled for upright pairs only.</summary>
    private struct PackedPair
    {
        public int Pair;
        public int BA;
        public int BB;

        /// <summary>Offsets of the first shape from the second as the step began: across (x, z), and from the second's
        /// top to the first's bottom (<see cref="DLo"/>) and bottom to top (<see cref="DHi"/>).</summary>
        public float DX;
        public float DZ;
        public float DLo;
        public float DHi;
        public float Rs;

        /// <summary>Shares of a push shared by mass.</summary>
        public float SA;
        public float SB;

        /// <summary>Shares of a push in the passes outward from the walls.</summary>
        public float HA;
        public float HB;

        /// <summary>0: both give way; 1: the first holds still; 2: the second does.</summary>
        public byte Shock;
        public bool Upright;

        /// <summary>Neither body turns: blocking is a plain exchange along the normal.</summary>
        public bool Plain;
    }

    /// <summary>An upright capsule against a fixed unrotated box (the ground), when straight above or below it.</summary>
    private bool ResolveOnBox(int p, in Pair pr, int hold, out float depth)
    {
        var di = bodyDelta[pr.BA];
        var dj = pr.BB >= 0 ? bodyDelta[pr.BB] : Vector3.Zero;
        if (!UprightOnBox(pr.A, di - dj, pr.B, out var c))
        {
            depth = 0f;
            return false;
        }

        depth = c.Depth;
        if (hold == 3)
        {
            pairNormal[p] = c.Normal;
            pairPoint[p] = c.Point + dj;
        }
        else if (depth > 0f && hold != 1)
        {
            bodyDelta[pr.BA] = di + c.Normal * depth * bodyPosMask[pr.BA];
        }

        return true;
    }

    /// <summary>An upright capsule standing on or hanging under an unrotated box (the ground): the contact is
    /// straight up or down. False when the capsule is beside the box or inside it; the general test decides then.</summary>
    private bool UprightOnBox(int i, Vector3 offset, int j, out Contact c)
    {
        ref var box = ref shapes[j];
        float x = segA[i].X + offset.X - box.Center.X;
        float z = segA[i].Z + offset.Z - box.Center.Z;
        c = default;
        if (MathF.Abs(x) > box.Half.X || MathF.Abs(z) > box.Half.Z)
        {
            return false;
        }

        float lo = segLo[i] + offset.Y - box.Center.Y, hi = segHi[i] + offset.Y - box.Center.Y;
        if (lo >= box.Half.Y)
        {
            c.Normal = Vector3.UnitY;
            c.Depth = segR[i] - (lo - box.Half.Y);
            c.Point = new Vector3(x + box.Center.X, box.Center.Y + box.Half.Y, z + box.Center.Z);
            return true;
        }

        if (hi <= -box.Half.Y)
        {
            c.Normal = -Vector3.UnitY;
            c.Depth = segR[i] - (-box.Half.Y - hi);
            c.Point = new Vector3(x + box.Center.X, box.Center.Y - box.Half.Y, z + box.Center.Z);
            return true;
        }

        return false;
    }

    /// <summary>Two shapes at the same spot are parted along a level direction picked from their slots, so a pile
    /// spreads out.</summary>
    private static Vector3 Apart(int i, int j)
    {
        float a = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>The unit normal along offset (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>) of
    /// squared length <paramref name="d2"/> between shapes <paramref name="i"/> and <paramref name="j"/>, and the
    /// offset's length: one square root and one division.</summary>
    private static Vector3 NormalOf(float x, float y, float z, float d2, int i, int j, out float distance)
    {
        if (d2 > 1e-12f)
        {
            float inv = 1f / MathF.Sqrt(d2);
            distance = d2 * inv;
            return new Vector3(x, y, z) * inv;
        }

        distance = 0f;
        return Apart(i, j);
    }

    /// <summary>As <see cref="ResolveUpright"/> measuring, as the step begins (nothing has moved yet): the most common
    /// pair of a crowd, measured without the square root when it is too far apart to matter.</summary>
    private float MeasureUpright(int p, int i, int j, float reach, bool turns)
    {
        float ilo = segLo[i], ihi = segHi[i], jlo = segLo[j], jhi = segHi[j];
        float dy = ihi < jlo ? ihi - jlo : ilo > jhi ? ilo - jhi : 0f;
        float ex = segA[i].X - segA[j].X, ez = segA[i].Z - segA[j].Z;
        float d2 = ex * ex + dy * dy + ez * ez;
        float rs = segR[i] + segR[j];
        float far = rs + reach;
        if (d2 >= far * far)
        {
            return -reach;
        }

        var n = NormalOf(ex, dy, ez, d2, i, j, out float d);
        pairNormal[p] = n;
        if (turns)
        {
            float y = dy == 0f ? (MathF.Max(ilo, jlo) + MathF.Min(ihi, jhi)) * 0.5f : dy > 0f ? jhi : jlo;
            pairPoint[p] = new Vector3(segA[j].X, y, segA[j].Z) + n * segR[j];
        }

        return rs - d;
    }

    /// <summary>Two upright capsules or spheres (the crowd): closest points from the horizontal offset and the
    /// overlap of their heights, with no general segment test.</summary>
    private float ResolveUpright(int p, in Pair pr, int hold)
    {
        int i = pr.A, j = pr.B, bi = pr.BA, bj = pr.BB;
        var di = bodyDelta[bi];
        var dj = bj >= 0 ? bodyDelta[bj] : Vector3.Zero;
        float ax = segA[i].X + di.X, az = segA[i].Z + di.Z, bx = segA[j].X + dj.X, bz = segA[j].Z + dj.Z;
        float ilo = segLo[i] + di.Y, ihi = segHi[i] + di.Y, jlo = segLo[j] + dj.Y, jhi = segHi[j] + dj.Y;
        float dy = ihi < jlo ? ihi - jlo : ilo > jhi ? ilo - jhi : 0f;
        float ex = ax - bx, ez = az - bz;
        float d2 = ex * ex + dy * dy + ez * ez;
        float rs = segR[i] + segR[j];
        if (hold != 3 && d2 >= rs * rs)
        {
            return rs - MathF.Sqrt(d2);
        }

        float d;
        Vector3 n;
        if (d2 > 1e-12f)
        {
            d = MathF.Sqrt(d2);
            n = new Vector3(ex, dy, ez) / d;
        }
        else
        {
            d = 0f;
            n = Apart(i, j);
        }

        float depth = rs - d;
        if (hold == 3)
        {
            pairNormal[p] = n;
            float y = dy == 0f ? (MathF.Max(ilo, jlo) + MathF.Min(ihi, jhi)) * 0.5f : dy > 0f ? jhi : jlo;
            pairPoint[p] = new Vector3(bx, y, bz) + n * segR[j];
            return depth;
        }

        float wi = hold == 1 ? 0f : bodyInvMass[bi];
        float wj = bj >= 0 && hold != 2 ? bodyInvMass[bj] : 0f;
        float w = wi + wj;
        if (w > 0f)
        {
            var corr = n * (depth / w);
            if (wi > 0f)
            {
                bodyDelta[bi] = di + corr * wi * bodyPosMask[bi];
            }

            if (wj > 0f)
            {
                bodyDelta[bj] = dj - corr * wj * bodyPosMask[bj];
            }
        }

        return depth;
    }

    /// <summary>
    /// Pushes pair <paramref name="p"/> apart (positions only: velocities were settled before the move) and
    /// returns the depth found before the push (negative: the gap).
    /// <paramref name="hold"/>: 0 both move by mass, 1 the first holds still, 2 the second holds still, 3 measure only.
    /// </summary>
    private float Resolve(int p, int hold)
    {
        ref readonly var pr = ref pairs[p];
        if (pr.Upright)
        {
            return ResolveUpright(p, pr, hold);
        }

        if (pr.OnBox && ResolveOnBox(p, pr, hold, out float onBox))
        {
            return onBox;
        }

        int i = pr.A, j = pr.B;
        int bi = pr.BA, bj = pr.BB;
        var di = bodyDelta[bi];
        var dj = bj >= 0 ? bodyDelta[bj] : Vector3.Zero;
        Vector3 n, point;
        float depth;
        if (!isBox[i] && !isBox[j])
        {
            Geometry.ClosestSegmentSegment(segA[i] + di, segB[i] + di, segA[j] + dj, segB[j] + dj, out var c1, out var c2);
            var diff = c1 - c2;
            float d2 = diff.LengthSquared();
            float rs = segR[i] + segR[j];
            if (d2 >= rs * rs)
            {
                if (hold == 3 && d2 > 1e-12f)
                {
                    pairNormal[p] = diff / MathF.Sqrt(d2);
                    pairPoint[p] = c2 + pairNormal[p] * segR[j];
                }

                return rs - MathF.Sqrt(d2);
            }

            if (d2 > 1e-12f)
            {
                float d = MathF.Sqrt(d2);
                n = diff / d;
                depth = rs - d;
            }
            else
            {
                var sa = shapes[i];
                sa.Translate(di);
                var sb = shapes[j];
                sb.Translate(dj);
                Geometry.Collide(sa, sb, out var cc);
                n = cc.Normal;
                depth = cc.Depth;
            }

            point = c2 + n * segR[j];
        }
        else
        {
            Contact cc;
            if (vertical[i] && axisAligned[j] && UprightOnBox(i, di - dj, j, out cc))
            {
                cc.Point += dj;
            }
            else if (!isBox[i])
            {
                Geometry.SegmentBox(shapes[i], di - dj, shapes[j], out cc);
                cc.Point += dj;
            }
            else if (!isBox[j])
            {
                Geometry.SegmentBox(shapes[j], dj - di, shapes[i], out cc);
                cc.Normal = -cc.Normal;
                cc.Point += di;
            }
            else
            {
                var sa = shapes[i];
                sa.Translate(di - dj);
                Geometry.Collide(sa, shapes[j], out cc);
                cc.Point += dj;
            }

            if (hold == 3)
            {
                pairNormal[p] = cc.Normal;
                pairPoint[p] = cc.Point;
            }

            if (cc.Depth <= 0f)
            {
                return cc.Depth;
            }

            n = cc.Normal;
            depth = cc.Depth;
            point = cc.Point;
        }

        if (hold == 3)
        {
            pairNormal[p] = n;
            pairPoint[p] = point;
            return depth;
        }

        float wi = hold == 1 ? 0f : bodyInvMass[bi];
        float wj = bj >= 0 && hold != 2 ? bodyInvMass[bj] : 0f;
        float w = wi + wj;
        if (w <= 0f)
        {
            return depth;
        }

        var corr = n * depth;
        if (wi > 0f)
        {
            bodyDelta[bi] = di + corr * (wi / w) * bodyPosMask[bi];
        }

        if (wj > 0f)
        {
            bodyDelta[bj] = dj - corr * (wj / w) * bodyPosMask[bj];
        }

        return depth;
    }
}
