namespace Numbra.Tests.Engine;

using Numbra.Engine;
using Numbra.Engine.Hosting;

/// <summary>
/// One app on the virtual clock with its own data folder, and a shared log that probes write
/// into. Disposing it disposes the app and removes the folder.
/// </summary>
internal sealed class EngineHarness : IDisposable
{
    private readonly string _dir;

    public EngineHarness(double frameSeconds = HeadlessHost.DefaultFrame)
    {
        _dir = Path.Combine(Path.GetTempPath(), "numbra-engine-" + Guid.NewGuid().ToString("N"));
        App = new App(new AppOptions { DataDirectory = _dir, AssetsDirectory = _dir });
        Host = new HeadlessHost(App, frameSeconds);
    }

    public App App { get; }
    public HeadlessHost Host { get; }
    public List<string> Log { get; } = new();

    /// <summary>A probe on <paramref name="node"/> that logs as "<paramref name="id"/>.Event".</summary>
    public Probe Probe(Numbra.Engine.Scene.Node node, string id) => node.AddComponent(new Probe(Log, id));

    /// <summary>Log entries starting with <paramref name="prefix"/>, in order.</summary>
    public string[] Entries(string prefix) => Log.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
