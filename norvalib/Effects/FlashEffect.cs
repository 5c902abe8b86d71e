using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;

namespace NorvaLib;

/// <summary>The camera flash: the picture washed white by <see cref="_amount"/>, which fades back to 0.</summary>
public class FlashEffect : BaseEffect
{
    public float _amount;

    protected override void Update() => _amount = Math.Clamp(_amount, 0, 1);

    /// <summary>A flash that has faded costs nothing: the frame goes straight to the screen.</summary>
    public override void OnRenderImage(PostFrame frame)
    {
        if (_amount <= 0) frame.Copy();
        else base.OnRenderImage(frame);
    }

    protected override void SetParameters(Material m) => m.SetFloat("_Amount", _amount);

    /// <summary>Full white at once, back to the picture over <paramref name="time"/>; then the callback.</summary>
    public void Flash(float time, Action? callback)
    {
        App.Tweens.Kill(this);
        _amount = 1;
        TweenValue(() => _amount, v => _amount = v, 0, time, Ease.Linear, callback);
    }
}
