using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;

namespace NorvaLib;

/// <summary>
/// A full-screen pass on the camera's node: after the camera drew the frame, the frame runs
/// through <see cref="curShader"/> with the effect's parameters. Without a shader the frame
/// passes through unchanged (and costs nothing: no pass is run).
/// </summary>
public class BaseEffect : Component, IPostEffect
{
    /// <summary>The editor's hide-and-don't-save flags, put on materials built here.</summary>
    public const int HideAndDontSave = 61;

    public Shader? curShader;
    public Material? curMaterial;

    public Material material
    {
        get
        {
            if (curMaterial is null)
                curMaterial = new Material(curShader) { hideFlags = HideAndDontSave };
            return curMaterial;
        }
    }

    protected override void Start() => CheckSupport();

    /// <summary>An effect the device can't run switches itself off rather than failing each frame.</summary>
    protected void CheckSupport()
    {
        if (!App.Shaders.SupportsImageEffects) enabled = false;
        else if (curShader is null || !curShader.isSupported) enabled = false;
    }

    public virtual void OnRenderImage(PostFrame frame)
    {
        if (curShader is null)
        {
            frame.Copy();
            return;
        }
        var m = material;
        SetParameters(m);
        frame.Blit(m);
    }

    /// <summary>Writes this effect's values into the material, every pass.</summary>
    protected virtual void SetParameters(Material m) { }

    protected override void Update() { }

    protected override void OnDisable() { }

    public void Apply() { }

    /// <summary>A tween of one of this effect's values; it is removed when it completes.</summary>
    protected Tween TweenValue(Func<float> get, Action<float> set, float to, float time, Ease ease = Ease.Default, Action? callback = null)
    {
        var t = App.Tweens.To(get, set, to, time, this).SetEase(ease);
        if (callback is not null) t.OnComplete(callback);
        return t;
    }

    /// <summary>The window's size in pixels, for the shaders that draw screen-sized shapes.</summary>
    protected void WriteScreenSize()
    {
        var s = App.ScreenSize;
        material.SetInt("_ScreenWidth", (int)s.X);
        material.SetInt("_ScreenHeight", (int)s.Y);
    }
}
