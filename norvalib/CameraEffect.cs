using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// Full-screen effects of the main camera on demand: each call adds the effect to the camera
/// (or reuses the one there), sets its shader by name and starts its transition. An effect
/// stays on the camera at its end values until <see cref="DestroyEffect{T}"/> removes it.
/// </summary>
public class CameraEffect
{
    private static readonly PerApp<CameraEffect> instance = new();

    public const string GrayShader = "Norva/GrayEffect";
    public const string BlurShader = "Norva/BlurEffect";
    public const string CircleShader = "Norva/CircleEffect";
    public const string ClipShader = "Norva/ClipEffect";
    public const string MaskShader = "Norva/MaskEffect";
    public const string FlashShader = "Norva/FlashEffect";

    /// <summary>How long the share flash takes to fade.</summary>
    public const float FlashTime = 0.5f;

    public Camera? main_camera;

    public static CameraEffect Instance => instance.Value ??= new CameraEffect { main_camera = Camera.main };

    public Camera? CurrentCamera => main_camera;

    public void Init() => main_camera = Camera.main;

    public void SetMainCamera(Camera camera) => main_camera = camera;

    // A scene load makes a new camera; the effects follow it.
    private Camera? Live => main_camera is { IsDestroyed: false } c ? c : main_camera = Camera.main;

    /// <summary>The effect of type <typeparamref name="T"/> on the camera, added when missing; null without a camera.</summary>
    public T? GetOrAddComponent<T>() where T : BaseEffect, new()
    {
        var cam = Live;
        if (cam is null)
        {
            App.CurrentOrNull?.Log.Info($"CameraEffect: no camera for {typeof(T).Name}.");
            return null;
        }
        return cam.node.GetComponent<T>() ?? cam.node.AddComponent<T>();
    }

    public void DestroyEffect<T>() where T : BaseEffect
    {
        if (Live?.node.GetComponent<T>() is { } e) e.Destroy();
    }

    public void Gray(float time, float from, float to)
    {
        if (GetOrAddComponent<GrayEffect>() is not { } e) return;
        e.curShader = Shader.Find(GrayShader);
        e.grayScaleAmount = from;
        e.GrayTo(time, to);
    }

    public GrayEffect? GetGrayEffect() => Live?.node.GetComponent<GrayEffect>();

    public void CircleIn(float time, float from, float to, Vector2 pos, Action? callback)
    {
        if (GetOrAddComponent<CircleEffect>() is not { } e) return;
        e.curShader = Shader.Find(CircleShader);
        e._amount = from;
        e.pos_x = pos.X;
        e.pos_y = pos.Y;
        e.Act(time, to, callback, Ease.Linear);
    }

    public void CircleInWithWorldPosition(Vector3 world_position, float time, float from, float to, Action? callback)
    {
        if (Live is not { } cam) return;
        var vp = cam.WorldToViewportPoint(world_position);
        CircleIn(time, from, to, new Vector2(vp.X - 0.5f, vp.Y - 0.5f), callback);
    }

    public void MaskIn(Texture? texture, float from, float to, float time, Ease ease, Action? callback)
    {
        if (GetOrAddComponent<MaskEffect>() is not { } e) return;
        e.curShader = Shader.Find(MaskShader);
        e.BlendTexture = texture;
        e.Act(from, to, time, ease, callback);
    }

    public void Blur(float from, float to, float time, Action? callback)
    {
        if (GetOrAddComponent<BlurEffect>() is not { } e) return;
        e.curShader = Shader.Find(BlurShader);
        e._blur = from;
        e.Act(time, to, callback, Ease.Linear);
    }

    public void Blur(float num)
    {
        if (GetOrAddComponent<BlurEffect>() is not { } e) return;
        e.curShader = Shader.Find(BlurShader);
        e._blur = num;
    }

    public void WideScreen(float height, float time, Action? callback)
    {
        if (GetOrAddComponent<ClipEffect>() is not { } e) return;
        e.curShader = Shader.Find(ClipShader);
        e.Reset();
        e.Wide(height, time, callback, Ease.Default);
    }

    /// <summary>One shake of the camera; the scene's shaker must exist.</summary>
    public void Shake()
    {
        if (CameraShaker.Instance is { } shaker) shaker.ShakeOnce(1, 1, 0.5f, 2f);
        else App.CurrentOrNull?.Log.Info("CameraEffect: no camera shaker in the scene.");
    }

    /// <summary>The camera flash: white at once, fading back over <paramref name="time"/>, then the callback.</summary>
    public void Flash(float time = FlashTime, Action? callback = null)
    {
        var e = App.Current.Motion.Flashes ? GetOrAddComponent<FlashEffect>() : null;
        if (e is null)
        {
            callback?.Invoke();
            return;
        }
        e.curShader = Shader.Find(FlashShader);
        e.Flash(time, callback);
    }

    /// <summary>The hue pass the game's camera carries, or null.</summary>
    public HUEEffect? GetHueEffect() => Live?.node.GetComponent<HUEEffect>();

    public bool HueEnabled => GetHueEffect() is { enabled: true };

    /// <summary>Switches the camera's hue pass off (a level starts or ends).</summary>
    public void HueOff()
    {
        if (GetHueEffect() is { } hue) hue.enabled = false;
    }
}
