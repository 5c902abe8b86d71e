/*
 * Checks the camera effects one by one: their tweens, value limits, shader parameters, callbacks
 * and the passes they cost. Every test builds its own EffectRig, starts an effect through the
 * CameraEffect facade or adds the component directly, then moves time on with Frame or Step. Only
 * after a frame has been drawn do Passes and Param show what the effect did, so assertions on them
 * follow a step. Timings count on a frame being a sixtieth of a second, and allow some slack where
 * a single frame has already run.
 */
using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;
using NorvaLib;

namespace Numbra.Tests.Effects;

public class ScreenEffectTests
{
    [Fact]
    public void Gray_over_one_second_goes_from_colour_to_full_grey_and_stays_on_the_camera()
    {
        using var fx = new EffectRig();
        fx.Facade.Gray(1, 0, 1);
        fx.Frame();
        Assert.Equal(["Norva/GrayEffect"], fx.Passes);
        float early = fx.Param("Norva/GrayEffect", "_LuminosityAmount");
        fx.Step(0.5);
        float half = fx.Param("Norva/GrayEffect", "_LuminosityAmount");
        // One frame into a one-second tween the grey is still close to 0, which shows that it
        // starts from the given value and doesn't jump to the end.
        Assert.InRange(early, 0, 0.1f);
        Assert.InRange(half, early + 0.2f, 0.95f);
        fx.Step(0.6);
        var gray = fx.Facade.GetGrayEffect()!;
        Assert.Equal(1, gray.grayScaleAmount);
        Assert.Equal(1, fx.Param("Norva/GrayEffect", "_LuminosityAmount"));
        // The effect outlives its tween: two seconds later the same component is still there, and
        // its pass still runs.
        fx.Step(2);
        Assert.Same(gray, fx.Facade.GetGrayEffect());
        Assert.Equal(["Norva/GrayEffect"], fx.Passes);
    }

    [Fact]
    public void Gray_toward_two_is_held_at_one_and_rests_there()
    {
        using var fx = new EffectRig();
        fx.Facade.Gray(1, 0, 2);
        // Seventy frames are about 1.17 seconds, so the one-second tween toward 2 is over when the
        // loop ends.
        for (int i = 0; i < 70; i++)
        {
            fx.Frame();
            // Set past 1 by the tween, it is back within range by the next frame's own step.
            Assert.InRange(fx.Facade.GetGrayEffect()!.grayScaleAmount, 0, 2);
        }
        fx.Frame();
        Assert.Equal(1, fx.Facade.GetGrayEffect()!.grayScaleAmount);
        fx.Step(0.5);
        Assert.Equal(1, fx.Facade.GetGrayEffect()!.grayScaleAmount);
    }

