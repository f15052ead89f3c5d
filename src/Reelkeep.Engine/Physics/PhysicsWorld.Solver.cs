using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// The contact solver, in four moves per step:
/// <list type="number">
/// <item>measure every candidate pair as the step begins (depth, normal, touching point);</item>
/// <item>rank bodies by contact hops from a wall (a fixed collider touched from the side) and take out the
/// velocity that would drive each body into what it touches, walls first, then body pairs outward, the body
/// nearer the wall holding still: a crowd walking into the castle stops pressing in one pass instead of
/// squeezing together;</item>
/// <item>move the bodies and push remaining overlaps apart on positions: a few passes with the push shared by
/// mass, then passes outward from the walls in rank order;</item>
/// <item>fixed colliders have the final word, so nothing is left inside one.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    // Pairs further apart than this (plus their bodies' motion in the step) cannot touch before the step ends.
    private const float ActiveGap = 0.05f;

    // Touching, for ranking bodies by their distance from a wall.
    private const float LevelGap = 0.01f;

    private const int Unreached = int.MaxValue;

    private const float SpinFriction = 0.6f;

    private Vector3[] segA = new Vector3[64];
    private Vector3[] segB = new Vector3[64];
    private float[] segR = new float[64];
    private bool[] isBox = new bool[64];

    private float[] pairDepth = new float[256];
    private int[] active = new int[256];
    private int activeCount;
    private int[] order = new int[256];
    private int orderCount;
    private int[] fixedPairs = new int[256];
    private int fixedCount;
    private bool[] vertical = new bool[64];
    private float[] bodyMoveLength = new float[64];

    // Velocities for the length of a step (kinematic bodies: the speed of their scripted move), written back at its end.
    private Vector3[] bodyVel = new Vector3[64];
    private bool[] axisAligned = new bool[64];
    private float[] segLo = new float[64];
    private float[] segHi = new float[64];
    private Vector3[] pairNormal = new Vector3[256];
    private Vector3[] pairPoint = new Vector3[256];

    private int[] level = new int[64];
    private int[] queue = new int[64];
    private int[] adjStart = new int[65];
    private int[] adjList = new int[256];
    private int[] levelCount = new int[64];
    private PackedPair[] packed = new PackedPair[256];
    private int[] rankPair = new int[256];
    private int[] rankA = new int[256];
    private int[] rankB = new int[256];
    private int[] touchA = new int[256];
    private int[] touchB = new int[256];

    private void EnsureSolverCapacity()
    {
        if (segA.Length < cols.Length)
        {
            Array.Resize(ref segA, cols.Length);
            Array.Resize(ref segB, cols.Length);
            Array.Resize(ref segR, cols.Length);
            Array.Resize(ref isBox, cols.Length);
            Array.Resize(ref vertical, cols.Length);
            Array.Resize(ref axisAligned, cols.Length);
            Array.Resize(ref segLo, cols.Length);
            Array.Resize(ref segHi, cols.Length);
        }

        if (pairDepth.Length < pairs.Length)
        {
            Array.Resize(ref pairDepth, pairs.Length);
            Array.Resize(ref active, pairs.Length);
            Array.Resize(ref order, pairs.Length);
            Array.Resize(ref pairNormal, pairs.Length);
            Array.Resize(ref pairPoint, pairs.Length);
            Array.Resize(ref fixedPairs, pairs.Length);
            Array.Resize(ref adjList, pairs.Length * 2);
            Array.Resize(ref rankPair, pairs.Length);
            Array.Resize(ref rankA, pairs.Length);
            Array.Resize(ref rankB, pairs.Length);
            Array.Resize(ref touchA, pairs.Length);
            Array.Resize(ref touchB, pairs.Length);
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

    /// <summary>Per-collider data the pair tests read: core segments, radii and the upright flags.</summary>
    private void PrepareSolverShapes()
    {
        EnsureSolverCapacity();
        for (int li = 0; li < liveCount; li++)
        {
            int s = liveCols[li];
            ref var sh = ref shapes[s];
            isBox[s] = sh.Kind == ShapeKind.Box;
            segA[s] = sh.A;
            segB[s] = sh.B;
            segR[s] = sh.Radius;
            vertical[s] = !isBox[s] && sh.A.X == sh.B.X && sh.A.Z == sh.B.Z;
            axisAligned[s] = isBox[s] && sh.AxisX == Vector3.UnitX && sh.AxisY == Vector3.UnitY;
            segLo[s] = MathF.Min(sh.A.Y, sh.B.Y);
            segHi[s] = MathF.Max(sh.A.Y, sh.B.Y);
        }
    }

    private void Solve(int substeps, float dt)
    {
        EnsureSolverCapacity();
        float invDt = dt > 0f ? 1f / dt : 0f;
        for (int b = 0; b < bodyHigh; b++)
        {
            var rb = bodies[b];
            if (rb != null)
            {
                bodyMoveLength[b] = bodyMove[b].Length();
                bodyVel[b] = rb.IsKinematic ? bodyMove[b] * invDt : rb.Velocity;
            }
        }

        // Contacts as the step begins: which pairs touch, and along which normal.
        activeCount = 0;
        fixedCount = 0;
        for (int p = 0; p < pairCount; p++)
        {
            float d = Resolve(p, 3);
            pairDepth[p] = d;
            ref readonly var pr = ref pairs[p];
            float reach = ActiveGap + bodyMoveLength[pr.BA] + (pr.BB >= 0 ? bodyMoveLength[pr.BB] : 0f);
            if (d > -reach)
            {
                active[activeCount++] = p;
                if (pr.Fixed)
                {
                    fixedPairs[fixedCount++] = p;
                }
            }
        }

        RankBodies();
        PackBodyPairs();
        BlockVelocities();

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

            // Body pairs share their pushes by mass; fixed colliders come after, in their own passes.
            for (int it = 0; it < iters; it++)
            {
                BodyPass(false);
            }

            FixedPass(false);
            ShockPass();
            FixedPass(false);
            ShockPass();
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
    /// Before anything moves, takes out the velocity that would drive a body into what it already touches.
    /// Walls first, then body pairs from the wall outward, the nearer body holding still: a crowd pressing on
    /// a wall stops pressing in one pass instead of squeezing together. A body that moves away still lets
    /// the one behind follow at its pace.
    /// </summary>
    private void BlockVelocities()
    {
        for (int k = 0; k < fixedCount; k++)
        {
            int p = fixedPairs[k];
            if (pairDepth[p] > -LevelGap)
            {
                BlockPair(p, 2);
            }
        }

        for (int k = 0; k < orderCount; k++)
        {
            ref readonly var e = ref packed[k];
            if (pairDepth[e.Pair] > -LevelGap)
            {
                BlockPair(e.Pair, e.Shock);
            }
        }
    }

    private void BlockPair(int p, int hold)
    {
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
            float vn0 = Vector3.Dot(vi - vj, n);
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
            float vn = Vector3.Dot(rel, n);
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
            int p = fixedPairs[k];
            if (withFloors || !pairs[p].OnBox || pairNormal[p].Y < 0.99f)
            {
                Resolve(p, 0);
            }
        }
    }

    /// <summary>Ranks bodies by contact hops from a wall (a fixed collider touched from the side; floors
    /// carry everyone and rank no one) and orders the body pairs by their nearer body's rank.</summary>
    private void RankBodies()
    {
        orderCount = 0;
        for (int b = 0; b < bodyHigh; b++)
        {
            level[b] = Unreached;
            adjStart[b] = 0;
        }

        adjStart[bodyHigh] = 0;
        int head = 0, tail = 0;

        // One read of the pairs: walls seed the ranks, touching body pairs feed the adjacency, and every body pair
        // is kept (with its bodies) for the ordering below.
        int touching = 0, bodyPairs = 0;
        for (int k = 0; k < activeCount; k++)
        {
            int p = active[k];
            ref readonly var pr = ref pairs[p];
            int ba = pr.BA, bj = pr.BB;
            bool touches = pairDepth[p] > -LevelGap;
            if (pr.Fixed)
            {
                if (touches && level[ba] != 0 && pairNormal[p].Y < 0.7f)
                {
                    level[ba] = 0;
                    queue[tail++] = ba;
                }

                continue;
            }

            rankPair[bodyPairs] = p;
            rankA[bodyPairs] = ba;
            rankB[bodyPairs++] = bj;
            if (touches)
            {
                adjStart[ba]++;
                adjStart[bj]++;
                touchA[touching] = ba;
                touchB[touching++] = bj;
            }
        }

        // Adjacency of touching bodies, compressed: adjStart[b] .. adjStart[b + 1].
        int sum = 0;
        for (int b = 0; b < bodyHigh; b++)
        {
            int c = adjStart[b];
            adjStart[b] = sum;
            sum += c;
        }

        adjStart[bodyHigh] = sum;
        for (int t = 0; t < touching; t++)
        {
            int ba = touchA[t], bj = touchB[t];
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

        // Body pairs in order of their nearer body's rank (counting sort; unranked ones last).
        int buckets = maxLevel + 2;
        if (levelCount.Length < buckets + 1)
        {
            Array.Resize(ref levelCount, buckets + 1);
        }

        Array.Clear(levelCount, 0, buckets + 1);
        for (int k = 0; k < bodyPairs; k++)
        {
            int l = Math.Min(level[rankA[k]], level[rankB[k]]);
            l = l == Unreached ? maxLevel + 1 : l;
            rankA[k] = l;
            levelCount[l + 1]++;
        }

        orderCount = bodyPairs;
        for (int l = 0; l < buckets; l++)
        {
            levelCount[l + 1] += levelCount[l];
        }

        for (int k = 0; k < bodyPairs; k++)
        {
            order[levelCount[rankA[k]]++] = rankPair[k];
        }
    }

    /// <summary>Position pass over the body pairs from the wall outward, the nearer body of each pair holding still.</summary>
    private void ShockPass() => BodyPass(true);

    /// <summary>
    /// Copies what the position passes read of each body pair into one array in solving order: the passes then
    /// stream through it instead of gathering from the per-collider tables for every pair, several times a step.
    /// </summary>
    private void PackBodyPairs()
    {
        if (packed.Length < orderCount)
        {
            packed = new PackedPair[Math.Max(orderCount, packed.Length * 2)];
        }

        for (int k = 0; k < orderCount; k++)
        {
            int p = order[k];
            ref readonly var pr = ref pairs[p];
            ref var e = ref packed[k];
            int la = level[pr.BA], lb = level[pr.BB];
            e.Pair = p;
            e.Shock = la < lb ? 1 : la > lb ? 2 : 0;
            e.Upright = pr.Upright;
            if (!pr.Upright)
            {
                continue;
            }

            int i = pr.A, j = pr.B;
            e.A = i;
            e.B = j;
            e.BA = pr.BA;
            e.BB = pr.BB;
            e.AX = segA[i].X;
            e.AZ = segA[i].Z;
            e.ALo = segLo[i];
            e.AHi = segHi[i];
            e.BX = segA[j].X;
            e.BZ = segA[j].Z;
            e.BLo = segLo[j];
            e.BHi = segHi[j];
            e.Rs = segR[i] + segR[j];
            e.WA = bodyInvMass[pr.BA];
            e.WB = bodyInvMass[pr.BB];
        }
    }

    /// <summary>One position pass over the body pairs: shared by mass, or (shock) the nearer body holding still.</summary>
    private void BodyPass(bool shock)
    {
        var deltas = bodyDelta;
        var masks = bodyPosMask;
        for (int k = 0; k < orderCount; k++)
        {
            ref readonly var e = ref packed[k];
            int hold = shock ? e.Shock : 0;
            if (!e.Upright)
            {
                Resolve(e.Pair, hold);
                continue;
            }

            // Two upright bodies, as in ResolveUpright, without the measuring: nothing reads the depth here.
            int bi = e.BA, bj = e.BB;
            var di = deltas[bi];
            var dj = deltas[bj];
            float ilo = e.ALo + di.Y, ihi = e.AHi + di.Y, jlo = e.BLo + dj.Y, jhi = e.BHi + dj.Y;
            float dy = ihi < jlo ? ihi - jlo : ilo > jhi ? ilo - jhi : 0f;
            float ex = e.AX + di.X - (e.BX + dj.X), ez = e.AZ + di.Z - (e.BZ + dj.Z);
            float d2 = ex * ex + dy * dy + ez * ez;
            float rs = e.Rs;
            if (d2 >= rs * rs)
            {
                continue;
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
                float a = (e.A * 0.618034f + e.B * 0.381966f) * MathF.Tau;
                d = 0f;
                n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            }

            float depth = rs - d;
            float wi = hold == 1 ? 0f : e.WA;
            float wj = hold == 2 ? 0f : e.WB;
            float w = wi + wj;
            if (w > 0f)
            {
                var corr = n * (depth / w);
                if (wi > 0f)
                {
                    deltas[bi] = di + corr * wi * masks[bi];
                }

                if (wj > 0f)
                {
                    deltas[bj] = dj - corr * wj * masks[bj];
                }
            }
        }
    }

    /// <summary>A body pair as the position passes read it; the shape fields are filled for upright pairs only.</summary>
    private struct PackedPair
    {
        public int Pair;
        public int Shock;
        public bool Upright;
        public int A;
        public int B;
        public int BA;
        public int BB;
        public float AX;
        public float AZ;
        public float ALo;
        public float AHi;
        public float BX;
        public float BZ;
        public float BLo;
        public float BHi;
        public float Rs;
        public float WA;
        public float WB;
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
            // Same spot: part them along a direction picked from the pair, so a pile spreads out.
            float a = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
            d = 0f;
            n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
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
