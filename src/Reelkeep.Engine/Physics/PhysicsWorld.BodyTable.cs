using System.Numerics;

namespace Reelkeep.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Everything the world keeps per rigid body, one array per field and one slot per registered body (a freed
    /// slot is taken again first); all arrays grow together. Held in one field of the world, like the collider
    /// table; never copy it.
    /// </summary>
    internal struct BodyTable
    {
        public Rigidbody?[] Rigidbody;
        public Transform?[] Transform;

        /// <summary>Pose as the step began (the rotation already integrated).</summary>
        public Vector3[] Pos;
        public Quaternion[] Rot;
        public bool[] RotChanged;

        /// <summary>The transform's scale in the world as the step began: the body's own colliders are built with it,
        /// so the shape stage need not visit the transform again.</summary>
        public Vector3[] Scale;

        /// <summary>The transform's version as the step began, then as write-back left it, and whether the transform
        /// is a root (only then does no other body's move change that version).</summary>
        public int[] Version;
        public bool[] Root;

        /// <summary>Motion the step has given the body so far.</summary>
        public Vector3[] Delta;

        /// <summary>Motion its velocity asks for in the step (kinematic bodies: their scripted move), and its length.</summary>
        public Vector3[] Move;
        public float[] MoveLength;

        /// <summary>Velocity for the length of the step (kinematic bodies: the speed of their scripted move), written back at its end.</summary>
        public Vector3[] Vel;

        public float[] InvMass;
        public float[] InvInertia;

        /// <summary>1 per free position axis, 0 per frozen one.</summary>
        public Vector3[] PosMask;

        /// <summary>Rank: contact hops from a wall (<see cref="Unreached"/> for none).</summary>
        public int[] Level;

        /// <summary>The ranking's work queue; the pair search seeds it with the bodies touching a wall.</summary>
        public int[] Queue;
        public int Seeded;

        /// <summary>Per body its number of body pairs, then (once ranked) where its neighbours start in the pair table's adjacency list; one entry more than bodies.</summary>
        public int[] AdjStart;

        /// <summary>Which slots are taken.</summary>
        public SlotList Slots;

        public static BodyTable Create(int capacity)
        {
            var t = new BodyTable { Slots = SlotList.Create() };
            t.Resize(capacity);
            return t;
        }

        public readonly int Capacity => Rigidbody.Length;

        /// <summary>Bodies registered.</summary>
        public readonly int Count => Slots.Count;

        /// <summary>Takes a slot, growing the table when every slot is in use.</summary>
        public int Add()
        {
            int s = Slots.Take();
            if (s >= Capacity)
            {
                Resize(Capacity * 2);
            }

            return s;
        }

        /// <summary>Room for <paramref name="n"/> slots without growing, and as many freed at once.</summary>
        public void Reserve(int n)
        {
            if (Capacity < n)
            {
                Resize(n);
            }

            Slots.Free.EnsureCapacity(n);
        }

        private void Resize(int n)
        {
            Array.Resize(ref Rigidbody, n);
            Array.Resize(ref Transform, n);
            Array.Resize(ref Pos, n);
            Array.Resize(ref Rot, n);
            Array.Resize(ref RotChanged, n);
            Array.Resize(ref Scale, n);
            Array.Resize(ref Version, n);
            Array.Resize(ref Root, n);
            Array.Resize(ref Delta, n);
            Array.Resize(ref Move, n);
            Array.Resize(ref MoveLength, n);
            Array.Resize(ref Vel, n);
            Array.Resize(ref InvMass, n);
            Array.Resize(ref InvInertia, n);
            Array.Resize(ref PosMask, n);
            Array.Resize(ref Level, n);
            Array.Resize(ref Queue, n);
            Array.Resize(ref AdjStart, n + 1);
        }
    }
}
