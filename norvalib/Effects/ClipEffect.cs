using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;

namespace NorvaLib;

/// <summary>
/// Clips the picture from its edges: each value is how much of the picture remains toward
/// that edge (1 leaves that side whole). The wide-screen look brings bars in from top and bottom.
/// </summary>
public class ClipEffect : BaseEffect
{
    public float _left = 1;
    public float _right = 1;
    public float _top = 1;
    public float _down = 1;

    protected override void Start()
    {
        base.Start();
        WriteScreenSize();
    }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_ClipLeft", _left);
        m.SetFloat("_ClipRight", _right);
        m.SetFloat("_ClipUp", _top);
        m.SetFloat("_ClipDown", _down);
    }

    /// <summary>Bars of <paramref name="height"/> above and below; the ease is accepted and not applied.</summary>
    public void Wide(float height, float time, Action? callback, Ease ease)
    {
        _ = ease;
        TweenValue(() => _top, v => _top = v, 1 - height, time, Ease.Default, callback);
        TweenValue(() => _down, v => _down = v, 1 - height, time);
    }

    public void Reset()
    {
        _left = 1;
        _right = 1;
        _top = 1;
        _down = 1;
    }
}
