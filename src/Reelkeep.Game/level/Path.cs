using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Carries a path through the scene so that an enemy can be sent along it.</summary>
public class Path : Behaviour
{
    public BezierPath? BezierPath;

    protected override void Awake() => BezierPath = GetComponent<BezierPath>();
}
