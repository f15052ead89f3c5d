/*
 * Tests the static event table behind the Messenger types: adding, removing and broadcasting by
 * event name, and the exceptions raised on misuse. Listeners write to the shared calls list, which
 * shows who was called, in what order and with what. The table outlives a single test, so each
 * test relies on a new HeadlessRunner to empty it. xUnit creates the class anew for every test,
 * which makes that runner before the test body runs.
 */
using static Reelkeep.Game.MessengerInternal;

namespace Reelkeep.Game.Tests.Core;

public class MessengerTests : IDisposable
{
    private readonly Engine.HeadlessRunner run = new();
    private readonly List<string> calls = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// A callback target with a name, so that tests can tell apart two objects that share a method.
    /// A method group such as a.OnOne makes a new delegate at each use, yet two of them are equal
    /// when method and target are the same.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> calls;
        private readonly string name;

        public Listener(List<string> calls, string name)
        {
            this.calls = calls;
            this.name = name;
        }

        public void OnState(GameState next, GameState previous) => calls.Add($"{name}:{next}<{previous}");

        public void OnOne(int v) => calls.Add($"{name}:{v}");

        public int Answer(int v)
        {
            calls.Add(name);
            // The result carries both the argument and the listener: for 4 and "A" it is 4 * 10 +
            // 65 = 105.
            return v * 10 + name[0];
        }
    }

    [Fact]
    public void Broadcast_without_listeners_is_silent_in_the_default_mode_and_an_error_when_a_listener_is_required()
    {
        // Passes if nothing is thrown; the same broadcast with REQUIRE_LISTENER fails below.
        Messenger<GameState, GameState>.Broadcast(Message.PostGameStateChange, GameState.Menu, GameState.Menu);

        var e = Assert.Throws<BroadcastException>(() =>
            Messenger<GameState, GameState>.Broadcast(Message.PostGameStateChange, GameState.Menu, GameState.Menu, MessengerMode.REQUIRE_LISTENER));
        Assert.Equal("Broadcasting message PostGameStateChange but no listener found.", e.Message);
    }

    [Fact]
    public void Removing_the_only_listener_drops_the_entry()
    {
        var a = new Listener(calls, "A");
        Messenger<GameState, GameState>.AddListener("E", a.OnState);
        Messenger<GameState, GameState>.RemoveListener("E", a.OnState);

        // An event whose last listener has gone counts as having none, and removing again reports
        // an unknown event rather than an empty one.
        Assert.Throws<BroadcastException>(() => Messenger<GameState, GameState>.Broadcast("E", GameState.Menu, GameState.Menu, MessengerMode.REQUIRE_LISTENER));
        var e = Assert.Throws<ListenerException>(() => Messenger<GameState, GameState>.RemoveListener("E", a.OnState));
        Assert.Equal("Attempting to remove listener for type E but Messenger doesn't know about this event type.", e.Message);
    }

    [Fact]
    public void A_listener_of_another_signature_is_refused_on_adding_and_on_removing_and_the_first_stays()
    {
        var a = new Listener(calls, "A");
        Messenger<int>.AddListener("E", a.OnOne);

        var add = Assert.Throws<ListenerException>(() => Messenger<GameState, GameState>.AddListener("E", a.OnState));
        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type E. Current listeners have type Action<Int32> and listener being added has type Action<GameState, GameState>",
            add.Message);

        // Same arguments but a result is another signature too.
        var remove = Assert.Throws<ListenerException>(() => Messenger<int>.RemoveListener<int>("E", a.Answer));
        Assert.Equal(
            "Attempting to remove listener with inconsistent signature for event type E. Current listeners have type Action<Int32> and listener being removed has type Func<Int32, Int32>",
            remove.Message);

        // The refused calls must leave the table as it was: the first listener still answers,
        // once, and the refused ones stay silent.
        Messenger<int>.Broadcast("E", 7);
        Assert.Equal(new[] { "A:7" }, calls);
    }

    /// <summary>
    /// An entry that exists but holds no callbacks is told apart from a missing entry and has its
    /// own message. The table is reached through the static using of MessengerInternal.
    /// </summary>
    [Fact]
    public void Removing_under_an_entry_without_callbacks_reports_a_null_listener()
    {
        // Only reachable through the low-level table; the facades never leave an empty entry behind.
        eventTable["E"] = new List<Delegate>();
        var e = Assert.Throws<ListenerException>(() => Messenger<int>.RemoveListener("E", new Listener(calls, "A").OnOne));
        Assert.Equal("Attempting to remove listener with for event type E but current listener is null.", e.Message);
    }

    [Fact]
    public void Broadcasting_with_another_signature_throws_and_calls_nobody()
    {
        var a = new Listener(calls, "A");
        Messenger<int>.AddListener("E", a.OnOne);

        // The signature is checked before anyone is called, so the calls list stays empty. The
        // number of arguments and the presence of a result both belong to the signature.
        var e = Assert.Throws<BroadcastException>(() => Messenger<int, int>.Broadcast("E", 1, 2));
        Assert.Equal("Broadcasting message E but listeners have a different signature than the broadcaster.", e.Message);
        var withResult = Assert.Throws<BroadcastException>(() => Messenger<int>.Broadcast<int>("E", 1, _ => { }));
        Assert.Equal(e.Message, withResult.Message);
        Assert.Empty(calls);

        // A listener that would accept the argument by variance still has another signature.
        int wide = 0;
        // C# lets an Action<object> stand in for an Action<string>, so a plain type test would
        // accept this listener. The exact delegate type has to match.
        Messenger<object>.AddListener("Wide", _ => wide++);
        var variant = Assert.Throws<BroadcastException>(() => Messenger<string>.Broadcast("Wide", "x"));
        Assert.Equal("Broadcasting message Wide but listeners have a different signature than the broadcaster.", variant.Message);
        Assert.Equal(0, wide);
    }

    [Fact]
    public void Listeners_are_called_in_registration_order_and_each_result_is_handed_on_before_the_next_listener()
    {
        // Each listener goes under two names, because one event cannot hold callbacks both with
        // and without a result.
        foreach (var name in new[] { "A", "B", "C" })
        {
            var l = new Listener(calls, name);
            Messenger<int>.AddListener<int>("Q", l.Answer);
            Messenger<GameState, GameState>.AddListener("S", l.OnState);
        }

        Messenger<GameState, GameState>.Broadcast("S", GameState.Gameplay, GameState.PreGameplay);
        Assert.Equal(new[] { "A:Gameplay<PreGameplay", "B:Gameplay<PreGameplay", "C:Gameplay<PreGameplay" }, calls);

        calls.Clear();
        Messenger<int>.Broadcast<int>("Q", 4, r => calls.Add("result " + r));
        // Results are not gathered first: each one reaches the handler before the next listener
        // runs. With the argument 4 they are 40 plus the letter's character code, 65 to 67.
        Assert.Equal(new[] { "A", "result 105", "B", "result 106", "C", "result 107" }, calls);
    }

    [Fact]
    public void Callbacks_match_by_method_and_target_so_fresh_delegates_register_twice_and_remove_one_at_a_time()
    {
        var a = new Listener(calls, "A");
        // It has the same name as the first listener but is another object, so only the target can
        // tell their callbacks apart.
        var other = new Listener(calls, "A");
        Messenger<int>.AddListener("E", a.OnOne);
        Messenger<int>.AddListener("E", a.OnOne);
        Messenger<int>.Broadcast("E", 1);
        Assert.Equal(2, calls.Count);

        // Same method on another object, and a callback never added: nothing changes, nothing is raised.
        Messenger<int>.RemoveListener("E", other.OnOne);
        Messenger<int>.RemoveListener("E", new Listener(calls, "Z").OnOne);
        calls.Clear();
        Messenger<int>.Broadcast("E", 2);
        Assert.Equal(2, calls.Count);

        // Takes away one of the two equal registrations, so the next broadcast calls the listener
        // once.
        Messenger<int>.RemoveListener("E", a.OnOne);
        calls.Clear();
        Messenger<int>.Broadcast("E", 3);
        Assert.Equal(new[] { "A:3" }, calls);
    }

    [Fact]
    public void Changes_made_during_a_broadcast_take_effect_at_the_next_one()
    {
        // Declared before it is assigned because the callback a captures the variable; it must be
        // set before the first broadcast runs a.
        Action<int>? b = null;
        Action<int> late = v => calls.Add("late");
        Action<int> a = v =>
        {
            calls.Add("a");
            Messenger<int>.RemoveListener("E", b!);
            Messenger<int>.AddListener("E", late);
        };
        b = v => calls.Add("b");
        Messenger<int>.AddListener("E", a);
        Messenger<int>.AddListener("E", b);

        // While this broadcast runs, a removes b and adds late, yet b is still called and late is
        // not. Going through the live list would change who is called halfway.
        Messenger<int>.Broadcast("E", 0);
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        // The table now holds a and late. Without this removal, a would run again and register
        // late a second time.
        Messenger<int>.RemoveListener("E", a);
        Messenger<int>.Broadcast("E", 0);
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_broadcast_and_its_exception_reaches_the_broadcaster()
    {
        // Registered first so that it throws before the second listener has its turn.
        Messenger.AddListener("E", () => throw new InvalidOperationException("boom"));
        Messenger.AddListener("E", () => calls.Add("after"));

        var e = Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("E"));
        Assert.Equal("boom", e.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void Three_argument_events_and_the_reset_point_clear_the_table()
    {
        Messenger<int, string, bool>.AddListener("E", (i, s, b) => calls.Add($"{i}{s}{b}"));
        Messenger<int, string, bool>.Broadcast("E", 1, "x", true);
        Assert.Equal(new[] { "1xTrue" }, calls);

        // Creating a runner empties the static table, so the listener added above is gone and the
        // broadcast that requires one throws.
        using var fresh = new Engine.HeadlessRunner();
        Assert.Throws<BroadcastException>(() => Messenger<int, string, bool>.Broadcast("E", 1, "x", true, MessengerMode.REQUIRE_LISTENER));
    }
}
