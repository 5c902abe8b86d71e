using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.Scene;
using NorvaLib;

namespace Numbra.Tests.Effects;

using App = Numbra.Engine.App;

/// <summary>
/// A headless app on the shipped shaders with a main camera (and its shaker) of a 720 × 1280
/// canvas, drawing every frame so the draw backend records the passes.
/// </summary>
internal sealed class EffectRig : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-fx-" + Guid.NewGuid().ToString("N"));

    public EffectRig()
    {
        App = new App(new AppOptions { DataDirectory = _dir, AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        Host = new HeadlessHost(App) { DrawFrames = true };
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = node.AddComponent<Camera>();
        Shaker = node.AddComponent<CameraShaker>();
    }

    public App App { get; }
    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraShaker Shaker { get; }
    public CameraEffect Facade => CameraEffect.Instance;

    /// <summary>The shaders the last drawn frame ran, in order.</summary>
    public List<string> Passes => Host.Backend.PassesRun;

    public void Step(double seconds) => Host.Step(seconds);
    public void Frame() => Host.Frames(1);

    public T Add<T>(string? shader) where T : BaseEffect, new()
    {
        var e = Camera.node.AddComponent<T>();
        if (shader is not null) e.curShader = Shader.Find(shader);
        return e;
    }

    /// <summary>The value the last pass of <paramref name="shader"/> handed its shader under <paramref name="name"/>.</summary>
    public float Param(string shader, string name)
    {
        foreach (var m in Host.Post.Passes)
            if (m.shader!.Name == shader) return m.GetFloat(name);
        throw new InvalidOperationException($"no pass of {shader} in the last frame");
    }

    public static Vector3 V3(float x, float y) => new(x, y, 0);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
