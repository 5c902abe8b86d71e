/*
 * Runs the whole game in a GameHost with reduced motion on or off, steps its clock by hand, and
 * reads what the effects leave behind: positions, scales, alphas, the camera's offset, post passes
 * and pooled objects. The shake and flash, the shine, the sparks and the slide are tested in pairs
 * through a bool theory, so the same steps must show the effect in one case and lack it in the
 * other; a trigger that stopped working would fail the first. The result screen and the pop-ups
 * are checked with reduced motion only.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using Numbra.Tests.Menus;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Access;

/// <summary>
/// With reduced motion nothing shakes, flashes or bursts, slides and pops are over within a short
/// fade, and the result screen is whole on its first frame; without it the game moves as before.
/// </summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// Looked up on each use rather than kept, because each test builds its own GameHost and a
    /// stored instance could belong to an earlier one.
    /// </summary>
    private static GUIManager Screens => GUIManager.Instance!;

    [Fact]
    public void The_result_is_complete_on_its_first_frame()
    {
        using var g = new GameHost(reducedMotion: true, leaderboardUrl: Result.ResultHost.NoBoard);
        g.Launch();
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = GameManager.Mode.Time;
        g.Score.RightNum = g.Score.Score = 30;
        // The modes, right answers and score must be in place before this change of state, which
        // brings up the result; the screen then gets a single frame to be complete.
        g.GM.GameState = State.LevelFinish;
        g.Host.Frames(1);

        Assert.False(Screens.Revealing);
        Assert.Empty(Screens.PendingResultTexts);
        Assert.Empty(Screens.PendingResultButtons);
        // The counter must already show the final total, not a value on its way up to it.
        Assert.Equal(g.Score.Coin, g.GM.ShownCoins());
        var time = Screens.Result.RightCount[GameManager.Mode.Time];
        Assert.True(time.Right.node.ActiveInHierarchy && time.Age.node.ActiveInHierarchy, "the numbers are shown");
        Assert.Equal(Vector2.One, time.Right.node.LocalScale);
        foreach (var b in new[] { Screens.restartBtn, Screens.modeBtn, Screens.shareBtn })
            Assert.Equal(Screens.ResultButtonHome(b)!.Value.Y, b.AnchoredY);
        Assert.Same(Screens.restartBtn.GetComponent<Button>(), g.App.Input.Focused);
        // No coins fly and no fireworks go off.
        g.Step(3);
        // Looked at after three more seconds, so that a coin or particle switched on with a delay
        // can be seen as well.
        Assert.DoesNotContain(CoinFlyController.Instance!.Pool, c => c.ActiveSelf);
        Assert.All(Enumerable.Range(0, Screens.particle_contain.ChildCount), i => Assert.False(Screens.particle_contain.GetChild(i).ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_shakes_and_the_screen_flashes_only_without_reduced_motion(bool reduced)
    {
        using var g = new GameHost(reducedMotion: reduced);
        g.Launch();
        // The flash is looked for among the post passes and not in the game's state, so frames
        // have to be drawn.
        g.Host.DrawFrames = true;
        CameraEffect.Instance.Shake();
        CameraEffect.Instance.Flash();
        float biggest = 0;
        bool flashed = false;
        for (int i = 0; i < 60; i++)
        {
            g.Host.Frames(1);
            // Both effects pass quickly, so each frame is sampled: the largest offset and any
            // sight of the flash are kept.
            biggest = MathF.Max(biggest, CameraShaker.Instance!.Offset.Length());
            flashed |= g.Host.Post.Passes.Any(p => p.shader?.Name == CameraEffect.FlashShader);
        }
        // An offset of up to 1 still counts as a still camera. Without reduced motion the pair
        // must be (true, true), with it (false, false), so one effect alone fails either case.
        Assert.Equal((!reduced, !reduced), (biggest > 1, flashed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bought_mode_shines_only_without_reduced_motion(bool reduced)
    {
        using var g = new GameHost(reducedMotion: reduced);
        g.OpenModeSelect(coins: 100);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(1)));
        g.Step(0.6);
        Assert.True(g.PopUp()!.sure_btn!.Press());
        var image = g.Host.Node(MenuHost.ModeBtn(1)).GetComponent<Image>()!;
        bool shone = false;
        // Sixty steps of 0.05 s watch the button for three seconds after the purchase.
        for (int i = 0; i < 60; i++)
        {
            g.Step(0.05);
            // Only a value from 0 to 1 counts as shining; one outside that range, such as -1, does
            // not.
            shone |= image.shine is >= 0 and <= 1;
        }
        Assert.Equal(!reduced, shone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_right_answer_bursts_sparks_only_without_reduced_motion(bool reduced)
    {
        using var g = new GameHost(reducedMotion: reduced);
        g.StartFreePlay(GameManager.Mode.Time);
        // Typing the game's own answer makes it right whatever question came up.
        g.Type(g.UI.GetAnswer());
        bool sparks = Enumerable.Range(0, g.UI.particle_contain.ChildCount).Any(i => g.UI.particle_contain.GetChild(i).ActiveSelf);
        Assert.Equal(!reduced, sparks);
    }

    /// <summary>A slide of 0.6 s: with reduced motion the node is at its end at once and fades in over at most 0.2 s.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_slide_becomes_a_short_fade(bool reduced)
    {
        using var g = new GameHost(reducedMotion: reduced);
        g.Launch();
        var n = new Node("Slider", g.Host.Node("Canvas")) { SizeDelta = new Vector2(10, 10) };
        bool done = false;
        n.DOAnchorPosY(300, 0.6f).SetDelay(0.1f).OnComplete(() => done = true);
        g.Step(0.05);
        Assert.Equal(0, n.AnchoredY); // the delay holds in both
        // The clock is now at 0.15 s, 0.05 s past the delay. A moving slide has used a twelfth of
        // its 0.6 s and must lie strictly between 0 and 300.
        g.Step(0.1);
        if (!reduced)
        {
            Assert.InRange(n.AnchoredY, 1, 299);
            Assert.False(done);
            return;
        }
        Assert.Equal(300, n.AnchoredY);
        Assert.True(done, "what waits for the slide goes on at once");
        // The test adds no CanvasGroup to the node, so finding one shows that the slide was turned
        // into a fade.
        var group = n.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.alpha, 0, 0.99f);
        // One whole ShortFade more covers whatever was left of the fade.
        g.Step(Motion.ShortFade);
        Assert.Equal(1, group.alpha);
    }

    /// <summary>The settings panel's pop and a dialog's flashing pop are over within the short fade.</summary>
    [Fact]
    public void Screens_come_in_within_the_short_fade()
    {
        using var g = new GameHost(reducedMotion: true);
        g.Launch();
        g.Host.Tap("Canvas/GUI/HomeMenu/SettingsBtn");
        g.Step(Motion.ShortFade + 0.02);
        var panel = g.Host.Node("Canvas/GUI/" + SettingsPanel.PanelName);
        // Both checks are needed: a pop that overshoots passes through scale one while it is still
        // running.
        Assert.False(g.App.Tweens.IsTweening(panel));
        Assert.Equal(Vector2.One, panel.LocalScale);
        // Closes the settings before the second half opens another screen.
        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        g.Step(0.1);

        g.OpenModeSelect(coins: 100);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(1))); // a locked mode: the buy dialog
        g.Step(Motion.ShortFade + 0.02);
        var dialog = g.PopUp()!;
        Assert.Equal(Vector2.One, dialog.contain!.LocalScale);
        Assert.False(g.App.Tweens.IsTweening(dialog.contain));
    }
}
