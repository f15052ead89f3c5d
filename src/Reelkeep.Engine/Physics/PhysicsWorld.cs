namespace Reelkeep.Engine;

/// <summary>The scene's physics simulation, stepped by the frame loop on the fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;

    /// <summary>Number of simulation steps run so far.</summary>
    public int StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
    }
}
