namespace Reelkeep.Engine.Tests.Scene;

/// <summary>Writes every hook it receives to a shared trace as "name.Hook", so tests can read the order.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Trace = new();

    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnAwake;

    private void Add(string hook) => Trace.Add($"{Name}.{hook}");

    protected internal override void Awake()
    {
        Add("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start()
    {
        Add("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Add("FixedUpdate");

    protected internal override void Update()
    {
        Add("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Add("OnDisable");

    protected internal override void OnDestroy() => Add("OnDestroy");

    /// <summary>The trace since the last call, then cleared.</summary>
    public static string[] Take()
    {
        var a = Trace.ToArray();
        Trace.Clear();
        return a;
    }
}
