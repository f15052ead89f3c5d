using Reelkeep.Engine;

namespace Reelkeep.Game;

public static class DelayedCallExtensions
{
    /// <summary>
    /// Calls <paramref name="theDelegate"/> once after <paramref name="time"/> seconds of game time (at the
    /// earliest on the next frame). The wait belongs to <paramref name="me"/>: disabling it does not cancel the
    /// call, deactivating or destroying its object does.
    /// </summary>
    public static Coroutine Invoke(this Component me, Action theDelegate, float time) => me.ScheduleCall(theDelegate, time);
}