    /// <summary>
    /// Each row is an effect value, what it is set to and what it should be a frame later. Rows
    /// such as pixel 128 or contrast 2.5 lie within range and must come back unchanged. Ranges
    /// belong to the effect, not to the word: hue saturation may go down to -2, while the other
    /// saturation stops at 0.
    /// </summary>
    public static TheoryData<string, float, float> Clamps => new()
    {
        { "pixel", 2, 4 }, { "pixel", 1000, 512 }, { "pixel", 128, 128 },
        { "hue-sat", -2, -2 }, { "hue-sat", -3, -2 }, { "hue-val", -2, -2 }, { "hue-shift", 400, 360 }, { "hue-shift", -1, 0 },
        { "gray", -0.5f, 0 }, { "gray", 1.5f, 1 },
        { "blur", 11, 10 }, { "blur", -1, 0 },
        { "mask", 101, 100 }, { "radia", 12, 10 }, { "depth", 6, 5 },
        { "bsc-brightness", 2.5f, 2 }, { "bsc-saturation", -1, 0 }, { "bsc-contrast", 4, 3 }, { "bsc-contrast", 2.5f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Each_frame_pulls_an_effect_value_back_into_its_range(string what, float set, float expected)
    {
        using var fx = new EffectRig();
        (Action<float> write, Func<float> read) = what switch
        {
            "pixel" => Field(fx.Add<PixelEffect>(null), (e, v) => e.Offset = v, e => e.Offset),
            "hue-sat" => Field(fx.Add<HUEEffect>(null), (e, v) => e.saturationAmount = v, e => e.saturationAmount),
            "hue-val" => Field(fx.Add<HUEEffect>(null), (e, v) => e.val = v, e => e.val),
            "hue-shift" => Field(fx.Add<HUEEffect>(null), (e, v) => e.hueShift = v, e => e.hueShift),
            "gray" => Field(fx.Add<GrayEffect>(null), (e, v) => e.grayScaleAmount = v, e => e.grayScaleAmount),
            "blur" => Field(fx.Add<BlurEffect>(null), (e, v) => e._blur = v, e => e._blur),
            "mask" => Field(fx.Add<MaskEffect>(null), (e, v) => e._ScaleFactor = v, e => e._ScaleFactor),
            "radia" => Field(fx.Add<RadiaEffect>(null), (e, v) => e.blurScaleAmount = v, e => e.blurScaleAmount),
            "depth" => Field(fx.Add<SceneDepthEffect>(null), (e, v) => e.depthPower = v, e => e.depthPower),
            "bsc-brightness" => Field(fx.Add<BSCEffect>(null), (e, v) => e.brightnessAmount = v, e => e.brightnessAmount),
            "bsc-saturation" => Field(fx.Add<BSCEffect>(null), (e, v) => e.saturationAmount = v, e => e.saturationAmount),
            "bsc-contrast" => Field(fx.Add<BSCEffect>(null), (e, v) => e.contrastAmount = v, e => e.contrastAmount),
            _ => throw new ArgumentException(what),
        };
        // Effects without a shader switch themselves off at start; the limits are checked on a live one.
        fx.Camera.node.GetComponent<BaseEffect>()!.curShader = Shader.Find("Norva/GrayEffect");
        fx.Frame();
        // The value is written between two frames: the first lets the effect start, the second
        // applies the limit.
        write(set);
        fx.Frame();
        Assert.Equal(expected, read());
    }

    /// <summary>
    /// Ties a setter and getter to one effect, so that rows for different effect types share the
    /// same two delegate types.
    /// </summary>
    private static (Action<float>, Func<float>) Field<T>(T e, Action<T, float> set, Func<T, float> get) => (v => set(e, v), () => get(e));

    [Fact]
    public void Circle_and_clip_effects_keep_what_is_set_and_write_the_screen_size_once()
    {
        using var fx = new EffectRig();
        var circle = fx.Add<CircleEffect>("Norva/CircleEffect");
        var clip = fx.Add<ClipEffect>("Norva/ClipEffect");
        // These two values are not limited each frame, unlike those in Clamps, so 7 and -3 must
        // reach the end of the frame as set.
        circle._amount = 7;
        clip._left = -3;
        fx.Frame();
        Assert.Equal(7, circle._amount);
        Assert.Equal(-3, clip._left);
        Assert.Equal(720, circle.material.GetInt("_ScreenWidth"));
        Assert.Equal(1280, clip.material.GetInt("_ScreenHeight"));
        Assert.Equal(["Norva/CircleEffect", "Norva/ClipEffect"], fx.Passes);
        Assert.Equal(-3, fx.Param("Norva/ClipEffect", "_ClipLeft"));

        fx.App.ScreenSize = new Vector2(1000, 900);
        fx.Frame();
        // The screen is now 1000 wide, but the material keeps the 720 written at first; the size
        // isn't refreshed each frame.
        Assert.Equal(720, circle.material.GetInt("_ScreenWidth"));
    }

    [Fact]
    public void A_circle_at_a_world_point_is_placed_from_the_view_centre_in_screen_fractions()
    {
        using var fx = new EffectRig();
        // The camera is moved off the origin so that a position measured from the world's origin,
        // not from the view centre, would fail.
        fx.Camera.position = new Vector2(2, -3);
        fx.Facade.CircleInWithWorldPosition(EffectRig.V3(2, -3), 1, 0, 1, null);
        var circle = fx.Camera.node.GetComponent<CircleEffect>()!;
        Assert.Equal((0f, 0f), (circle.pos_x, circle.pos_y));

        // The view's lower left corner: half the view's height and width from its centre.
        float halfHeight = fx.Camera.orthographicSize, halfWidth = halfHeight * 720f / 1280f;
        fx.Facade.CircleInWithWorldPosition(EffectRig.V3(2 - halfWidth, -3 - halfHeight), 1, 0, 1, null);
        // The corner is half a view away on both axes, and half of a whole view is 0.5, negative
        // to the left and below.
        Assert.Equal(-0.5f, circle.pos_x, 4);
        Assert.Equal(-0.5f, circle.pos_y, 4);
        // The second call reuses the circle effect already on the camera and adds no other.
        Assert.Same(circle, fx.Camera.node.GetComponent<CircleEffect>());
    }

    [Fact]
    public void Circle_in_runs_linearly_between_its_two_sizes_and_calls_back_once()
    {
        using var fx = new EffectRig();
        int calls = 0;
        fx.Facade.CircleIn(1, 0, 1, new Vector2(0.1f, -0.2f), () => calls++);
        fx.Step(0.25);
        // A quarter of the way from 0 to 1 in one second gives 0.25, which holds only for a linear
        // run.
        Assert.Equal(0.25f, fx.Param("Norva/CircleEffect", "_Amount"), 2);
        Assert.Equal(-0.2f, fx.Param("Norva/CircleEffect", "_PosY"));
        fx.Step(1);
        Assert.Equal(1, calls);
        Assert.Equal(1, fx.Camera.node.GetComponent<CircleEffect>()!._amount);
    }

    [Fact]
    public void Wide_screen_brings_bars_to_top_and_bottom_and_calls_back_once()
    {
        using var fx = new EffectRig();
        var clip = fx.Add<ClipEffect>("Norva/ClipEffect");
        clip._top = 0.3f;
        clip._left = 0.5f;
        int calls = 0;
        // A bar of 0.1 leaves the edge at 1 - 0.1 = 0.9; only top and bottom move, while left and
        // right stay at 1.
        fx.Facade.WideScreen(0.1f, 0.5f, () => calls++);
        fx.Frame();
        // All four start from whole, whatever they were.
        Assert.Equal(1, clip._left);
        Assert.InRange(clip._top, 0.95f, 1f);
        fx.Step(0.5);
        Assert.Equal(0.9f, clip._top, 5);
        Assert.Equal(0.9f, clip._down, 5);
        Assert.Equal((1f, 1f), (clip._left, clip._right));
        Assert.Equal(1, calls);
        // A further second gives a repeated callback the chance to show itself.
        fx.Step(1);
        Assert.Equal(1, calls);
        Assert.Equal(0.9f, fx.Param("Norva/ClipEffect", "_ClipUp"), 5);
    }

    [Fact]
    public void A_radial_blur_turned_back_half_way_never_reaches_full_strength_and_ends_at_zero()
    {
        using var fx = new EffectRig();
        var radia = fx.Add<RadiaEffect>("Norva/RadiaEffect");
        // This is the strength a full blur would reach, so staying at or under 7.9 shows that it
        // was turned back in time.
        radia.super_amount = 8;
        fx.Frame();
        radia.Blur(1);
        float most = 0;
        // Thirty frames are half of the one-second blur.
        for (int i = 0; i < 30; i++) { fx.Frame(); most = Math.Max(most, radia.blurScaleAmount); }
        radia.Normal(1);
        // The return takes its full second from wherever the blur stood: after 59 frames it is
        // still above 0, and the sixtieth brings it there.
        for (int i = 0; i < 59; i++) { fx.Frame(); most = Math.Max(most, radia.blurScaleAmount); }
        Assert.InRange(most, 1, 7.9f);
        Assert.True(radia.blurScaleAmount > 0, "back at 0 before a second had passed");
        fx.Frame();
        Assert.Equal(0, radia.blurScaleAmount, 4);
    }

    [Fact]
    public void A_quick_radial_return_stops_the_slow_blur_it_interrupts()
    {
        using var fx = new EffectRig();
        var radia = fx.Add<RadiaEffect>("Norva/RadiaEffect");
        radia.super_amount = 8;
        radia.Blur(2);
        fx.Step(0.5);
        // The blur is half a second into its two seconds here. If it ran on beside the return, it
        // would lift the value again once the return had finished.
        radia.Normal(0.25f);
        fx.Step(0.3);
        Assert.Equal(0, radia.blurScaleAmount, 4);
        // The two-second blur would still be under way now, had it not been stopped.
        fx.Step(0.5);
        Assert.Equal(0, radia.blurScaleAmount, 4);
    }

    [Fact]
    public void Blur_mask_and_pixel_passes_hand_their_values_to_their_shaders()
    {
        using var fx = new EffectRig();
        fx.Facade.Blur(4);
        var mask = new Numbra.Engine.UI.Texture(8, 8, null);
        fx.Facade.MaskIn(mask, 0.5f, 3, 1, Ease.Linear, null);
        var pixel = fx.Add<PixelEffect>("Norva/PixelEffect");
        pixel.Offset = 64;
        fx.Frame();
        // Passes run in the order the effects were put on the camera, which is also why the mask
        // is found at index 1 below.
        Assert.Equal(["Norva/BlurEffect", "Norva/MaskEffect", "Norva/PixelEffect"], fx.Passes);
        Assert.Equal(4, fx.Param("Norva/BlurEffect", "_Distortion"));
        Assert.Equal(64, fx.Param("Norva/PixelEffect", "_Offset"));
        var maskPass = fx.Host.Post.Passes[1];
        Assert.Same(mask, maskPass.GetTexture("_MaskTex"));
        fx.Step(0.5);
        // Half way from 0.5 to 3 is 1.75; one decimal leaves room for the frame drawn before the
        // half second.
        Assert.Equal(1.75f, fx.Param("Norva/MaskEffect", "_ScaleFactor"), 1);

        int done = 0;
        fx.Facade.Blur(4, 0, 0.5f, () => done++);
        fx.Step(0.6);
        Assert.Equal(1, done);
        Assert.Equal(0, fx.Param("Norva/BlurEffect", "_Distortion"), 4);
    }

    [Fact]
    public void A_frame_without_a_shader_runs_no_pass_and_a_missing_or_refused_shader_switches_the_effect_off()
    {
        using var fx = new EffectRig();
        Assert.Null(Shader.Find("Norva/NoSuchEffect"));
        // A name that looks like a path finds nothing, just like an unknown one, and neither
        // throws.
        Assert.Null(Shader.Find("../../etc/passwd"));
        var missing = fx.Add<GrayEffect>("Norva/NoSuchEffect");
        fx.Frame();
        Assert.Empty(fx.Passes);
        Assert.False(missing.enabled);

        // Check can turn down a shader that exists; the blur effect then switches itself off,
        // while the pixel effect beside it goes on.
        fx.App.Shaders.Check = s => s.Name != "Norva/BlurEffect";
        var refused = fx.Add<BlurEffect>("Norva/BlurEffect");
        var fine = fx.Add<PixelEffect>("Norva/PixelEffect");
        fx.Frame();
        fx.Frame();
        Assert.False(refused.enabled);
        Assert.Equal(["Norva/PixelEffect"], fx.Passes);

        // A device without image effects runs none.
        fx.App.Shaders.SupportsImageEffects = false;
        fx.Add<BSCEffect>("Norva/BSCEffect");
        fx.Frame();
        Assert.Equal(["Norva/PixelEffect"], fx.Passes);
        Assert.True(fine.enabled);
    }

    [Fact]
    public void A_destroyed_effect_leaves_the_camera_at_the_end_of_the_frame()
    {
        using var fx = new EffectRig();
        fx.Facade.Gray(0.2f, 1, 1);
        fx.Frame();
        Assert.Equal(["Norva/GrayEffect"], fx.Passes);
        fx.Facade.DestroyEffect<GrayEffect>();
        // No blur effect was ever added; destroying one that isn't there must do no harm.
        fx.Facade.DestroyEffect<BlurEffect>();
        fx.Frame();
        Assert.Null(fx.Facade.GetGrayEffect());
        Assert.Empty(fx.Passes);
        // After a destroy, the facade has to make a new grey effect and not hold on to the old
        // one.
        fx.Facade.Gray(0.2f, 0, 1);
        fx.Frame();
        Assert.Equal(["Norva/GrayEffect"], fx.Passes);
    }

    [Fact]
    public void The_material_is_built_once_from_the_shader_unless_one_is_set_from_outside()
    {
        using var fx = new EffectRig();
        var gray = fx.Add<GrayEffect>("Norva/GrayEffect");
        var built = gray.material;
        // Reading the property again returns the same material; a new one for each read would lose
        // the values written into it.
        Assert.Same(built, gray.material);
        Assert.Equal(BaseEffect.HideAndDontSave, built.hideFlags);
        Assert.Same(gray.curShader, built.shader);

        var other = new Material(Shader.Find("Norva/FlashEffect"));
        gray.curMaterial = other;
        fx.Frame();
        Assert.Same(other, gray.material);
        // The set material runs, with the effect's values written into it.
        Assert.Equal(["Norva/FlashEffect"], fx.Passes);
        // The grey effect's own amount was never set here, so this is its starting value of 1,
        // written into a material with a different shader.
        Assert.Equal(1, other.GetFloat("_LuminosityAmount"));
    }

    [Fact]
    public void A_shake_moves_the_picture_for_its_fade_in_and_out_then_stops()
    {
        using var fx = new EffectRig();
        fx.Facade.Shake();
        fx.Step(0.05);
        float biggest = 0;
        for (double t = 0; t < 2.3; t += 1 / 60.0)
        {
            fx.Frame();
            biggest = Math.Max(biggest, fx.Host.Post.ShakeOffset.Length());
            // Whenever the picture is displaced the frame must count as dirty, or it could be left
            // standing off centre.
            Assert.True(fx.Host.Post.KeepsFrameDirty || fx.Host.Post.ShakeOffset == Vector2.Zero);
        }
        // The lower bound proves a visible shake; the upper one holds it to one and a half times
        // the units for one magnitude.
        Assert.InRange(biggest, 3, CameraShaker.UnitsPerMagnitude * 1.5f);
        // About 2.65 seconds have now passed since the shake began, enough for it to fade out and
        // be removed.
        fx.Step(0.3);
        Assert.Equal(Vector2.Zero, fx.Host.Post.ShakeOffset);
        Assert.False(fx.Host.Post.KeepsFrameDirty);
        Assert.Equal(0, fx.Shaker.ShakeCount);
    }

    [Fact]
    public void A_flash_washes_white_and_fades_to_nothing_over_its_time_then_calls_back()
    {
        using var fx = new EffectRig();
        int calls = 0;
        fx.Facade.Flash(0.5f, () => calls++);
        fx.Frame();
        Assert.Equal(["Norva/FlashEffect"], fx.Passes);
        Assert.InRange(fx.Param("Norva/FlashEffect", "_Amount"), 0.9f, 1);
        fx.Step(0.25);
        // About half of the 0.5 seconds is over, so about half of the white is left; the range
        // takes in the extra frame.
        Assert.InRange(fx.Param("Norva/FlashEffect", "_Amount"), 0.4f, 0.6f);
        fx.Step(0.3);
        Assert.Equal(1, calls);
        // A finished flash costs no pass.
        Assert.Empty(fx.Passes);
    }

    [Fact]
    public void Without_a_camera_the_facade_does_nothing_and_a_flash_still_calls_back()
    {
        using var fx = new EffectRig();
        fx.Camera.node.Destroy();
        // A frame has to pass before the destroyed camera is gone; only then is a new facade set
        // up, so that it finds none.
        fx.Frame();
        var facade = new CameraEffect();
        facade.Init();
        Assert.Null(facade.CurrentCamera);
        facade.Gray(1, 0, 1);
        int calls = 0;
        facade.Flash(0.5f, () => calls++);
        // No frame has run since the call, so the callback came at once; a caller waiting for the
        // flash to end isn't left hanging.
        Assert.Equal(1, calls);
        fx.Frame();
        Assert.Empty(fx.Passes);
    }
}
