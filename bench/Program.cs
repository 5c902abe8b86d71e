using System.Diagnostics;
using System.Globalization;
using Numbra.Engine;
using Numbra.Engine.Hosting;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

// Plays whole games of each mode headless at full speed and reports what a frame costs.
// Usage: dotnet run -c Release --project bench [-- --games N --frame SECONDS]
//        dotnet run -c Release --project bench -- --fill   (area filled per frame by screen)
if (args.Contains("--fill"))
{
    FillReport.Run();
    BenchData.Clean();
    return;
}
int games = Arg("--games", 300);
double frame = ArgD("--frame", 1.0 / 60);

using var sampler = args.Contains("--trace-alloc") ? new AllocationSampler() : null;
Console.WriteLine($"numbra bench: {games} games per mode, frames of {frame * 1000:F2} ms, data in {BenchData.Root}");
foreach (var mode in Enum.GetValues<GameManager.Mode>())
{
    Bench.Sampler = sampler;
    var r = Bench.Run(mode, games, frame);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{mode,-8} games/s {r.GamesPerSecond,8:F0}   frames/game {r.FramesPerGame,6:F0}   update µs/frame mean {r.MeanMicros,6:F2} p99 {r.P99Micros,6:F2}   steady bytes/frame {r.SteadyBytesPerFrame,6:F2}   (steady frames {r.SteadyFrames})"));
}
BenchData.Clean();
if (sampler is not null)
    foreach (var (type, samples) in sampler.Top(15)) Console.WriteLine($"  allocated: {type} ({samples} samples)");

int Arg(string name, int fallback) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
double ArgD(string name, double fallback) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;

static class BenchData
{
    // Flushes fsync; on a memory file system they cost nothing, so the figures show the game itself.
    public static readonly string Root = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "numbra-bench-" + Environment.ProcessId);
    public static void Clean() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}

readonly record struct BenchResult(double GamesPerSecond, double FramesPerGame, double MeanMicros, double P99Micros, double SteadyBytesPerFrame, long SteadyFrames);

static class Bench
{
    public static AllocationSampler? Sampler;

    public static BenchResult Run(GameManager.Mode mode, int games, double frame)
    {
        var app = NumbraGame.Create(new GameOptions { DataDirectory = Path.Combine(BenchData.Root, mode.ToString()), Seed = 42, Mute = true });
        var host = new HeadlessHost(app, frame);
        host.StepUntil(() => GameManager.singleton!.GameState == State.Home, 5);
        var gm = GameManager.singleton!;
        var bot = new Bot();

        // Warm up so the JIT has settled before anything is measured.
        PlayOne(host, gm, mode, bot, null);
        PlayOne(host, gm, mode, bot, null);

        var samples = new List<double>(1 << 20);
        var steady = new SteadyCounter();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        for (int i = 0; i < games; i++) frames += PlayOne(host, gm, mode, bot, (samples, steady));
        wall.Stop();
        samples.Sort();
        host.Dispose();
        return new BenchResult(
            games / wall.Elapsed.TotalSeconds,
            (double)frames / games,
            samples.Average(),
            samples[(int)(samples.Count * 0.99)],
            steady.Frames == 0 ? 0 : (double)steady.Bytes / steady.Frames,
            steady.Frames);
    }

    private static long PlayOne(HeadlessHost host, GameManager gm, GameManager.Mode mode, Bot bot, (List<double> Samples, SteadyCounter Steady)? measure)
    {
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        gm.GameMode = mode;
        gm.GameState = State.PreStart;
        long frames = 0;
        int answered = 0;
        var score = ScoreManager.Instance;
        while (gm.GameState != State.LevelFinish)
        {
            bool acted = gm.GameState == State.LevelStart && answered < Limit(mode) && bot.Act(host);
            if (acted) answered++;
            int verdicts = score.RightNum + score.WrongNum;
            bool maybeSteady = !acted && gm.GameState == State.LevelStart && gm.IsCounting && !UIManager.Instance!.IsQuestionMove;
            if (Sampler is not null && measure is not null) Sampler.Recording = maybeSteady;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(host.FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (measure is { } m)
            {
                m.Samples.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
                // Steady play: the clock ran through the whole frame, with no press, verdict or change of state in it.
                if (maybeSteady && gm.GameState == State.LevelStart && gm.IsCounting && verdicts == score.RightNum + score.WrongNum)
                    m.Steady.Add(bytes);
            }
            if (frames > 200_000) throw new InvalidOperationException("a game did not end");
        }
        // The result screen plays its reveal (coins, texts, fireworks, buttons) before the player
        // presses retry; it is part of a whole game.
        var screens = GUIManager.Instance!;
        while (host.App.Routines.IsRunning(screens, nameof(GUIManager.ResultAnimation)))
        {
            host.Frame(host.FrameSeconds);
            frames++;
        }
        host.Frames(3);
        return frames;
    }

    /// <summary>How many answers the bot gives before it lets the clock run out.</summary>
    private static int Limit(GameManager.Mode mode) => mode switch
    {
        GameManager.Mode.Master => 45,
        _ => 60,
    };
}

sealed class SteadyCounter
{
    public long Bytes;
    public long Frames;
    public void Add(long bytes) { Bytes += bytes; Frames++; }
}

/// <summary>Types the right answer a moment after the rows are still; one key per frame.</summary>
sealed class Bot
{
    private readonly char[] _digits = new char[4];
    private int _left;
    private int _at;

    /// <summary>Frames a player looks at a question before typing.</summary>
    public const int ThinkFrames = 12;
    private int _thinking;

    public bool Act(HeadlessHost host)
    {
        var ui = UIManager.Instance!;
        var maths = MathsAndAnswerScript.instance!;
        if (_left == 0)
        {
            if (ui.IsQuestionMove || ui.ClickNum != 0) { _thinking = 0; return false; }
            if (_thinking++ < ThinkFrames) return false;
            _thinking = 0;
            int answer = maths.GetAnswer();
            answer.TryFormat(_digits, out _left, default, CultureInfo.InvariantCulture);
            _at = 0;
        }
        int d = _digits[_at++] - '0';
        _left--;
        host.Press(KeyPath(d));
        return true;
    }

    /// <summary>The keypad key of digit <paramref name="d"/>.</summary>
    public static string KeyPath(int d) => KeyPaths[d];

    private static readonly string[] KeyPaths = Enumerable.Range(0, 10)
        .Select(d => d == 0 ? "Canvas/HUD/Keypad/Row3/Key0" : $"Canvas/HUD/Keypad/Row{(d - 1) / 3}/Key{d}").ToArray();
}
