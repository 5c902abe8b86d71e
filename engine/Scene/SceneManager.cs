/*
 * Keeps the root nodes and drives component callbacks, deferred destruction and scene changes. A
 * component enters the tracked list through Track when it goes live, and the Run passes walk that
 * list in the order of entry. Destroy and load requests only queue work; EndFrame carries it out
 * and then drops sleeping components, so the list never shrinks during a pass.
 */
namespace Numbra.Engine.Scene;

/// <summary>
/// The live node tree: root nodes in draw order, the components that get frame calls, scenes
/// built by name, and destruction at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly App _app;
    private readonly List<Node> _roots = new();
    private readonly List<Component> _tracked = new();
    /// <summary>
    /// Holds the same components as _tracked for a quick duplicate check; change both together.
    /// </summary>
    private readonly HashSet<Component> _trackedSet = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<string, Action<App>> _builders = new();
    /// <summary>
    /// Null when no load waits; a second request before EndFrame replaces the first.
    /// </summary>
    private string? _pendingLoad;

    internal SceneManager(App app) => _app = app;

    public IReadOnlyList<Node> Roots => _roots;
    public string? ActiveSceneName { get; private set; }

    public void Register(string name, Action<App> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads at the end of this frame: every node not kept alive is destroyed first.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Builds a scene at once (the first scene of a run).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        // Iterates a copy because DestroyNow takes the root out of _roots.
        foreach (var root in _roots.ToArray())
            if (!root.KeepAlive) root.DestroyNow();
        ActiveSceneName = name;
        build(_app);
    }

    public void DontDestroyOnLoad(Node node)
    {
        // Loading checks KeepAlive on roots only, so marking any node keeps its whole tree.
        var root = node;
        while (root.Parent is not null) root = root.Parent;
        root.KeepAlive = true;
    }

    internal void AddRoot(Node n) { if (!_roots.Contains(n)) _roots.Add(n); }
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal bool IsRoot(Node n) => _roots.Contains(n);

    internal void Track(Component c)
    {
        // Most components (images, texts, buttons) have no frame calls: leaving them out keeps
        // the frame loop to the few that do.
        if (!FrameCalls.Needed(c.GetType()))
        {
            // Start is Component's empty one here, so it counts as done without being called.
            c.Started = true;
            return;
        }
        // A component switched off and on within one frame is still listed; the set stops a second
        // entry, which would update it twice.
        if (_trackedSet.Add(c)) _tracked.Add(c);
    }

    internal void QueueDestroy(Node n)
    {
        if (n.DestroyQueued || n.IsDestroyed) return;
        n.DestroyQueued = true;
        _destroyQueue.Add(n);
    }

    internal void RunStarts()
    {
        // The count is fixed up front: with three tracked, a fourth added by a Start waits for the
        // next RunStarts and gets no Update until then.
        int count = _tracked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _tracked[i];
            if (c.Live && !c.Started)
            {
                // Set before the call, so a Start that throws is not run again.
                c.Started = true;
                c.Start();
            }
        }
    }

    internal void RunUpdates()
    {
        int count = _tracked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _tracked[i];
            // Live is read at each turn, so a component disabled by an earlier Update is skipped.
            if (c.Live && c.Started) c.Update();
        }
    }

    internal void RunLateUpdates()
    {
        int count = _tracked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _tracked[i];
            if (c.Live && c.Started) c.LateUpdate();
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    internal void EndFrame()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            // Count is re-read, so components queued by an OnDestroy in this loop go too, before
            // the Clear.
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (!c.IsDestroyed && !c.node.IsDestroyed) c.DestroyNow(c.isActiveAndEnabled);
            }
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
            _destroyQueue.Clear();
        }
        if (_pendingLoad is { } name)
        {
            // Cleared first, so a LoadScene made while this load runs survives until the next
            // EndFrame.
            _pendingLoad = null;
            LoadSceneNow(name);
        }
        // Drop components that went to sleep, keeping the order of the rest, without allocating.
        int kept = 0;
        // Live entries slide down over sleeping ones: live A, sleeping B, live C becomes A, C with
        // kept at 2, and the last slot is cut. Leaving the set lets B be tracked again when it
        // wakes.
        for (int i = 0; i < _tracked.Count; i++)
        {
            var c = _tracked[i];
            if (c.Live) _tracked[kept++] = c;
            else _trackedSet.Remove(c);
        }
        if (kept < _tracked.Count) _tracked.RemoveRange(kept, _tracked.Count - kept);
    }

    // Finding ----------------------------------------------------------------

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
            if (r.ActiveInHierarchy && r.GetComponentInChildren<T>(includeInactive: false) is { } t) return t;
        return null;
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var r in _roots)
            if (FindTag(r, tag) is { } n) return n;
        return null;
    }

    private static Node? FindTag(Node n, string tag)
    {
        // An inactive node hides its whole subtree from the tag search.
        if (!n.ActiveInHierarchy) return null;
        if (n.Tag == tag) return n;
        foreach (var c in n.Children)
            if (FindTag(c, tag) is { } f) return f;
        return null;
    }

    /// <summary>A node by path from a root, e.g. "Canvas/Keypad/Row0".</summary>
    public Node? Find(string path)
    {
        // "Canvas/Keypad/Row0" splits into root "Canvas" and rest "Keypad/Row0". Roots may share a
        // name, so a failed rest moves on to the next; inactive nodes are found too.
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != first || r.IsDestroyed) continue;
            if (slash < 0) return r;
            if (r.Find(path[(slash + 1)..]) is { } n) return n;
        }
        return null;
    }
}
