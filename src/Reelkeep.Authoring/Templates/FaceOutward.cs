using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>Turns an object to look away from the castle, wherever the tower ring has moved its tower.</summary>
public class FaceOutward : Behaviour
{
    protected override void Update()
    {
        var p = Transform.Position;
        if (p.X * p.X + p.Z * p.Z > 1e-4f)
        {
            Transform.Rotation = Shapes.Yaw(MathF.Atan2(p.X, p.Z) * EngineMath.Rad2Deg);
        }
    }
}
