using System.Numerics;

namespace Reelkeep.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Everything the world keeps per collider, one array per field and one slot per registered collider (a
    /// freed slot is taken again first). Every array has the same capacity and grows with the others. A struct
    /// held in one field of the world: its arrays are read at the world's own field offsets, as fast as fields
    /// of the world itself. Never copy it.
    /// </summary>
    internal struct ColliderTable
    {
        public Collider?[] Collider;
        public Transform?[] Transform;
        public ShapeData[] Shape;

        /// <summary>Slot of the body the collider moves with; -1 for none (a fixed collider).</summary>
        public int[] Body;

        /// <summary>Whether that body sits on the collider's own object.</summary>
        public bool[] OwnBody;

        /// <summary>Transform version the shape was built at.</summary>
        public int[] Version;

        /// <summary>Bounds of the shape over the step (its motion and a margin included), as the pair search files them.</summary>
        public Vector3[] BoundMin;
        public Vector3[] BoundMax;

        public int[] Layer;
        public bool[] Trigger;

        // As the step begins: core segment, radius, heights and the upright flags.
        public Vector3[] SegA;
        public Vector3[] SegB;
        public float[] SegR;
        public float[] SegLo;
        public float[] SegHi;
        public bool[] IsBox;
        public bool[] Vertical;
        public bool[] AxisAligned;

        /// <summary>Upright, solid and carried by a moving body: a walking unit, whose pairs with its kind take the short way.</summary>
        public bool[] Walking;

        /// <summary>The slots in use, in slot order: <see cref="LiveCount"/> of them.</summary>
        public int[] Live;
        public int LiveCount;

        /// <summary>Which slots are taken.</summary>
        public SlotList Slots;

        public static ColliderTable Create(int capacity)
        {
            var t = new ColliderTable { Slots = SlotList.Create() };
            t.Resize(capacity);
            return t;
        }

        public readonly int Capacity => Collider.Length;

        /// <summary>Colliders registered.</summary>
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
            Array.Resize(ref Collider, n);
            Array.Resize(ref Transform, n);
            Array.Resize(ref Shape, n);
            Array.Resize(ref Body, n);
            Array.Resize(ref OwnBody, n);
            Array.Resize(ref Version, n);
            Array.Resize(ref BoundMin, n);
            Array.Resize(ref BoundMax, n);
            Array.Resize(ref Layer, n);
            Array.Resize(ref Trigger, n);
            Array.Resize(ref SegA, n);
            Array.Resize(ref SegB, n);
            Array.Resize(ref SegR, n);
            Array.Resize(ref SegLo, n);
            Array.Resize(ref SegHi, n);
            Array.Resize(ref IsBox, n);
            Array.Resize(ref Vertical, n);
            Array.Resize(ref AxisAligned, n);
            Array.Resize(ref Walking, n);
            Array.Resize(ref Live, n);
        }
    }
}
