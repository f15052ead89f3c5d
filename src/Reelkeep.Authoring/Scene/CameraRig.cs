using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The play camera and the three markers of a world change. The camera looks down at the castle from the
/// south, steeply and from far enough back that the whole field between the top strip and the slot machine
/// shows the approaches; the point it looks at lies south of the castle, so the road in from the south is in
/// view above the reels for its last ten units instead of hidden under them up to the wall.
/// </summary>
public static class CameraRig
{
    public const float FieldOfView = 40f;
    public const float Pitch = 58f;
    public const float Distance = 47f;
    public static readonly Vector3 LookTarget = new(0f, 0f, -4.5f);

    /// <summary>
    /// How far the camera rises out of the play view in a world change, and where it comes back from: low and
    /// to the south, still above the ground, so the new world slides up into view instead of popping in.
    /// </summary>
    public static readonly Vector3 TopOffset = new(0f, 55f, 10f);
    public static readonly Vector3 BottomOffset = new(0f, -27f, -18f);

    public static Quaternion Rotation => EngineMath.Euler(Pitch, 0f, 0f);

    /// <summary>Where the camera stands in play.</summary>
    public static Vector3 GameplayPosition => LookTarget - Vector3.Transform(EngineMath.Forward, Rotation) * Distance;

    public static Camera Build(Transform parent, out Transform gameplay, out Transform top, out Transform bottom)
    {
        var cam = Shapes.Group(parent, "Main Camera", GameplayPosition, Rotation);
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 400f;
        camera.FogStart = 54f;
        camera.FogEnd = 120f;

        gameplay = Shapes.Group(parent, "GameplayCamPosition", GameplayPosition, Rotation).Transform;
        top = Shapes.Group(parent, "TopCamPosition", GameplayPosition + TopOffset, Rotation).Transform;
        bottom = Shapes.Group(parent, "BottomCamPosition", GameplayPosition + BottomOffset, Rotation).Transform;
        return camera;
    }
}
