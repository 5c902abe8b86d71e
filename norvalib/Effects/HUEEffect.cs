using Numbra.Engine.Drawing;

namespace NorvaLib;

/// <summary>
/// Turns the picture's hues by <see cref="hueShift"/> degrees and scales its saturation and
/// value; negative saturation gives the complementary hues, negative value a negative.
/// </summary>
public class HUEEffect : BaseEffect
{
    public float hueShift = 1;
    public float saturationAmount = 1;
    public float val = 1;

    protected override void Update()
    {
        hueShift = Math.Clamp(hueShift, 0, 360);
        saturationAmount = Math.Clamp(saturationAmount, -2, 2);
        val = Math.Clamp(val, -2, 2);
    }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_HueShift", hueShift);
        m.SetFloat("_Sat", saturationAmount);
        m.SetFloat("_Val", val);
    }
}
