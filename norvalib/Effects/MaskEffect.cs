using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>Shows the picture through a mask picture laid over the screen's centre, scaled by <see cref="_ScaleFactor"/>.</summary>
public class MaskEffect : BaseEffect
{
    public float _ScaleFactor = 1;
    private Texture? blendTexture;

    public Texture? BlendTexture { set => blendTexture = value; }

    protected override void Update() => _ScaleFactor = Math.Clamp(_ScaleFactor, 0, 100);

    protected override void SetParameters(Material m)
    {
        m.SetTexture("_MaskTex", blendTexture);
        m.SetFloat("_ScaleFactor", _ScaleFactor);
    }

    public void Act(float from, float to, float time, Ease ease, Action? callback)
    {
        _ScaleFactor = from;
        TweenValue(() => _ScaleFactor, v => _ScaleFactor = v, to, time, ease, callback);
    }
}
