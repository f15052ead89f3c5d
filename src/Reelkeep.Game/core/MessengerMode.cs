namespace Reelkeep.Game;

/// <summary>Whether a broadcast to an event name nobody listens to is an error.</summary>
public enum MessengerMode
{
    DONT_REQUIRE_LISTENER = 0,
    REQUIRE_LISTENER = 1,
}
