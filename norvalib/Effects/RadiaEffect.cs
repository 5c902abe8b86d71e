using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;

namespace NorvaLib;

/// <summary>
/// A radial blur out from the screen's centre: <see cref="super_amount"/> is its full strength,
/// <see cref="blurScaleAmount"/> its strength now. A new transition stops the running one
/// where it is, so the blur turns back from wherever it had got to.
/// </summary>
public class RadiaEffect : BaseEffect
{
    public float super_amount;
    public float blurScaleAmount;
    private Tween? running;

    protected override void Update() => blurScaleAmount = Math.Clamp(blurScaleAmount, 0, 10);

    protected override void SetParameters(Material m) => m.SetFloat("_Strength", blurScaleAmount);

    public void Blur(float time) => To(super_amount, time);

    public void Normal(float time) => To(0, time);

    private void To(float value, float time)
    {
        running?.Kill(complete: false);
        running = TweenValue(() => blurScaleAmount, v => blurScaleAmount = v, value, time);
    }
}
