/*
 * Checks which shader passes the running game causes, from launch through a level and under each
 * look. Most tests drive a GameHost; those that need launch options build a HeadlessHost on a
 * temporary data directory and clean it up themselves. Frames must be drawn for passes to be
 * recorded, so DrawFrames is switched on wherever PassesRun is read. PassesRun tells of the last
 * drawn frame, which is why a test steps the host before looking at it.
 */
using Numbra.Tests.Game;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Effects;

/// <summary>The game's camera: its looks, its hue pass, and frames that cost no pass.</summary>
public class GameLookTests
{
    [Fact]
    public void The_game_draws_its_home_and_play_screens_without_a_pass()
    {
        using var g = new GameHost();
        g.Host.DrawFrames = true;
        g.Launch();
        g.Step(0.5);
        Assert.Empty(g.Host.Backend.PassesRun);
        g.StartFreePlay(GameManager.Mode.Time);
        g.StepUntil(() => g.State == State.LevelStart, 5, "the level");
        g.Step(1);
        Assert.Empty(g.Host.Backend.PassesRun);
        // With no effect at work, nothing asks for the frame to be redrawn.
        Assert.False(g.Host.Post.KeepsFrameDirty);
    }

    [Fact]
    public void No_frame_of_a_start_without_a_look_runs_a_pass()
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-look-" + Guid.NewGuid().ToString("N"));
        var host = new Numbra.Engine.Hosting.HeadlessHost(NumbraGame.Create(new GameOptions { DataDirectory = dir, ShowLogo = true }))
        {
            DrawFrames = true,
        };
        var seen = new List<string>();
        // PassesRun covers one frame only, so the passes are gathered after each frame; a pass
        // that came and went within the six seconds would otherwise be missed.
        host.AfterFrame = () => seen.AddRange(host.Backend.PassesRun);
        try
        {
            host.Step(6);
            Assert.Empty(seen);
        }
        finally
        {
            // The host goes first, so that the app is shut down before its data directory is
            // deleted.
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(EffectController.EffectType.Gray, "Norva/GrayEffect")]
    [InlineData(EffectController.EffectType.Yellow, "Norva/YellowLook")]
    [InlineData(EffectController.EffectType.Drak, "Norva/DarkLook")]
    [InlineData(EffectController.EffectType.Pencle, "Norva/PencilLook")]
    public void A_look_runs_its_own_pass_until_the_normal_look_clears_it(EffectController.EffectType look, string shader)
    {
        using var g = new GameHost();
        g.Host.DrawFrames = true;
        g.Launch();
        var looks = EffectController.Instance!;
        Assert.Equal(EffectController.EffectType.Normal, looks.m_effect_type);
        Assert.Null(looks.effect!.curShader);

        looks.ChangeEffect(look);
        g.Step(0.1);
        Assert.Equal([shader], g.Host.Backend.PassesRun);
        // While a look is on, the frame stays dirty and goes on being drawn.
        Assert.True(g.Host.Post.KeepsFrameDirty);
        if (look == EffectController.EffectType.Gray)
            Assert.Equal(1, g.Host.Post.Passes[0].GetFloat("_LuminosityAmount"));

        // Going back to normal has to drop the material as well as the pass, as the last assertion
        // checks.
        looks.ChangeEffect(EffectController.EffectType.Normal);
        g.Step(0.1);
        Assert.Empty(g.Host.Backend.PassesRun);
        Assert.Equal(EffectController.EffectType.Normal, looks.m_effect_type);
        Assert.Null(looks.effect.curMaterial);
    }

    [Theory]
    [InlineData("gray", "Norva/GrayEffect")]
    [InlineData("pencil", "Norva/PencilLook")]
    public void A_look_given_at_launch_is_on_from_the_first_frames(string look, string shader)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-look-" + Guid.NewGuid().ToString("N"));
        var host = new Numbra.Engine.Hosting.HeadlessHost(NumbraGame.Create(new GameOptions { DataDirectory = dir, Look = look }))
        {
            DrawFrames = true,
        };
        try
        {
            // No look is chosen after launch, so the pass can only come from the Look option.
            host.Step(0.1);
            Assert.Equal([shader], host.Backend.PassesRun);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_hue_pass_of_the_camera_is_switched_off_when_a_level_starts()
    {
        using var g = new GameHost();
        g.Launch();
        var hue = CameraEffect.Instance.GetHueEffect()!;
        // The hue effect gets a shader before it is enabled, and HueEnabled is checked first, so
        // the false at the end shows a real change made by the level start.
        hue.curShader = Numbra.Engine.Drawing.Shader.Find("Norva/HUEEffect");
        hue.enabled = true;
        Assert.True(CameraEffect.Instance.HueEnabled);
        g.StartFreePlay(GameManager.Mode.Time);
        g.StepUntil(() => g.State == State.LevelStart, 5, "the level");
        Assert.False(CameraEffect.Instance.HueEnabled);
    }
}
