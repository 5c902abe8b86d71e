/*
 * Checks when components wake, start, update, switch off and are destroyed, and what then happens
 * to their routines and delayed calls. Probes write their lifecycle events into the harness log,
 * whose order is the evidence; clearing it after the setup limits an assertion to one phase. Awake
 * and OnEnable come as soon as an enabled probe is on an active node, the frame calls need the
 * host to run frames, and Destroy waits for the end of a frame. FrameCount is 1 during the first
 * frame, which the update hooks rely on.
 */
namespace Numbra.Tests.Engine;

using System.Collections;
using Numbra.Engine.Scene;

public sealed class LifecycleTests
{
    [Fact]
    public void AwakeAndEnableAtOnce_ThenEveryStartBeforeAnyUpdate()
    {
        using var h = new EngineHarness();
        var root = new Node("Root");
        h.Probe(root, "a");
        h.Probe(new Node("Child", root), "b");

        // No frame has run yet: adding a probe to an active node wakes and enables it within that
        // call.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], h.Log);

        h.Log.Clear();
        h.Host.Frames(2);

        // Each phase goes through both probes before the next one begins, and the second frame has
        // no Start.
        Assert.Equal(
            ["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
             "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            h.Log);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        using var h = new EngineHarness();
        var node = new Node("Root");
        var a = h.Probe(node, "a");
        a.OnUpdateHook = p =>
        {
            if (h.App.Clock.FrameCount == 2) h.Probe(node, "late");
        };
        h.Host.Frames(3);

        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], h.Entries("late."));
        // The entry before it is a's own Update, as the probe logs that before calling its hook.
        // Skipping two entries below passes over late.Awake and late.OnEnable.
        int added = h.Log.IndexOf("late.Awake");
        Assert.Equal("a.Update", h.Log[added - 1]);
        // Frame 2 finishes without it; frame 3 starts it before anyone updates.
        Assert.Equal(["a.LateUpdate", "late.Start", "a.Update", "late.Update"], h.Log.Skip(added + 2).Take(4));
    }

    public static TheoryData<int> DeactivatedLevels => new() { 0, 1, 2 };

    /// <summary>Deactivating the probe's own node, its parent or its grandparent.</summary>
    [Theory]
    [MemberData(nameof(DeactivatedLevels))]
    public void Deactivation_DisablesAndStopsFrameCalls_ReactivationEnablesWithoutNewAwakeOrStart(int levelsUp)
    {
        using var h = new EngineHarness();
        var top = new Node("Top");
        var mid = new Node("Mid", top);
        var leaf = new Node("Leaf", mid);
        var switched = new[] { leaf, mid, top }[levelsUp];
        h.Probe(leaf, "p");
        h.Host.Frames(1);
        h.Log.Clear();

        switched.SetActive(false);
        h.Host.Frames(3);

        Assert.Equal(["p.OnDisable"], h.Log);
        // Holds for the parent and grandparent cases too, where the leaf's own switch was never
        // touched.
        Assert.False(leaf.ActiveInHierarchy);

        h.Log.Clear();
        switched.SetActive(true);
        h.Host.Frames(1);

        Assert.Equal(["p.OnEnable", "p.Update", "p.LateUpdate"], h.Log);
    }

