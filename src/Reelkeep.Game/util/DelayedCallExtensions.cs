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

    /// <summary>
    /// The same delayed call with the component passed to <paramref name="theDelegate"/> and no handle back, on
    /// reused storage: with a static delegate it allocates nothing, for calls made many times a second.
    /// </summary>
    public static void Invoke<T>(this T me, Action<T> theDelegate, float time)
        where T : Component => me.ScheduleCall(theDelegate, time);
}
