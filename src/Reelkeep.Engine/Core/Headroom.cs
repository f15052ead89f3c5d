namespace Reelkeep.Engine;

/// <summary>
/// How much room a level's start reserves over the busiest moment so far (<see cref="Runtime.ReserveHeadroom"/>):
/// a quarter more, and four, so that play a little busier than any before it makes nothing in the middle of a
/// fight. One rule for every kind of reused storage.
/// </summary>
internal static class Headroom
{
    public static int Over(int most) => most + (most / 4) + 4;
}
