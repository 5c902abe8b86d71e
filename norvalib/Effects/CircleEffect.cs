using Numbra.Engine.Drawing;
using Numbra.Engine.Tweening;

namespace NorvaLib;

/// <summary>
/// Shows the picture inside a circle around (<see cref="pos_x"/>, <see cref="pos_y"/>), given
/// from the screen centre in screen fractions; at <see cref="_amount"/> 1 the circle takes in
/// the whole screen, at 0 nothing.
/// </summary>
public class CircleEffect : BaseEffect
{
    public float _amount = 1;
    public float pos_x;
    public float pos_y;

    protected override void Start()
    {
        base.Start();
        WriteScreenSize();
    }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_Amount", _amount);
        m.SetFloat("_PosX", pos_x);
        m.SetFloat("_PosY", pos_y);
    }

    public void Act(float time, float final_value, Action? callback, Ease ease) =>
        TweenValue(() => _amount, v => _amount = v, final_value, time, ease, callback);
}
