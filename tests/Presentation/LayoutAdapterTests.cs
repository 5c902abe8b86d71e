/*
 * Checks that the window's shape selects phone or pad values, and that the layout adapters apply
 * the selected value to position, scale and camera size. Each test sets up its nodes in an
 * EffectRig and runs a frame, on which the adapters apply themselves. After that a changed window
 * has no effect until Apply or ApplyConfig is called. The layer scaler is checked with and without
 * a reference canvas.
 */
using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Tests.Effects;
using NorvaLib;

namespace Numbra.Tests.Presentation;

public class LayoutAdapterTests
{
    /// <summary>
    /// The first two rows pin the border of width divided by height: 0.74 is still a phone, 0.741
    /// already a pad. A square window and a landscape one, such as 1920 by 1080, count as pads.
    /// </summary>
    [Theory]
    [InlineData(740, 1000, Helper.PlatForm.PHONE)]
    [InlineData(741, 1000, Helper.PlatForm.PAD)]
    [InlineData(540, 960, Helper.PlatForm.PHONE)]
    [InlineData(768, 1024, Helper.PlatForm.PAD)]
    [InlineData(1920, 1080, Helper.PlatForm.PAD)]
    [InlineData(1000, 1000, Helper.PlatForm.PAD)]
    public void The_window_shape_sorts_into_phone_or_pad(int width, int height, Helper.PlatForm expected)
    {
        using var rig = new EffectRig();
        rig.App.ScreenSize = new Vector2(width, height);
        Assert.Equal(expected, Helper.GetPlatForm());
        bool phone = expected == Helper.PlatForm.PHONE;
        // The three helpers return their first argument on a phone and their second on a pad.
        Assert.Equal(phone ? 1f : 2f, Helper.FloatP(1, 2));
        Assert.Equal(phone ? Vector2.One : Vector2.Zero, Helper.Vector2P(Vector2.One, Vector2.Zero));
        Assert.Equal(phone ? Vector3.UnitX : Vector3.UnitY, Helper.Vector3P(Vector3.UnitX, Vector3.UnitY));
    }

    [Fact]
    public void The_shape_is_asked_afresh_each_time_and_adapters_apply_once_until_asked_again()
    {
        using var rig = new EffectRig();
        rig.App.ScreenSize = new Vector2(540, 960);
        // The depth of 5 is there to show that the position adapter changes X and Y only.
        var n = new Node("Thing") { LocalZ = 5 };
        var pos = n.AddComponent(new PositionConfig { phone_pos = new Vector2(10, 20), pad_pos = new Vector2(-30, 40) });
        var scale = n.AddComponent(new ScaleConfig { phone_scale = new Vector3(2, 2, 1), pad_scale = new Vector3(0.5f, 0.5f, 1) });
        var cfg = rig.Camera.node.AddComponent(new CameraConfig { phone_and_pad = new Vector2(5, 8) });
        rig.Frame();
        Assert.Equal(new Vector2(10, 20), n.AnchoredPosition);
        Assert.Equal(5, n.LocalZ);
        Assert.Equal(new Vector2(2, 2), n.LocalScale);
        Assert.Equal(5, rig.Camera.orthographicSize);

        rig.App.ScreenSize = new Vector2(1600, 900);
        Assert.Equal(Helper.PlatForm.PAD, Helper.GetPlatForm());
        // This frame runs with the pad shape, yet the phone position stays: the adapters do not
        // watch the window.
        rig.Frame();
        Assert.Equal(new Vector2(10, 20), n.AnchoredPosition);
        pos.Apply();
        scale.Apply();
        cfg.ApplyConfig();
        Assert.Equal(new Vector2(-30, 40), n.AnchoredPosition);
        Assert.Equal(5, n.LocalZ);
        Assert.Equal(new Vector2(0.5f, 0.5f), n.LocalScale);
        Assert.Equal(8, rig.Camera.orthographicSize);

        // Save keeps the current position as the current shape's value.
        n.AnchoredPosition = new Vector2(7, 7);
        // The window is a pad at this point, so Save overwrites pad_pos with (7, 7) and leaves
        // phone_pos at (10, 20).
        pos.Save();
        Assert.Equal((new Vector2(10, 20), new Vector2(7, 7)), (pos.phone_pos, pos.pad_pos));
    }

    [Fact]
    public void A_scale_adapter_with_its_defaults_leaves_scale_one_and_a_sprite_layer_follows_the_canvas()
    {
        using var rig = new EffectRig();
        // A starting scale of 3 makes the adapter's write visible; a node already at 1 would pass
        // without it.
        var n = new Node("Plain") { LocalScale = new Vector2(3, 3) };
        n.AddComponent<ScaleConfig>();
        var canvas = new Node("Canvas") { LocalScale = new Vector2(0.5f, 0.5f) }.AddComponent<Canvas>();
        var layer = new Node("Layer");
        layer.AddComponent<Native2DLayerScaler>().referenceCanvas = canvas;
        var loose = new Node("Loose") { LocalScale = new Vector2(2, 2) };
        loose.AddComponent<Native2DLayerScaler>();
        rig.Frame();
        Assert.Equal(Vector2.One, n.LocalScale);
        // The layer gets 100 times the canvas's scale, 0.5 becoming 50. The loose node has no
        // reference canvas and keeps its own scale of 2.
        Assert.Equal(new Vector2(50, 50), layer.LocalScale);
        Assert.Equal(new Vector2(2, 2), loose.LocalScale);
    }
}
