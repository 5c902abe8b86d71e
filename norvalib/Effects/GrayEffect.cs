using Numbra.Engine.Drawing;

namespace NorvaLib;

/// <summary>Blends the picture toward its grey: 0 is the picture as drawn, 1 fully grey.</summary>
public class GrayEffect : BaseEffect
{
    public float grayScaleAmount = 1;

    protected override void Update() => grayScaleAmount = Math.Clamp(grayScaleAmount, 0, 1);

    protected override void SetParameters(Material m) => m.SetFloat("_LuminosityAmount", grayScaleAmount);

    public void GrayTo(float time, float final_vaule) =>
        TweenValue(() => grayScaleAmount, v => grayScaleAmount = v, final_vaule, time);

    public void Normal() => grayScaleAmount = 0;

    public void Gray() => grayScaleAmount = 1;
}
