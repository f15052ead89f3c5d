namespace Reelkeep.Desktop;

/// <summary>How finely a built-in shape is drawn: its full mesh, the coarse one, or the coarsest.</summary>
public enum ShapeDetail
{
    Full,
    Low,
    Tiny,
}
