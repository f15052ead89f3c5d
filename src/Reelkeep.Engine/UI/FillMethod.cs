namespace Reelkeep.Engine.UI;

public enum FillMethod
{
    /// <summary>Fills from the left or the right edge (origin 0 = left, 1 = right).</summary>
    Horizontal = 0,

    /// <summary>Fills from the bottom or the top edge (origin 0 = bottom, 1 = top).</summary>
    Vertical = 1,

    /// <summary>Fills a full turn around the centre, starting at origin 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360 = 2,
}
