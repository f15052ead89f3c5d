using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Keeps this object at the offset it had from <see cref="followGO"/> on its first frame, snapping or smoothed.</summary>
public class FollowGO : Behaviour
{
    public Transform? followGO;
    public float damp = 0.3f;
    public Vector3 moveOffset;
    private Vector3 velocity;
    private bool follow = true;
    public bool smooth;
    private Vector3 targetPosition;

    public void SetMoveOffset(Vector3 mo) => moveOffset = mo;

    /// <summary>Toggles following; while off the object stays where it is.</summary>
    public void Follow() => follow = !follow;

    public void SetNewTarget(Transform target) => followGO = target;

    protected override void Start()
    {
        // The offset is whatever the designer placed in the scene, so an earlier SetMoveOffset is overwritten.
        moveOffset = Transform.Position - followGO!.Position;
    }

    protected override void Update()
    {
        if (!follow)
        {
            return;
        }

        targetPosition = followGO!.Position + moveOffset;
        Transform.Position = smooth
            ? EngineMath.SmoothDamp(Transform.Position, targetPosition, ref velocity, damp, float.PositiveInfinity, Time.DeltaTime)
            : targetPosition;
    }
}
