/*
 * Distinguishes waits by frame, by game or real time, and by routine.
 */
namespace Reelkeep.Engine;

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Routine,
}
