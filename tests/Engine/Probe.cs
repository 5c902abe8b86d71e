namespace Numbra.Tests.Engine;

using Numbra.Engine.Scene;

/// <summary>
/// A component that writes each life-cycle call into a shared log ("id.Awake", "id.Update" …)
/// and runs optional hooks, so a test can act from inside a given phase.
/// </summary>
internal sealed class Probe : Component
{
    private readonly List<string> _log;

    public Probe(List<string> log, string id)
    {
        _log = log;
        Id = id;
    }

    public string Id { get; }
    public Action<Probe>? OnStartHook { get; set; }
    public Action<Probe>? OnUpdateHook { get; set; }
    public Action<Probe>? OnLateUpdateHook { get; set; }

    /// <summary>Adds a line to the shared log, prefixed with this probe's id.</summary>
    public void Note(string what) => _log.Add(Id + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    protected override void Start()
    {
        Note("Start");
        OnStartHook?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdateHook?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Note("LateUpdate");
        OnLateUpdateHook?.Invoke(this);
    }
}
