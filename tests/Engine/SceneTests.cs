/*
 * Checks how scenes are loaded and how nodes are found in them. A registered delegate builds the
 * nodes of a scene, and probes on those nodes write their lifecycle calls to the harness log, so
 * the order of a load can be compared line by line. The search tests use a small tree with one
 * inactive branch, which path lookup enters and lookup by tag or type does not.
 */
namespace Numbra.Tests.Engine;

using Numbra.Engine.Scene;
using Numbra.Engine.UI;

public sealed class SceneTests
{
    /// <summary>Two scenes, each a root with a probe; "Keeper" survives loads.</summary>
    private static void RegisterScenes(EngineHarness h)
    {
        foreach (var name in new[] { "First", "Second" })
        {
            var scene = name;
            // Registering builds nothing: the delegate makes the nodes when the scene is loaded.
            // The root gets its probe before the child exists, and the expected logs list them in
            // that order.
            h.App.Scenes.Register(scene, _ =>
            {
                var root = new Node(scene + "Root");
                h.Probe(root, scene);
                h.Probe(new Node("Child", root), scene + "Child");
            });
        }
    }

    [Fact]
    public void LoadScene_WaitsForTheEndOfTheFrame_ThenReplacesAllButKeptNodes()
    {
        using var h = new EngineHarness();
        RegisterScenes(h);
        h.App.Scenes.LoadSceneNow("First");
        var keeper = new Node("Keeper");
        var kept = h.Probe(new Node("Inner", keeper), "keep");
        // The node passed in is Inner, a child, yet its root Keeper has to survive with it. The
        // checks on Roots and Keeper/Inner rely on that.
        h.App.Scenes.DontDestroyOnLoad(kept.node);
        var first = (Probe)h.App.Scenes.Find("FirstRoot")!.Components[0];
        // The load is asked for inside Update of frame 2, while the other probes still have their
        // Update and LateUpdate to run.
        first.OnUpdateHook = _ =>
        {
            if (h.App.Clock.FrameCount == 2) h.App.Scenes.LoadScene("Second");
        };
        // Frame 1 uses up the Start calls of the first scene and of the kept probe. Clearing the
        // log then leaves just the frame with the load.
        h.Host.Frames(1);
        h.Log.Clear();

        h.Host.Frames(1);

        // The old scene finishes its LateUpdate before anything is destroyed, and the child goes
        // before its parent. The new nodes then get Awake and OnEnable, but no Start yet.
        Assert.Equal(
            ["First.Update", "FirstChild.Update", "keep.Update",
             "First.LateUpdate", "FirstChild.LateUpdate", "keep.LateUpdate",
             "FirstChild.OnDisable", "FirstChild.OnDestroy", "First.OnDisable", "First.OnDestroy",
             "Second.Awake", "Second.OnEnable", "SecondChild.Awake", "SecondChild.OnEnable"],
            h.Log);
        Assert.Equal("Second", h.App.Scenes.ActiveSceneName);
        // The kept root stays ahead of the new one, which is why keep updates before Second in the
        // next frame.
        Assert.Equal(["Keeper", "SecondRoot"], h.App.Scenes.Roots.Select(r => r.Name));
        Assert.Same(kept.node, h.App.Scenes.Find("Keeper/Inner"));

        h.Log.Clear();
        h.Host.Frames(1);
        // The new probes get Start before the frame's first Update. There is no keep.Start, since
        // that ran in frame 1 and a load doesn't repeat it.
        Assert.Equal(
            ["Second.Start", "SecondChild.Start", "keep.Update", "Second.Update", "SecondChild.Update",
             "keep.LateUpdate", "Second.LateUpdate", "SecondChild.LateUpdate"],
            h.Log);
    }

    [Fact]
    public void LoadScene_OfAnUnknownName_ThrowsAndChangesNothing()
    {
        using var h = new EngineHarness();
        RegisterScenes(h);
        h.App.Scenes.LoadSceneNow("First");

        Assert.Throws<ArgumentException>(() => h.App.Scenes.LoadScene("Missing"));
        Assert.Throws<ArgumentException>(() => h.App.Scenes.LoadSceneNow("Missing"));
        // Runs a frame because LoadScene acts at the end of one: a request stored before the throw
        // would show up here.
        h.Host.Frames(1);

        Assert.Equal("First", h.App.Scenes.ActiveSceneName);
        Assert.NotNull(h.App.Scenes.Find("FirstRoot/Child"));
    }

    /// <summary>
    /// Canvas ─┬─ Panel (tag "Panel") ── Label (Text)
    ///         └─ Hidden (inactive, tag "Hidden") ── Deep (tag "Deep", Button)
    /// </summary>
    private static Node BuildTree()
    {
        var canvas = new Node("Canvas");
        var panel = new Node("Panel", canvas) { Tag = "Panel" };
        new Node("Label", panel).AddComponent<Text>();
        var hidden = new Node("Hidden", canvas) { Tag = "Hidden" };
        new Node("Deep", hidden) { Tag = "Deep" }.AddComponent<Button>();
        // Only Hidden is switched off. Deep keeps its own active flag and is inactive through its
        // parent.
        hidden.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// A path starts at a root and names every level. Panel alone fails because it is no root, and
    /// Canvas/Label fails because it skips Panel.
    /// </summary>
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Canvas/Panel/Label", "Canvas/Panel/Label")]
    [InlineData("Canvas/Hidden/Deep", "Canvas/Hidden/Deep")]
    [InlineData("Canvas/Label", null)]
    [InlineData("Panel", null)]
    [InlineData("Canvas/Panel/Label/More", null)]
    public void FindByPath_WalksChildNamesFromARoot_InactiveIncluded(string path, string? found)
    {
        using var h = new EngineHarness();
        BuildTree();

        Assert.Equal(found, h.App.Scenes.Find(path)?.Path);
    }

    [Fact]
    public void FindWithTagAndFindObjectOfType_SeeOnlyActiveNodes()
    {
        using var h = new EngineHarness();
        var canvas = BuildTree();

        // Node.Find takes a path below the node itself, so Canvas is left out here, while
        // Scenes.Find starts with the root's name.
        Assert.Same(canvas.Find("Panel"), h.App.Scenes.FindWithTag("Panel"));
        Assert.Null(h.App.Scenes.FindWithTag("Hidden"));
        Assert.Null(h.App.Scenes.FindWithTag("Deep"));
        Assert.Same(canvas.Find("Panel/Label")!.GetComponent<Text>(), h.App.Scenes.FindObjectOfType<Text>());
        Assert.Null(h.App.Scenes.FindObjectOfType<Button>());

        // Switching on the parent is enough to bring back both Deep and its Button.
        canvas.Find("Hidden")!.SetActive(true);
        Assert.Same(canvas.Find("Hidden/Deep"), h.App.Scenes.FindWithTag("Deep"));
        Assert.Same(canvas.Find("Hidden/Deep")!.GetComponent<Button>(), h.App.Scenes.FindObjectOfType<Button>());

        // An inactive root hides the whole tree, including Panel and Label, whose own flags are
        // still on.
        canvas.SetActive(false);
        Assert.Null(h.App.Scenes.FindWithTag("Panel"));
        Assert.Null(h.App.Scenes.FindObjectOfType<Text>());
    }
}
