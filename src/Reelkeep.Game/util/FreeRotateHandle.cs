using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Holds this object's world rotation at what it was when enabled, whatever its parent does.</summary>
public class FreeRotateHandle : Behaviour
{
    public Quaternion rot = Quaternion.Identity;

    /// <summary>Handle size for the scene view; the game itself never reads it.</summary>
    public float size = 2f;

    protected override void OnEnable() => rot = Transform.Rotation;

    protected override void Update() => Transform.Rotation = rot;
}
