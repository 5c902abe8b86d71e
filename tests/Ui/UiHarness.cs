namespace Numbra.Tests.Ui;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Hosting;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// A headless app with the game's sounds and pop-up template registered and one full-screen
/// canvas tagged "Canvas"; its own data folder, removed on dispose.
/// </summary>
internal sealed class UiHarness : IDisposable
{
    public UiHarness(string language = "zh-CN", int seed = 7)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "numbra-ui-" + Guid.NewGuid().ToString("N"));
        App = new App(new AppOptions
        {
            DataDirectory = DataDirectory,
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            SystemLanguage = language,
            Seed = seed,
        });
        Host = new HeadlessHost(App);
        SoundManager.RegisterSounds(App);
        AlertPopUpTemplate.Register(App);
        Canvas = new Node("Canvas") { AnchoredPosition = App.CanvasSize / 2, SizeDelta = App.CanvasSize, Tag = "Canvas" };
        Canvas.AddComponent<Canvas>();
    }

    public string DataDirectory { get; }
    public App App { get; }
    public HeadlessHost Host { get; }
    public Node Canvas { get; }

    /// <summary>Stands in for the game controller, which checks the back key every frame.</summary>
    public void WatchBackKey() => new Node("Controller").AddComponent<BackKeyWatcher>();

    public int Played(string name) => App.Audio.Played.Count(p => p.Name == name);

    /// <summary>A button on the canvas under the pop-up's card, counting its presses.</summary>
    public Func<int> ButtonBelow(string name, Vector2 position)
    {
        int presses = 0;
        var n = new Node(name, Canvas) { AnchoredPosition = position, SizeDelta = new Vector2(200, 120) };
        n.AddComponent<Image>();
        n.AddComponent<Button>().AddListener(() => presses++);
        return () => presses;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private sealed class BackKeyWatcher : Component
    {
        protected override void Update() => Utilities.CheckShowQuit();
    }
}
