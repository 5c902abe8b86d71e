using Numbra.Engine;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>
/// A window draws only frames that can differ from the last one. The headless host says which
/// frames those are; its fingerprint of each drawn frame shows whether one was missed.
/// </summary>
public class DrawOnlyChangesTests
{
    [Fact]
    public void A_still_home_screen_draws_nothing()
    {
        using var g = new GameHost();
        g.Launch();
        g.Step(5); // the home panel's entrance is over
        g.Host.ResetFramesDrawn();
        g.Step(10);
        Assert.Equal(State.Home, g.State);
        Assert.Equal(0, g.Host.FramesDrawn);
    }

    [Fact]
    public void A_moving_tween_draws_every_frame_and_stops_drawing_when_it_ends()
    {
        using var g = new GameHost();
        g.Launch();
        g.Step(5);
        var play = GUIManager.Instance!.Home.Play.node;
        play.DOScale(1.2f, 1f);
        g.Host.ResetFramesDrawn();
        g.Host.Frames(60);
        Assert.Equal(60, g.Host.FramesDrawn);
        g.Host.Frames(2); // the frame that completes it
        g.Host.ResetFramesDrawn();
        g.Host.Frames(60);
        Assert.Equal(0, g.Host.FramesDrawn);
    }

    [Fact]
    public void A_key_press_draws_its_frame_even_when_nothing_else_moves()
    {
        using var g = new GameHost();
        g.Launch();
        g.Step(5);
        g.Host.ResetFramesDrawn();
        g.Host.Key(Numbra.Engine.Input.Key.Tab); // the focus ring appears
        Assert.True(g.Host.LastFrameDrawn);
        Assert.Equal(1, g.Host.FramesDrawn);
    }

    [Theory]
    [InlineData(GameManager.Mode.Time)]
    [InlineData(GameManager.Mode.Aracade)]
    [InlineData(GameManager.Mode.Master)]
    public void No_frame_that_looks_different_goes_undrawn_through_a_whole_game(GameManager.Mode mode)
    {
        using var g = new GameHost(seed: 7);
        g.Host.DrawFrames = true;
        int previous = 0, frames = 0, changed = 0;
        var missed = new List<string>();
        void Check()
        {
            int now = g.Host.Backend.Fingerprint;
            if (frames > 0 && now != previous)
            {
                changed++;
                if (!g.Host.LastFrameDrawn) missed.Add($"frame {g.App.Clock.FrameCount} in {g.State}");
            }
            previous = now;
            frames++;
        }
        // Every frame is checked, whatever runs it.
        g.Host.AfterFrame = Check;
        void Run(double seconds)
        {
            for (double t = 0; t < seconds; t += g.Host.FrameSeconds) g.Host.Frames(1);
        }

        g.Host.StepUntil(() => g.State == State.Home, 5);
        Run(3);
        g.GM.GameState = State.ModeSelect;
        Run(2); // the carousel slides in
        GUIManager.Instance!.OnModeUnlock(1);
        Run(4); // a newly bought mode shines now and then, from its own frame call
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = mode;
        g.GM.GameState = State.PreStart;
        g.Host.StepUntil(() => g.State == State.LevelStart, 5);
        int answered = 0;
        while (g.State == State.LevelStart && answered < 60)
        {
            g.Host.StepUntil(() => !g.UI.IsQuestionMove || g.State != State.LevelStart, 3);
            if (g.State != State.LevelStart) break;
            Run(0.2);
            int answer = g.Maths.GetAnswer();
            // Now and then a wrong one, so crosses, penalties and the verdict delay show too.
            bool wrong = answered % 7 == 3;
            if (wrong) answer = (answer + 1) % 10;
            foreach (var ch in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                g.PressDigit(ch - '0');
                g.Host.Frames(1);
            }
            if (wrong) Run(1.2); // the verdict comes a second after the last digit
            answered++;
        }
        g.Host.StepUntil(() => g.State == State.LevelFinish, 60, "the result");
        Run(8); // the result screen's reveal and its idle end
        Assert.True(changed > 100, $"only {changed} frames changed: the fingerprint sees too little");
        Assert.Empty(missed);
    }
}
