using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Numbra.Engine.Timing;

namespace Numbra.Engine.Scene;

/// <summary>
/// Behaviour attached to a node. Life cycle: Awake when first active, OnEnable, Start before
/// its first Update, Update and LateUpdate every frame while active and enabled, OnDisable,
/// and OnDestroy at the end of the frame it was destroyed in.
/// </summary>
// The frame loop asks each component type whether it overrides Start or Update, so a build
// without a JIT keeps those methods' descriptions for every component.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;
    private bool _awoken;
    internal bool Started;
    internal bool Live; // awake, enabled and in an active hierarchy

    public Node node => _node ?? throw new InvalidOperationException("The component is not attached.");
    public App App => node.App;
    public bool IsDestroyed { get; private set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            MarkDirty();
            if (node.ActiveInHierarchy) { if (value) Activate(); else Deactivate(nodeGoesInactive: false); }
        }
    }

    public bool isActiveAndEnabled => Live;

    internal void Attach(Node n) => _node = n;

    /// <summary>The picture may change: a drawn property of this component did.</summary>
    protected void MarkDirty() => _node?.App.Dirt.Mark();

    /// <summary>Sets a drawn property's field; the frame is marked only when the value changed.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    internal void Created()
    {
        if (node.ActiveInHierarchy) Activate();
    }

    internal void Activate()
    {
        if (IsDestroyed || Live) return;
        if (!_awoken)
        {
            // Awake follows the node, not the enabled flag: a disabled component wakes too.
            _awoken = true;
            Awake();
            if (IsDestroyed || !node.ActiveInHierarchy) return;
        }
        if (!_enabled) return;
        Live = true;
        App.Scenes.Track(this);
        OnEnable();
    }

    /// <summary>Routines end with the node going inactive; a component only disabled keeps them.</summary>
    internal void Deactivate(bool nodeGoesInactive = true)
    {
        if (nodeGoesInactive) App.Routines.StopAll(this);
        if (!Live) return;
        Live = false;
        OnDisable();
    }

    internal void DestroyNow(bool wasActive)
    {
        if (IsDestroyed) return;
        if (wasActive) Deactivate();
        App.Routines.StopAll(this);
        App.Scheduler.CancelAll(this);
        IsDestroyed = true;
        if (_awoken) OnDestroy();
        node.RemoveComponent(this);
    }

    /// <summary>Removes this component from its node at the end of the frame.</summary>
    public void Destroy() => App.Scenes.QueueDestroy(this);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // Routines and delayed calls owned by this component ---------------------------

    /// <summary>
    /// Runs a routine owned by this component. A destroyed component or one on an inactive node
    /// starts none (its routines would otherwise outlive the rule that ends them): the routine
    /// comes back already finished.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine, string? name = null)
    {
        if (IsDestroyed || !node.ActiveInHierarchy)
        {
            App.Log.Info($"Routine {name ?? routine.GetType().Name} not started: {node.Path} is {(IsDestroyed ? "destroyed" : "inactive")}.");
            var refused = new Routine(this, name, routine);
            refused.Stop();
            return refused;
        }
        return App.Routines.Start(this, routine, name);
    }

    public void StopCoroutine(string name) => App.Routines.Stop(this, name);

    public void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => App.Routines.StopAll(this);

    // A destroyed component schedules nothing: its calls ended with it.
    public void Invoke(string name, float delay, Action action)
    {
        if (!IsDestroyed) App.Scheduler.After(delay, action, this, name);
    }

    public void InvokeRepeating(string name, float firstDelay, float rate, Action action)
    {
        if (!IsDestroyed) App.Scheduler.Every(firstDelay, rate, action, this, name);
    }

    public void CancelInvoke(string name) => App.Scheduler.Cancel(this, name);

    public bool IsInvoking(string name) => App.Scheduler.IsPending(this, name);

    // Look-ups --------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => node.GetComponentInChildren<T>(includeInactive);

    public Node gameObject => node;
}
