using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using NorvaLib;

/// <summary>
/// The main camera: the whole-screen looks (a plain effect the look controller swaps), the hue
/// pass the game switches off at each level, and the shaker. It frames the sprite world so
/// that one world unit is 100 canvas units and the coin burst's start, world (0, −5), lies on
/// the result card.
/// </summary>
internal static class CameraRig
{
    public const string NodeName = "Main Camera";

    /// <summary>The setting that names a look to show from the start (normal, gray, yellow, dark, pencil).</summary>
    public const string LookSetting = "look";

    public const string YellowShader = "Norva/YellowLook";
    public const string DarkShader = "Norva/DarkLook";
    public const string PencilShader = "Norva/PencilLook";

    /// <summary>Half the canvas height in world units: 100 canvas units to the unit.</summary>
    public const float ViewSize = 6.4f;

    /// <summary>The result card's centre sits 150 units above the canvas centre; the burst starts there.</summary>
    public static readonly Vector2 Position = new(0, -6.5f);

    public static Camera Build(App app)
    {
        var node = new Node(NodeName) { Tag = Camera.MainCameraTag };
        var cam = node.AddComponent<Camera>();
        cam.position = Position;
        // The canvas is letterboxed into any window, so both shapes see the same world.
        node.AddComponent<CameraConfig>().phone_and_pad = new Vector2(ViewSize, ViewSize);

        // The look controller's effect starts with a shader, so its start checks pass; the
        // controller clears it at once and the frame passes through until a look is chosen.
        var look = node.AddComponent<BaseEffect>();
        look.curShader = Shader.Find(CameraEffect.GrayShader);
        var looks = node.AddComponent<EffectController>();
        looks.gray = Shader.Find(CameraEffect.GrayShader);
        looks.gray_material = new Material(looks.gray);
        looks.gray_material.SetFloat("_LuminosityAmount", 1);
        looks.yellow = Shader.Find(YellowShader);
        looks.yellow_material = new Material(looks.yellow);
        looks.dark = Shader.Find(DarkShader);
        looks.drak_material = new Material(looks.dark);
        looks.pencle = Shader.Find(PencilShader);
        looks.pencle_material = new Material(looks.pencle);

        // No hue shader is set on it: at rest it would only cost a pass on every menu frame.
        node.AddComponent<HUEEffect>();
        node.AddComponent<CameraShaker>();

        if (LookFromSetting(app.Setting(LookSetting)) is { } start)
            node.AddComponent<StartLook>().look = start;
        return cam;
    }

    public static EffectController.EffectType? LookFromSetting(string name) => name switch
    {
        "normal" => EffectController.EffectType.Normal,
        "gray" => EffectController.EffectType.Gray,
        "yellow" => EffectController.EffectType.Yellow,
        "dark" => EffectController.EffectType.Drak,
        "pencil" => EffectController.EffectType.Pencle,
        _ => null,
    };
}
