using System.Numerics;
using Numbra.App.Gallery;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.Input;
using Numbra.Engine.UI;

namespace Numbra.Tests.Access;

/// <summary>
/// On every screen of the gallery, every control a tap could press is reached by Tab, and once
/// focused it shows a ring around it that stands out from what lies under it.
/// </summary>
public sealed class KeyboardReachTests
{
    /// <summary>WCAG's least contrast for the parts of a control: 3 to 1.</summary>
    private const float RingContrast = 3;

    /// <summary>The buttons a tap at their centre would press: on the canvas, not covered by anything that takes the tap.</summary>
    private static List<Button> Tappable(Numbra.Engine.App app)
    {
        var all = new List<Button>();
        foreach (var root in app.Scenes.Roots) root.GetComponentsInChildren(all, includeInactive: false);
        var canvas = new RectF(0, 0, app.CanvasSize.X, app.CanvasSize.Y);
        var found = new List<Button>();
        foreach (var b in all.Where(b => b.IsPressable && b.node.ActiveInHierarchy))
        {
            var c = b.node.WorldRect.center;
            if (!canvas.Contains(c)) continue;
            var hit = app.Input.HitTest(new Vector2(c.X, app.CanvasSize.Y - c.Y));
            for (var n = hit?.node; n is not null; n = n.Parent)
                if (n.GetComponent<Button>() is { } owner)
                {
                    if (owner == b) found.Add(b);
                    break;
                }
        }
        return found;
    }

    private sealed class RingRecorder : Numbra.Tests.Engine.BlankBackend
    {
        public List<(RectF rect, Color color)> Rects { get; } = new();
        public override void FillRect(RectF r, Color c) => Rects.Add((r, c));
    }

    private static float Luminance(Color c)
    {
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.r) + 0.7152f * L(c.g) + 0.0722f * L(c.b);
    }

    private static float Contrast(Color a, Color b)
    {
        float x = Luminance(a), y = Luminance(b);
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    /// <summary>What is wrong with the ring around the focused control, or null: it must enclose the control, and one of its tones stand out from the screen under it.</summary>
    private static string? RingProblem(Numbra.Engine.App app, Button focused, ShapePicture screen)
    {
        var recorder = new RingRecorder();
        var ctx = new DrawContext(recorder, app.CanvasSize);
        app.Input.DrawFocus(ctx);
        if (recorder.Rects.Count == 0) return "no ring";
        var control = ctx.ToScreen(focused.node.WorldRect);
        float x0 = recorder.Rects.Min(r => r.rect.x), y0 = recorder.Rects.Min(r => r.rect.y);
        float x1 = recorder.Rects.Max(r => r.rect.xMax), y1 = recorder.Rects.Max(r => r.rect.yMax);
        if (x0 > control.x || y0 > control.y || x1 < control.xMax || y1 < control.yMax) return "a ring that does not go round it";
        // Sampled where the ring is drawn: along its outer edge, where it meets what is under it.
        float best = 0;
        foreach (var (rect, color) in recorder.Rects)
        {
            var under = screen.At(new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2));
            best = MathF.Max(best, Contrast(color, under));
        }
        return best >= RingContrast ? null : $"a ring of contrast {best:0.0} with the screen under it";
    }

    [Fact]
    public void Every_control_of_every_screen_is_reached_by_tab_and_shows_a_ring_that_stands_out()
    {
        string root = Path.Combine(Path.GetTempPath(), "numbra-keyboard-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        int controls = 0;
        try
        {
            foreach (var screen in GalleryScreens.All)
            {
                using var stage = screen.NewStage("en", root);
                screen.SetUp(stage);
                var app = stage.App;
                var tappable = Tappable(app);
                controls += tappable.Count;
                var picture = ShapePicture.Of(app, scale: 0.25f);
                var reached = new HashSet<Button>();
                // Round the cycle until it comes back to where it began (a control that comes in meanwhile joins it).
                Button? first = null;
                for (int i = 0; i < 200; i++)
                {
                    stage.Host.Key(Key.Tab);
                    if (app.Input.Focused is not { } f || f == first) break;
                    first ??= f;
                    if (!reached.Add(f)) continue;
                    if (RingProblem(app, f, picture) is { } ring) problems.Add($"{screen.Name}: {f.node.Name} has {ring}");
                }
                // A key that takes the player on from the screen (any key skips the logo) does what its control does.
                foreach (var b in tappable.Where(b => !reached.Contains(b) && b.node.ActiveInHierarchy))
                    problems.Add($"{screen.Name}: {b.node.Name} takes a tap but Tab never reaches it");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }
        Assert.True(controls > 100, $"only {controls} controls found on the screens");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
