/*
 * Selects how BezierPath.MapDistance brings a distance onto the path: for length 10, 12 becomes 2,
 * 8 or 10 respectively.
 */
namespace Reelkeep.Engine;

public enum EndOfPathInstruction
{
    Loop = 0,
    Reverse = 1,
    Stop = 2,
}
