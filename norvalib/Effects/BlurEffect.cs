using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;

namespace NorvaLib;

/// <summary>Blurs the whole picture; 0 is sharp, 10 the most the shader blurs.</summary>
public class BlurEffect : BaseEffect
{
    public float _blur = 1;

    protected override void Update() => _blur = Math.Clamp(_blur, 0, 10);

    protected override void SetParameters(Material m) => m.SetFloat("_Distortion", _blur);

    public void Act(float time, float final_value, Action? callback, Ease ease) =>
        TweenValue(() => _blur, v => _blur = v, final_value, time, ease, callback);
}
