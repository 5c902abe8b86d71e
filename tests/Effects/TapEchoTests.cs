using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using Numbra.Tests.Menus;

namespace Numbra.Tests.Effects;

/// <summary>
/// The echo a tapped button leaves: faint copies that start one after another, grow from 1.2
/// times the button to their final size while fading out, then rest until the next tap.
/// </summary>
public class TapEchoTests
{
    private const float StartScale = 1.2f, StartOpacity = 0.3f;
    // Sampling: a few milliseconds a frame, and room either side of each start and end.
    private const double Frame = 0.002, Edge = 0.012;

    /// <summary>The screen brought to where the button can be pressed: (the button, its echo container).</summary>
    private static (Button Button, Node Container) Ready(GameHost g, string caller)
    {
        switch (caller)
        {
            case "mode button":
                g.OpenModeSelect();
                return (g.Host.Node(MenuHost.ModeBtn(0)).GetComponent<Button>()!, MenuHost.Screens.home_effect_contain);
            case "play button":
                g.Launch();
                g.StepUntil(() => g.Pressable(MenuHost.PlayBtn), 3, "the play button");
                return (g.Host.Node(MenuHost.PlayBtn).GetComponent<Button>()!, MenuHost.Screens.home_effect_contain);
            default:
                g.StartFreePlay(GameManager.Mode.Time);
                g.StepUntil(() => !g.UI.IsQuestionMove, 2, "the rows to settle");
                return (g.Key(7), g.UI.effect_contain);
        }
    }

    private static List<Node> Copies(Node container, string name) => container.Children.Where(c => c.Name == name).ToList();

    [Theory]
    // caller, final scale, seconds to grow and fade, copies
    [InlineData("mode button", 2.0f, 0.5, 3)]
    [InlineData("play button", 1.6f, 0.5, 3)]
    [InlineData("answer key", 1.6f, 0.3, 2)]
    public void A_tap_sends_out_staggered_copies_that_grow_and_fade_then_rest(string caller, float final, double fade, int count)
    {
        using var g = new GameHost();
        var (key, container) = Ready(g, caller);
        var button = key.node;
        float scale = button.LocalScale.X;
        float opacity = button.GetComponent<Image>()!.color.a;
        Assert.Empty(Copies(container, button.Name));

        Assert.True(key.Press());
        double pressed = g.App.Clock.Time;
        var copies = Copies(container, button.Name);
        Assert.Equal(count, copies.Count);
        // Copies sit on the button and never take a tap meant for the buttons under them.
        var at = button.WorldPivot;
        Assert.All(copies, c => Assert.True(Vector2.Distance(at, c.WorldPivot) < 0.01f, $"copy at {c.WorldPivot}, button at {at}"));
        Assert.All(copies, c => Assert.False(c.GetComponent<Image>()!.raycastTarget));

        // Copy i starts after i / count of the time, the first at once.
        var starts = Enumerable.Range(0, count).Select(i => fade / count * i).ToArray();
        var lastOpacity = copies.Select(_ => StartOpacity * opacity).ToArray();
        var grownTo = new float[count];
        g.Host.FrameSeconds = Frame;
        for (double t = 0; t < starts[^1] + fade + 0.05; t = g.App.Clock.Time - pressed)
        {
            for (int i = 0; i < count; i++)
            {
                var copy = copies[i];
                double since = t - starts[i];
                if (since > fade + Edge)
                {
                    Assert.False(copy.ActiveSelf, $"copy {i} still shown {since:0.000} s after its start");
                    continue;
                }
                if (since < -Edge || since > fade - Edge) continue;
                Assert.True(copy.ActiveSelf, $"copy {i} at {t:0.000} s");
                float ratio = copy.LocalScale.X / scale;
                float a = copy.GetComponent<Image>()!.color.a;
                if (since < 0)
                {
                    // Waiting for its turn: visible at its starting size and opacity.
                    Assert.Equal(StartScale, ratio, 0.001f);
                    Assert.Equal(StartOpacity * opacity, a, 0.001f);
                }
                else if (since > Edge)
                {
                    // Growing evenly, fading on the way.
                    float expected = StartScale + (final - StartScale) * (float)(since / fade);
                    Assert.Equal(expected, ratio, 0.02f);
                    Assert.InRange(a, 0, StartOpacity * opacity - 0.001f);
                    Assert.True(a <= lastOpacity[i] + 1e-6f, $"copy {i} grew fainter and then brighter at {t:0.000} s");
                    lastOpacity[i] = a;
                    grownTo[i] = ratio;
                }
            }
            g.Host.Frame(Frame);
        }

        Assert.All(grownTo, r => Assert.Equal(final, r, 0.03f));
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(lastOpacity, a => Assert.InRange(a, 0, 0.03f));
    }

    [Fact]
    public void A_later_tap_replays_the_resting_copies_where_the_button_is_and_a_quick_one_adds_more()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        g.StepUntil(() => !g.UI.IsQuestionMove, 2, "the rows to settle");
        var key = g.Key(1).node;
        var container = g.UI.effect_contain;

        g.PressDigit(1);
        var first = Copies(container, key.Name);
        // The last of the two starts after 0.15 s and takes 0.3 s.
        g.Step(0.5);
        Assert.All(first, c => Assert.False(c.ActiveSelf));

        // Replayed where the button is now, not where it was first tapped.
        key.AnchoredPosition += new Vector2(40, -30);
        g.PressDigit(1);
        Assert.Equal(first, Copies(container, key.Name));
        Assert.All(first, c => Assert.True(c.ActiveSelf));
        Assert.All(first, c => Assert.True(Vector2.Distance(key.WorldPivot, c.WorldPivot) < 0.01f, $"copy at {c.WorldPivot}, key at {key.WorldPivot}"));

        // Before the copies rest again, a tap finds none free and makes its own.
        g.Step(0.05);
        g.PressDigit(1);
        Assert.Equal(2 * first.Count, Copies(container, key.Name).Count);
    }
}
