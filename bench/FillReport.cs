using System.Globalization;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// Canvases' worth of area filled per frame at home, in play and on the result screen, with
/// hidden nodes skipped and without (everything drawn, under the host's canvas rectangle, as
/// before), and how many of the frames a window would present at all.
/// </summary>
static class FillReport
{
    public static void Run()
    {
        Console.WriteLine("area filled per frame drawn, in canvases (720 x 1280), and frames presented:");
        Console.WriteLine($"{"screen",-8} {"all drawn",10} {"hidden skipped",15} {"still cached",13} {"presented",12}");
        var all = Measure(occlusion: false, cached: false);
        var cut = Measure(occlusion: true, cached: false);
        var still = Measure(occlusion: true, cached: true);
        for (int i = 0; i < all.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{all[i].Screen,-8} {all[i].Canvases,10:F2} {cut[i].Canvases,15:F2} {still[i].Canvases,13:F2} {cut[i].Presented,5} of {cut[i].Frames,4}"));
        Console.WriteLine("still cached: the cached picture's copy (one canvas) and the live calls over it, and the re-renders of the cache");
    }

    private readonly record struct Figure(string Screen, double Canvases, int Presented, int Frames);

    private static Figure[] Measure(bool occlusion, bool cached)
    {
        var dir = Path.Combine(BenchData.Root, "fill-" + occlusion + cached);
        var app = NumbraGame.Create(new GameOptions { DataDirectory = dir, Seed = 42, Mute = true, Language = "en" });
        var host = new HeadlessHost(app);
        var meter = new FillMeter(host.Backend, app.CanvasSize);
        var list = new DrawList(host.Backend, app.CanvasSize);
        var layers = new LayerCache();
        var draw = new DrawContext(cached ? list : meter, app.CanvasSize) { Underlay = new Numbra.Engine.Color(0, 0, 0), Occlusion = occlusion };
        var gm = GameManager.singleton!;
        var figures = new List<Figure>();
        double area = 0;
        int drawn = 0, frames = 0;

        void Frame()
        {
            host.Frame(host.FrameSeconds);
            frames++;
            // Every frame is measured as if drawn; before, the window drew them all.
            if (host.LastFrameDrawn || !occlusion) drawn++;
            meter.Reset();
            if (cached) DrawCached();
            else app.Draw(draw);
            area += meter.Canvases;
        }
        // As the window does: the still calls into the cache when it is re-rendered, its copy, the live calls.
        void DrawCached()
        {
            list.Clear();
            app.Draw(draw);
            var plan = layers.Plan(list, 1, allowed: true);
            if (plan == LayerPlan.Direct)
            {
                list.Replay(meter, default, true);
                return;
            }
            if (plan == LayerPlan.Render) list.Replay(meter, layers.Live, false);
            meter.FillRect(new Numbra.Engine.RectF(0, 0, app.CanvasSize.X, app.CanvasSize.Y), new Numbra.Engine.Color(0, 0, 0));
            list.Replay(meter, layers.Live, true);
        }
        void Run(double seconds) { for (double t = 0; t < seconds; t += host.FrameSeconds) Frame(); }
        void Note(string screen)
        {
            figures.Add(new Figure(screen, area / frames, drawn, frames));
            area = 0;
            drawn = frames = 0;
        }

        host.StepUntil(() => gm.GameState == State.Home, 5);
        Run(3);
        area = 0; drawn = frames = 0;
        Run(10);
        Note("home");

        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        gm.GameMode = GameManager.Mode.Time;
        gm.GameState = State.PreStart;
        host.StepUntil(() => gm.GameState == State.LevelStart, 5);
        host.Step(1);
        area = 0; drawn = frames = 0;
        int since = 0;
        while (gm.GameState == State.LevelStart)
        {
            Frame();
            // A right answer about every half second, typed one key per frame.
            if (++since >= 30 && !UIManager.Instance!.IsQuestionMove)
            {
                since = 0;
                foreach (var ch in MathsAndAnswerScript.instance!.GetAnswer().ToString(CultureInfo.InvariantCulture))
                {
                    host.Press(Bot.KeyPath(ch - '0'));
                    Frame();
                }
            }
        }
        Note("play");
        host.StepUntil(() => gm.GameState == State.LevelFinish, 10);
        Run(10);
        Note("result");
        host.Dispose();
        return figures.ToArray();
    }
}
