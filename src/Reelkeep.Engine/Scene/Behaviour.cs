namespace Reelkeep.Engine;

/// <summary>Base of the game's own scripts. Same hooks as <see cref="Component"/>; kept apart so that engine
/// data components (transforms, colliders, renderers) and scripts read differently in code.</summary>
public abstract class Behaviour : Component
{
}
