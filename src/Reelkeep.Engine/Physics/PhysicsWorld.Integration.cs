using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// The first and last stages of a step. Integration moves the bodies' velocities on by gravity, forces and drag
/// (kinematic bodies take their scripted move) and turns them; the shapes are then built where the step begins,
/// with bounds that cover the step's motion. Write-back hands the bodies their velocities and their transforms the
/// new poses, and carries the shapes along. Reads and writes the collider and body tables.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void IntegrateBodies(float dt)
    {
        var g = Engine.Physics.Gravity;
        float invDt = dt > 0f ? 1f / dt : 0f;
        bool pinned = false;
        int high = bodies.Slots.High;

        // What every body starts the step from, cleared in runs of their own: the walk below visits two objects per
        // body and writes a dozen arrays besides, and with these four in it as well a large crowd's step took longer.
        // Ranking starts from the levels; the pair search seeds it with walls and body pairs as it measures them.
        Array.Fill(bodies.Level, Unreached, 0, high);
        Array.Clear(bodies.AdjStart, 0, high);
        Array.Clear(bodies.Delta, 0, high);
        Array.Clear(bodies.RotChanged, 0, high);
        for (int b = 0; b < high; b++)
        {
            if (b + PrefetchAhead < high)
            {
                // The body's fields integration touches (velocities, gathered forces) run some 110 bytes into its
                // object: three cache lines unless the object starts near the beginning of one.
                Prefetch(bodies.Rigidbody[b + PrefetchAhead], 3);
                Prefetch(bodies.Transform[b + PrefetchAhead], 3);
            }

            var rb = bodies.Rigidbody[b];
            if (rb == null)
            {
                continue;
            }

            var tr = bodies.Transform[b]!;
            var pos = tr.Position;
            var rot = tr.Rotation;
            bodies.Scale[b] = tr.LossyScale;
            bodies.Version[b] = tr.Version;
            bodies.Root[b] = tr.Parent == null;
            var cons = rb.Constraints;
            bodies.PosMask[b] = new Vector3(
                (cons & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
                (cons & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
                (cons & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
            pinned |= (cons & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ)) != 0;

            if (rb.IsKinematic)
            {
                bodies.InvMass[b] = 0f;
                bodies.InvInertia[b] = 0f;
                var target = rb.TakeKinematicTarget(pos, rot, out bool rotMoved);
                bodies.Move[b] = target.Position - pos;
                if (rotMoved)
                {
                    rot = target.Rotation;
                    bodies.RotChanged[b] = true;
                }

                bodies.Vel[b] = bodies.Move[b] * invDt;
            }
            else
            {
                float mass = rb.Mass > 1e-7f ? rb.Mass : 1e-7f;
                bodies.InvMass[b] = 1f / mass;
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

                v *= bodies.PosMask[b];
                rb.Velocity = v;
                bodies.Vel[b] = v;
                bodies.Move[b] = v * dt;

                // A body that may not turn at all (walking units) has nothing to spin.
                var w = Vector3.Zero;
                bodies.InvInertia[b] = 0f;
                if ((cons & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
                {
                    w = rb.AngularVelocity;
                    if (rb.AngularDrag > 0f)
                    {
                        w *= 1f / (1f + rb.AngularDrag * dt);
                    }

                    w *= RotationMask(cons);

                    // Scaled by the shape's own inertia once the shapes are built.
                    bodies.InvInertia[b] = 1f / mass;
                }

                rb.AngularVelocity = w;
                if (w != Vector3.Zero)
                {
                    var spin = new Quaternion(w * (0.5f * dt), 0f) * rot;
                    rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
                    bodies.RotChanged[b] = true;
                }
            }

            bodies.Pos[b] = pos;
            bodies.Rot[b] = rot;
        }

        // The lengths of the moves in a run of their own as well, for the same reason.
        for (int b = 0; b < high; b++)
        {
            bodies.MoveLength[b] = bodies.Move[b].Length();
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
        colliders.LiveCount = 0;
        float worst = 1f;
        int high = colliders.Slots.High;
        for (int s = 0; s < high; s++)
        {
            if (s + PrefetchAhead < high)
            {
                Prefetch(colliders.Collider[s + PrefetchAhead], 2);

                // A collider on its body's own object is built from the body's table entry, not its transform.
                if (!colliders.OwnBody[s + PrefetchAhead] || colliders.Body[s + PrefetchAhead] < 0)
                {
                    Prefetch(colliders.Transform[s + PrefetchAhead], 3);
                }
            }

            var c = colliders.Collider[s];
            if (c == null)
            {
                continue;
            }

            colliders.Live[colliders.LiveCount++] = s;
            int b = colliders.Body[s];
            var tr = colliders.Transform[s]!;
            colliders.Trigger[s] = c.IsTrigger;
            if (b < 0)
            {
                if (colliders.Version[s] != tr.Version)
                {
                    BuildShape(c, tr.Position, tr.Rotation, tr.LossyScale, ref colliders.Shape[s]);
                    colliders.Version[s] = tr.Version;
                }

                colliders.BoundMin[s] = colliders.Shape[s].Min - new Vector3(BoundsMargin);
                colliders.BoundMax[s] = colliders.Shape[s].Max + new Vector3(BoundsMargin);
                PrepareSolverShape(s);
                continue;
            }

            Vector3 pos;
            Quaternion rot;
            Vector3 scale;
            if (colliders.OwnBody[s])
            {
                pos = bodies.Pos[b];
                rot = bodies.Rot[b];
                scale = bodies.Scale[b];
            }
            else
            {
                // Offset from the body taken from the transforms as they are now, then carried by the body's new pose.
                var bt = bodies.Rigidbody[b]!.Transform;
                var inv = Quaternion.Inverse(bt.Rotation);
                var rp = Vector3.Transform(tr.Position - bt.Position, inv);
                var rr = inv * tr.Rotation;
                pos = bodies.Pos[b] + Vector3.Transform(rp, bodies.Rot[b]);
                rot = bodies.Rot[b] * rr;
                scale = tr.LossyScale;
            }

            BuildShape(c, pos, rot, scale, ref colliders.Shape[s]);
            if (bodies.InvInertia[b] > 0f)
            {
                bodies.InvInertia[b] = bodies.InvMass[b] / InertiaPerMass(colliders.Shape[s]);
            }

            var move = bodies.Move[b];
            float len = bodies.MoveLength[b];
            float thick = colliders.Shape[s].Thickness;
            if (len > 0.5f * thick && thick > 1e-4f)
            {
                worst = MathF.Max(worst, len / (0.5f * thick));
            }

            var m = new Vector3(BoundsMargin + 0.1f * len);
            colliders.BoundMin[s] = Vector3.Min(colliders.Shape[s].Min, colliders.Shape[s].Min + move) - m;
            colliders.BoundMax[s] = Vector3.Max(colliders.Shape[s].Max, colliders.Shape[s].Max + move) + m;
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

    /// <summary>Per-collider data the pair tests read (core segment, radius, the upright flags), taken from the
    /// shape of slot <paramref name="s"/> as the step begins.</summary>
    private void PrepareSolverShape(int s)
    {
        ref var sh = ref colliders.Shape[s];
        bool box = sh.Kind == ShapeKind.Box;
        colliders.IsBox[s] = box;
        colliders.SegA[s] = sh.A;
        colliders.SegB[s] = sh.B;
        colliders.SegR[s] = sh.Radius;
        colliders.Vertical[s] = !box && sh.A.X == sh.B.X && sh.A.Z == sh.B.Z;
        colliders.AxisAligned[s] = box && sh.AxisX == Vector3.UnitX && sh.AxisY == Vector3.UnitY;
        colliders.SegLo[s] = MathF.Min(sh.A.Y, sh.B.Y);
        colliders.SegHi[s] = MathF.Max(sh.A.Y, sh.B.Y);
        int b = colliders.Body[s];
        colliders.Walking[s] = colliders.Vertical[s] && !colliders.Trigger[s] && b >= 0 && bodies.InvMass[b] > 0f;
    }

    private void WriteBack()
    {
        int high = bodies.Slots.High;
        for (int b = 0; b < high; b++)
        {
            if (b + WriteBackAhead < high)
            {
                // Only the lines write-back stores to: the transform's flags to its local position, the body's
                // velocity (see PrefetchSpan).
                PrefetchSpan(bodies.Transform[b + WriteBackAhead], 39, 75);
                PrefetchSpan(bodies.Rigidbody[b + WriteBackAhead], 64, 75);
            }

            var rb = bodies.Rigidbody[b];
            if (rb == null)
            {
                continue;
            }

            // The velocity the step leaves a moving body with (kinematic ones keep theirs).
            if (bodies.InvMass[b] != 0f)
            {
                rb.Velocity = bodies.Vel[b];
            }

            var d = bodies.Delta[b];
            if (d == Vector3.Zero && !bodies.RotChanged[b])
            {
                continue;
            }

            // The table keeps the pose the step began from: the next step reads the transform afresh.
            var tr = bodies.Transform[b]!;
            var pos = bodies.Pos[b] + d;
            if (bodies.RotChanged[b])
            {
                tr.SetPositionAndRotation(pos, bodies.Rot[b]);
            }
            else
            {
                tr.Position = pos;
            }

            bodies.Version[b] = tr.Version;
        }

        // Shapes follow their bodies; remember the transform versions we caused so queries trust the shapes.
        bool inside = true;
        for (int li = 0; li < colliders.LiveCount; li++)
        {
            int s = colliders.Live[li];
            if (li + WriteBackAhead < colliders.LiveCount)
            {
                int ahead = colliders.Live[li + WriteBackAhead];
                if (!colliders.OwnBody[ahead] && colliders.Body[ahead] >= 0)
                {
                    Prefetch(colliders.Transform[ahead], 3);
                }
            }

            int b = colliders.Body[s];
            if (b < 0)
            {
                continue;
            }

            colliders.Shape[s].Translate(bodies.Delta[b]);

            // A root body's own collider shares its transform, whose version write-back has just noted; any other
            // may have been moved since by a parent body written after it.
            colliders.Version[s] = colliders.OwnBody[s] && bodies.Root[b] ? bodies.Version[b] : colliders.Transform[s]!.Version;
            ref var sh = ref colliders.Shape[s];
            if (sh.Min.X < colliders.BoundMin[s].X || sh.Min.Y < colliders.BoundMin[s].Y || sh.Min.Z < colliders.BoundMin[s].Z ||
                sh.Max.X > colliders.BoundMax[s].X || sh.Max.Y > colliders.BoundMax[s].Y || sh.Max.Z > colliders.BoundMax[s].Z)
            {
                inside = false;
            }
        }

        // The grid built for this step still covers every shape unless a push carried one outside its cells' bounds.
        gridValid = inside;
    }
}
