namespace Reelkeep.Engine.UI;

/// <summary>
/// One laid-out line of a text label: a slice of its string and where it starts, in the label's own units
/// measured from the top-left corner of its rect (x right, y down).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);
