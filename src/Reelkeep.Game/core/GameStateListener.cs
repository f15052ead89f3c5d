namespace Reelkeep.Game;

/// <summary>
/// A component's subscription to "PreGameStateChange": it listens from its enabling to its disabling, always
/// with the same delegate. Hold it in a <c>[NonSerialized]</c> field, so a copy of the component makes its own
/// instead of sharing one bound to the original:
/// <code>
/// protected override void OnEnable() => (stateListener ??= new(OnGameStatePreChange)).Listen();
/// protected override void OnDisable() => stateListener?.StopListening();
/// </code>
/// </summary>
public sealed class GameStateListener
{
    private readonly Action<GameState, GameState> handler;
    private bool listening;

    /// <param name="handler">Called with (new state, previous state) while the old state is still current.</param>
    public GameStateListener(Action<GameState, GameState> handler) => this.handler = handler;

    public void Listen()
    {
        if (!listening)
        {
            Messenger<GameState, GameState>.AddListener(Message.PreGameStateChange, handler);
            listening = true;
        }
    }

    public void StopListening()
    {
        if (listening)
        {
            Messenger<GameState, GameState>.RemoveListener(Message.PreGameStateChange, handler);
            listening = false;
        }
    }
}
