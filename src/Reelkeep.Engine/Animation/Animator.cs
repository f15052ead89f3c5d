namespace Reelkeep.Engine;

/// <summary>
/// A minimal state machine for character poses. A trigger moves straight to the state of the same name;
/// <see cref="Play"/> enters a state at a chosen normalized time. The drawing layer reads
/// <see cref="CurrentStateName"/> and <see cref="NormalizedTime"/> to pose the model. Nothing is stepped per
/// frame: the time in the state is derived from the game clock when it is read.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state a fresh animator (or a fresh copy of a template's) stands in.</summary>
    public string DefaultState = "Idle";

    /// <summary>Authored timings; a name not listed here is a looping state of one second.</summary>
    public List<AnimatorState> States = new();

    [NonSerialized] private string? currentState;
    [NonSerialized] private AnimatorState? currentInfo;
    [NonSerialized] private double enteredAt;
    [NonSerialized] private float startNormalized;
    [NonSerialized] private string? lastTrigger;
    [NonSerialized] private int stateVersion;

    public string CurrentStateName => currentState ?? DefaultState;

    /// <summary>The last trigger set, or null; kept for tools and tests.</summary>
    public string? LastTrigger => lastTrigger;

    /// <summary>Increases on every entry into a state, so a re-entered one-shot can be told from the old run.</summary>
    public int StateVersion => stateVersion;

    /// <summary>
    /// How far the current state has run, in runs of its length: within [0, 1) for a looping state (the
    /// phase of the current cycle), up to and holding at 1 for a one-shot.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            float length = currentInfo?.Length ?? FindLength(CurrentStateName, out _);
            bool loop = currentInfo?.Loop ?? true;
            float elapsed = currentState == null ? 0f : (float)(Now() - enteredAt);
            float t = startNormalized + (length > 0f ? elapsed / length : 1f);
            if (loop)
            {
                return t - MathF.Floor(t);
            }

            return t > 1f ? 1f : t;
        }
    }

    /// <summary>Moves to the state named like the trigger, from its start.</summary>
    public void SetTrigger(string name)
    {
        lastTrigger = name;
        Enter(name, 0f);
    }

    /// <summary>Enters <paramref name="stateName"/> at <paramref name="normalizedTime"/> of its length. One layer only: 0.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0)
        {
            Log.Warning($"Animator '{Name}' has only layer 0; state '{stateName}' played on it.");
        }

        Enter(stateName, normalizedTime);
    }

    private void Enter(string name, float normalizedTime)
    {
        currentState = name;
        FindLength(name, out currentInfo);
        enteredAt = Now();
        startNormalized = normalizedTime;
        stateVersion++;
    }

    // A template's animator has no runtime; its clock reads 0.
    private double Now() => Runtime?.Clock.GameTime ?? 0.0;

    private float FindLength(string name, out AnimatorState? info)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                info = States[i];
                return info.Length;
            }
        }

        info = null;
        return 1f;
    }
}
