using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.UI;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>
/// The window keeps the still part of the canvas in a cached picture and draws only the rest
/// live. Headless, each frame the window would present is recorded and planned the same way,
/// and what the cached picture plus the live calls would show is checked against the frame.
/// </summary>
public class LayerCacheTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameHost G;
        public readonly DrawList List;
        public readonly LayerCache Layers = new();
        private readonly DrawContext _draw;
        // What the cached picture was rendered from: each call's hash and whether it was left out.
        private int[] _cached = [];
        private bool[] _leftOut = [];
        public readonly List<string> Faults = new();
        public int Planned, Direct;

        public Rig(int seed = 7)
        {
            G = new GameHost(seed: seed);
            List = new DrawList(G.Host.Backend, G.App.CanvasSize);
            _draw = new DrawContext(List, G.App.CanvasSize) { Underlay = new Color(0, 0, 0) };
            G.Host.AfterFrame = () => { if (G.Host.LastFrameDrawn) Plan(); };
        }

        /// <summary>
        /// A Time level with its rows settled and its live rank shown: the game's own board answers
        /// off the game thread, so until it has, the rank may appear in any frame.
        /// </summary>
        public void StartSteadyPlay()
        {
            G.StartFreePlay(GameManager.Mode.Time);
            G.StepUntil(() => !G.UI.IsQuestionMove, 3, "the rows to settle");
            G.Host.PumpUntil(() => G.UI.RankInfo is not null, "the live rank's board");
            G.Step(1);
        }

        public void Dispose() => G.Dispose();

        public LayerPlan Plan()
        {
            List.Clear();
            G.App.Draw(_draw);
            var plan = Layers.Plan(List, 1, allowed: true);
            Planned++;
            if (plan == LayerPlan.Direct) Direct++;
            var live = Layers.Live;
            if (plan == LayerPlan.Render)
            {
                _cached = List.Hashes.ToArray();
                _leftOut = live.ToArray();
            }
            if (plan != LayerPlan.Direct) CheckComposite(live);
            return plan;
        }

        // The cache holds the calls it was rendered with, all below the live ones: each call taken
        // from it must be the frame's own, and none may overlap a live call drawn before it.
        private void CheckComposite(ReadOnlySpan<bool> live)
        {
            var h = List.Hashes;
            if (h.Length != _cached.Length) { Faults.Add($"frame {G.App.Clock.FrameCount}: cache of another frame"); return; }
            for (int j = 0; j < h.Length; j++)
            {
                if (!List.IsDraw(j) || live[j]) continue;
                if (_leftOut[j]) Faults.Add($"frame {G.App.Clock.FrameCount}: call {j} is neither cached nor live");
                if (h[j] != _cached[j]) Faults.Add($"frame {G.App.Clock.FrameCount}: call {j} changed but comes from the cache");
                for (int i = 0; i < j; i++)
                    if (live[i] && List.IsDraw(i) && Overlap(List.Bounds(i), List.Bounds(j)))
                    {
                        Faults.Add($"frame {G.App.Clock.FrameCount}: cached call {j} would show under live call {i}");
                        break;
                    }
            }
        }

        private static bool Overlap(RectF a, RectF b) =>
            a.width > 0 && a.height > 0 && b.width > 0 && b.height > 0 &&
            a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

        /// <summary>The texts the live part of the last frame draws.</summary>
        public List<string> LiveTexts()
        {
            var texts = new HeadlessDrawBackend { KeepTexts = true };
            texts.BeginFrame();
            List.Replay(texts, Layers.Last == LayerPlan.Direct ? default : Layers.Live, true);
            return texts.TextsDrawn;
        }
    }

    [Fact]
    public void In_steady_play_only_the_clock_is_drawn_live_and_the_cache_is_not_rendered_again()
    {
        using var r = new Rig();
        r.StartSteadyPlay();
        int renders = r.Layers.Renders;
        int planned = r.Planned;
        r.G.Host.Frames(60);

        Assert.True(r.Planned - planned >= 20, $"{r.Planned - planned} frames presented"); // the clock runs
        Assert.Equal(renders, r.Layers.Renders);
        Assert.Equal(LayerPlan.Cached, r.Layers.Last);
        var live = r.LiveTexts();
        Assert.Contains(r.G.UI.time_text.text, live);
        Assert.DoesNotContain("Time", live); // the mode label beside the clock is cached
        Assert.DoesNotContain("7", live);    // and so are the keys
        Assert.True(r.Layers.LiveCanvases < 0.3f, $"{r.Layers.LiveCanvases:F2} canvases drawn live");
        Assert.Empty(r.Faults);
    }

    [Fact]
    public void A_change_in_the_backdrop_renders_the_cache_again_and_then_it_holds()
    {
        using var r = new Rig();
        r.StartSteadyPlay();
        int renders = r.Layers.Renders;

        var glow = r.G.Host.Node("Canvas/Background/GlowTop").GetComponent<Image>()!;
        glow.color = glow.color.WithAlpha(0.5f);
        r.G.Host.Frames(1);
        Assert.Equal(LayerPlan.Render, r.Layers.Last);
        Assert.Equal(renders + 1, r.Layers.Renders);

        // What changed once is drawn live for a frame or two, then baked in with the rest.
        r.G.Host.Frames(5);
        Assert.InRange(r.Layers.Renders, renders + 1, renders + 2);
        Assert.Equal(LayerPlan.Cached, r.Layers.Last);
        Assert.DoesNotContain("7", r.LiveTexts());
        Assert.True(r.Layers.LiveCanvases < 0.3f, $"{r.Layers.LiveCanvases:F2} canvases drawn live");
        Assert.Empty(r.Faults);
    }

    [Fact]
    public void A_key_press_is_drawn_straight_only_in_the_frames_that_add_or_remove_pictures()
    {
        using var r = new Rig();
        r.StartSteadyPlay();
        int planned = r.Planned, direct = r.Direct;
        r.G.PressDigit((r.G.Maths.GetAnswer() + 1) % 10); // wrong: the digit stays until the verdict
        r.G.Host.Frames(20);
        Assert.True(r.Planned - planned >= 15, $"{r.Planned - planned} frames presented");
        Assert.InRange(r.Direct - direct, 1, 3);
        Assert.Equal(LayerPlan.Cached, r.Layers.Last);
        Assert.Empty(r.Faults);
    }

    [Theory]
    [InlineData(GameManager.Mode.Time)]
    [InlineData(GameManager.Mode.Aracade)]
    public void Through_a_whole_game_the_cached_picture_and_the_live_calls_show_each_frame(GameManager.Mode mode)
    {
        using var r = new Rig();
        r.G.Launch();
        r.G.Step(2);
        r.G.GM.GameState = State.ModeSelect;
        r.G.Step(2);
        r.G.StartFreePlay(mode);
        int answered = 0;
        while (r.G.State == State.LevelStart && answered < 40)
        {
            if (answered % 5 == 3) r.G.AnswerWrong();
            else r.G.AnswerRight();
            answered++;
        }
        r.G.StepUntil(() => r.G.State == State.LevelFinish, 60, "the result");
        r.G.Step(6);
        Assert.True(r.Layers.Renders > 5, $"the cache was rendered only {r.Layers.Renders} times");
        Assert.Empty(r.Faults);
    }
}
