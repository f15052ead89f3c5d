using System.Numerics;

namespace Reelkeep.Desktop;

/// <summary>
/// What the scene drawing remembers about one mesh renderer between frames: its batch, and how long its
/// placement and colour have stayed the same, which decides whether its baked triangles may be kept.
/// </summary>
internal sealed class RendererSlot
{
    /// <summary>Frames a renderer must stay unchanged before it counts as still. Short enough that scenery settles
    /// at once; long enough that a walker pausing for a step does not make the still meshes bake again.</summary>
    public const int FramesToSettle = 30;

    private Matrix4x4 last;
    private int unchangedFrames;

    public RendererSlot(MeshBatch batch) => Batch = batch;

    public MeshBatch Batch { get; }

    /// <summary>Records this frame's packed instance (placement and colour); true once it has stayed the same for <see cref="FramesToSettle"/> frames.</summary>
    public bool Settle(in Matrix4x4 packed)
    {
        if (packed.Equals(last))
        {
            if (unchangedFrames < FramesToSettle)
            {
                unchangedFrames++;
            }
        }
        else
        {
            last = packed;
            unchangedFrames = 0;
        }

        return unchangedFrames >= FramesToSettle;
    }
}
