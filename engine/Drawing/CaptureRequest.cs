using Numbra.Engine.Timing;

namespace Numbra.Engine.Drawing;

/// <summary>A screen capture asked for during a frame; a routine waits on it until the host has served it.</summary>
public sealed class CaptureRequest : IYieldCondition
{
    public CaptureRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public bool KeepWaiting => !IsDone;

    internal void Finish(string? error)
    {
        Error = error;
        IsDone = true;
    }
}
