/*
 * Runs a ResLoader component in a headless app and checks when it raises its end event and which
 * Image nodes receive a sprite. Start builds the app with one real picture on disk and records the
 * frame of each end event. The tests then add nodes and step frames by hand, so the timing can be
 * asserted exactly.
 */
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Tests.Core;
using NorvaLib;

namespace Numbra.Tests.Platform;

/// <summary>Pictures loaded for a scene at its start, then "load_res_end".</summary>
public sealed class ResLoaderTests
{
    private static (CoreApp core, HeadlessHost host, List<int> ends) Start()
    {
        var core = CoreApp.WithAssets(new Dictionary<string, string> { ["AppInfo.json"] = "{}" });
        File.WriteAllBytes(Path.Combine(core.AssetsDirectory, "logo.png"), PngWriter.Solid(4, 3, 1, 2, 3));
        var host = new HeadlessHost(core.App);
        var ends = new List<int>();
        // Stores the frame number of each announcement, so the list shows both when the event came
        // and how often.
        core.App.Events.AddListener(ResLoader.LoadResEnd, () => ends.Add(core.App.Clock.FrameCount));
        return (core, host, ends);
    }

    [Fact]
    public void An_empty_list_announces_the_end_right_after_the_first_frame()
    {
        var (core, host, ends) = Start();
        using var _ = core;
        new Node("Loader").AddComponent<ResLoader>();
        host.Frames(1);
        Assert.Empty(ends);
        host.Frames(1);
        Assert.Equal([2], ends);
        host.Frames(5);
        Assert.Single(ends);
    }

    [Fact]
    public void Each_record_gets_its_picture_a_missing_one_gets_none_and_the_cache_keeps_the_first()
    {
        var (core, host, ends) = Start();
        using var _ = core;
        var a = new Node("A").AddComponent<Image>();
        var b = new Node("B").AddComponent<Image>();
        var c = new Node("C").AddComponent<Image>();
        var loader = new Node("Loader").AddComponent<ResLoader>();
        loader.AddLoadAsset("logo.png", a.node);
        loader.AddLoadAsset("missing.png", b.node);
        loader.AddLoadAsset("logo.png", c.node);
        host.Frames(1);
        loader.AddLoadAsset("late.png", b.node); // after the start: no effect
        // Three records went in before the first frame, so the late fourth must leave the length
        // at 3.
        Assert.Equal(3, loader.loadAssets.Length);
        host.Frames(8);

        Assert.Single(ends);
        Assert.NotNull(a.sprite);
        // Both records name logo.png, so one shared sprite object shows that the second load
        // reused the cached picture.
        Assert.Same(a.sprite, c.sprite);
        Assert.Null(b.sprite);
        Assert.Equal(4, a.sprite!.Texture!.Width);
        Assert.True(TextureCache.GetInstance().IsContains("logo.png"));
        // A failed load must not leave an entry behind.
        Assert.False(TextureCache.GetInstance().IsContains("missing.png"));
    }
}