    [Fact]
    public void ChildInactiveOnItsOwn_StaysAsleepWhenItsParentTurnsOn()
    {
        using var h = new EngineHarness();
        var parent = new Node("Parent");
        var child = new Node("Child", parent);
        // Both nodes are switched off before the probes are added, so neither probe wakes yet, and
        // the child is held back by its own switch as well as its parent's.
        parent.SetActive(false);
        child.SetActive(false);
        h.Probe(parent, "parent");
        h.Probe(child, "child");

        parent.SetActive(true);
        h.Host.Frames(1);
        Assert.Empty(h.Entries("child."));

        child.SetActive(true);
        h.Host.Frames(1);
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], h.Entries("child."));
    }

    /// <summary>
    /// Awake depends on the node being active, while OnEnable, Start and the frame calls also need
    /// the component enabled. A disabled probe therefore logs Awake and nothing else.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" })]
    [InlineData(false, new[] { "p.Awake" })]
    public void AwakeWaitsForTheNode_EvenForADisabledComponent(bool enabled, string[] expected)
    {
        using var h = new EngineHarness();
        var node = new Node("Root");
        node.SetActive(false);
        var p = h.Probe(node, "p");
        p.enabled = enabled;
        h.Host.Frames(1);
        Assert.Empty(h.Log);

        node.SetActive(true);
        h.Host.Frames(1);

        Assert.Equal(expected, h.Log);
    }

    [Fact]
    public void Enabled_TogglesEnableDisableAndFrameCalls_StartOnlyOnce()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        h.Host.Frames(1);
        h.Log.Clear();

        p.enabled = false;
        Assert.False(p.isActiveAndEnabled);
        h.Host.Frames(2);
        p.enabled = true;
        h.Host.Frames(1);

        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], h.Log);
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_AfterTheRestOfTheFrameRan()
    {
        using var h = new EngineHarness();
        var root = new Node("Root");
        var victim = new Node("Victim", root);
        var grandchild = new Node("Inner", victim);
        var p = h.Probe(victim, "v");
        h.Probe(grandchild, "g");
        var killer = h.Probe(root, "k");
        killer.OnUpdateHook = _ =>
        {
            // k was added last, so it updates last; the LateUpdate entries of v and g that follow
            // show that a node marked for destruction finishes its frame.
            if (h.App.Clock.FrameCount == 2) victim.Destroy();
        };
        p.StartCoroutine(EndOfFrames(p));
        h.Host.Frames(1);
        h.Log.Clear();

        h.Host.Frames(1);

        // Frame calls follow the order in which the probes were added, not the tree: k is on the
        // root and still comes last. Teardown waits for the end-of-frame routine, then goes from
        // the inner node outwards, with OnDisable before OnDestroy.
        Assert.Equal(
            ["v.Update", "g.Update", "k.Update", "v.LateUpdate", "g.LateUpdate", "k.LateUpdate", "v.EndOfFrame",
             "g.OnDisable", "g.OnDestroy", "v.OnDisable", "v.OnDestroy"],
            h.Log);
        Assert.True(victim.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.Equal(0, root.ChildCount);
        Assert.Null(h.App.Scenes.Find("Root/Victim"));

        h.Log.Clear();
        h.Host.Frames(1);
        Assert.Equal(["k.Update", "k.LateUpdate"], h.Log);
    }

    /// <summary>
    /// Has no end of its own, so the absence of v.EndOfFrame from the last frame's log shows that
    /// destroying the probe stopped it.
    /// </summary>
    private static IEnumerator EndOfFrames(Probe p)
    {
        while (true)
        {
            yield return Numbra.Engine.Timing.WaitForEndOfFrame.Instance;
            p.Note("EndOfFrame");
        }
    }

    [Fact]
    public void Destroy_EndsTheOwnersRoutinesAndDelayedCalls_NotOthers()
    {
        using var h = new EngineHarness();
        var doomed = h.Probe(new Node("Doomed"), "d");
        var other = h.Probe(new Node("Other"), "o");
        foreach (var p in new[] { doomed, other })
        {
            var probe = p;
            probe.StartCoroutine(Ticks(probe));
            probe.Invoke("late", 0.5f, () => probe.Note("Invoked"));
            probe.InvokeRepeating("tick", 0.25f, 0.25f, () => probe.Note("Repeated"));
        }
        doomed.node.Destroy();
        h.Host.Step(1);

        // The frame it was destroyed in still ran its routine; nothing of it ran after.
        Assert.Single(h.Log, e => e == "d.Tick");
        Assert.DoesNotContain(h.Log, e => e is "d.Invoked" or "d.Repeated");
        Assert.Contains("o.Invoked", h.Log);
        // Due at 0.25, 0.5, 0.75 and 1 s, the last in the final frame of the step.
        Assert.Equal(4, h.Log.Count(e => e == "o.Repeated"));
        Assert.False(doomed.IsInvoking("tick"));
        // The one left is o's, which has no end of its own.
        Assert.Equal(1, h.App.Routines.Count);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("inactive")]
    [InlineData("under an inactive parent")]
    public void AComponentThatCannotRunRoutines_StartsNone(string state)
    {
        using var h = new EngineHarness();
        var parent = new Node("Parent");
        var p = h.Probe(new Node("Node", parent), "p");
        switch (state)
        {
            // Destroy needs a frame to take effect, while the other two states apply at once.
            case "destroyed": p.node.Destroy(); h.Host.Frames(1); break;
            case "inactive": p.node.SetActive(false); break;
            case "under an inactive parent": parent.SetActive(false); break;
        }
        h.Log.Clear();

        var routine = p.StartCoroutine(Ticks(p));
        p.Invoke("late", 0.1f, () => p.Note("Invoked"));
        h.Host.Step(1);

        Assert.True(routine.IsFinished);
        Assert.DoesNotContain("p.Tick", h.Log);
        // A delayed call needs its component to exist but not to be active: it fires on an
        // inactive node and not on a destroyed one.
        Assert.Equal(state == "destroyed" ? [] : ["p.Invoked"], h.Log);
    }

    /// <summary>
    /// The first yield keeps Tick out of the log until the routine is resumed, so merely starting
    /// it leaves no entry.
    /// </summary>
    private static IEnumerator Ticks(Probe p)
    {
        yield return null;
        while (true)
        {
            p.Note("Tick");
            yield return null;
        }
    }

    /// <summary>
    /// OnDestroy pairs with Awake: the node is destroyed and gone from the scene, yet a probe that
    /// never woke logs nothing.
    /// </summary>
    [Fact]
    public void DestroyingANodeThatNeverWokeUp_CallsNoOnDestroy()
    {
        using var h = new EngineHarness();
        var node = new Node("Sleeping");
        node.SetActive(false);
        var p = h.Probe(node, "s");

        node.Destroy();
        h.Host.Frames(1);

        Assert.Empty(h.Log);
        Assert.True(p.IsDestroyed);
        Assert.Null(h.App.Scenes.Find("Sleeping"));
    }
}
