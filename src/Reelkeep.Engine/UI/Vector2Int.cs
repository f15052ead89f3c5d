namespace Reelkeep.Engine.UI;

/// <summary>A pair of whole numbers (a mask's softness is kept in whole units).</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
}
