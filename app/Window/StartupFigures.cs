using System.Diagnostics;
using System.Globalization;

namespace Numbra.App.Window;

/// <summary>
/// Start-up and steady-state figures, written to stderr only when NUMBRA_TIMING=1: process
/// start to the first presented frame, when the system font arrived, resident memory a
/// couple of seconds in, and managed bytes the frame loop allocated per frame.
/// </summary>
internal sealed class StartupFigures
{
    public const string Variable = "NUMBRA_TIMING";
    public const double MemorySampleSeconds = 2.0;

    private readonly Action<string> _log;
    private readonly DateTime _processStart;
    private readonly long _tickAtProcessStart;
    private long _bytesAtSampleStart;
    private int _framesAtSampleStart;
    private bool _memoryDone;
    private bool _fontDone;
    private bool _gameFrameDone;
    private long _windowOpenTick;
    private long _firstFrameTick;

    private StartupFigures(Action<string> log)
    {
        _log = log;
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
        _tickAtProcessStart = Environment.TickCount64 - (long)(DateTime.UtcNow - _processStart).TotalMilliseconds;
    }

    public static StartupFigures? FromEnvironment(Action<string> log) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new StartupFigures(log) : null;

    private double SinceProcessStart(long tick) => tick - _tickAtProcessStart;

    public void WindowOpen(long tick) => _windowOpenTick = tick;

    /// <summary>
    /// Notes a presented frame: the window shows the empty canvas until the game is built, then
    /// the game's frames. The first of each kind is logged.
    /// </summary>
    public void FramePresented(bool game)
    {
        if (game ? _gameFrameDone : _firstFrameTick != 0) return;
        long now = Environment.TickCount64;
        if (_firstFrameTick == 0)
        {
            _firstFrameTick = now;
            _log(string.Create(CultureInfo.InvariantCulture,
                $"timing: window open {SinceProcessStart(_windowOpenTick):0} ms, first frame presented {SinceProcessStart(now):0} ms after process start"));
        }
        if (game)
        {
            _gameFrameDone = true;
            _log(string.Create(CultureInfo.InvariantCulture, $"timing: first game frame presented {SinceProcessStart(now):0} ms after process start"));
        }
    }

    /// <summary>Called once per frame after it is presented.</summary>
    public void AfterFrame(int frame, double runningSeconds, long fontReadyTick)
    {
        if (!_fontDone && fontReadyTick != 0)
        {
            _fontDone = true;
            _log(string.Create(CultureInfo.InvariantCulture, $"timing: system font ready {SinceProcessStart(fontReadyTick):0} ms after process start"));
        }
        if (frame == 30)
        {
            _bytesAtSampleStart = GC.GetAllocatedBytesForCurrentThread();
            _framesAtSampleStart = frame;
        }
        if (!_memoryDone && runningSeconds >= MemorySampleSeconds && _framesAtSampleStart > 0)
        {
            _memoryDone = true;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtSampleStart;
            int frames = frame - _framesAtSampleStart;
            _log(string.Create(CultureInfo.InvariantCulture,
                $"timing: resident memory {Status("VmRSS:"):0.0} MB ({Status("RssAnon:"):0.0} MB anonymous, {Status("RssFile:"):0.0} MB mapped files) after {runningSeconds:0.0} s; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB; frame loop allocated {bytes} bytes over {frames} frames"));
        }
    }

    private readonly double[] _frameCosts = new double[1 << 16];
    private int _frameCostCount;
    private TimeSpan _cpuAtSampleStart;
    private int _cpuFrameStart;

    /// <summary>The CPU time one frame took to update and issue its drawing (before the buffer swap).</summary>
    public void FrameCost(int frame, double milliseconds)
    {
        if (frame < 30) return;
        if (frame == 30)
        {
            _cpuAtSampleStart = Process.GetCurrentProcess().TotalProcessorTime;
            _cpuFrameStart = frame;
        }
        if (_frameCostCount < _frameCosts.Length) _frameCosts[_frameCostCount++] = milliseconds;
    }

    /// <summary>Logs the frame costs seen since the game settled: median, 99th percentile, and all threads' CPU per frame.</summary>
    public void ReportFrameCosts(int frame)
    {
        if (_frameCostCount == 0) return;
        var costs = _frameCosts.AsSpan(0, _frameCostCount);
        costs.Sort();
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtSampleStart).TotalMilliseconds / Math.Max(1, frame - _cpuFrameStart);
        _log(string.Create(CultureInfo.InvariantCulture,
            $"timing: frame update+draw over {_frameCostCount} frames: median {costs[costs.Length / 2]:0.000} ms, p99 {costs[(int)(costs.Length * 0.99)]:0.000} ms, max {costs[^1]:0.000} ms; process CPU {cpu:0.00} ms per frame (all threads, swap and software GL included)"));
    }

    /// <summary>A memory figure from /proc/self/status (VmRSS:, RssAnon: …), in MB; 0 where there is no /proc.</summary>
    public static double Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return long.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
