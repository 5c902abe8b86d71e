/*
 * Clamps three public settings in Update and copies them into the material when BaseEffect runs
 * its pass, so assigning a field is enough to change the look.
 */
using Numbra.Engine.Drawing;

namespace NorvaLib;

/// <summary>Brightness, saturation and contrast of the picture; 1, 1, 1 leaves it as drawn.</summary>
public class BSCEffect : BaseEffect
{
    public float brightnessAmount = 1;
    public float saturationAmount = 1;
    public float contrastAmount = 1;

    protected override void Update()
    {
        // Out-of-range values are pulled back, not rejected: a brightness of 5 becomes 2.
        brightnessAmount = Math.Clamp(brightnessAmount, 0, 2);
        saturationAmount = Math.Clamp(saturationAmount, 0, 2);
        contrastAmount = Math.Clamp(contrastAmount, 0, 3);
    }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_BrightnessAmount", brightnessAmount);
        m.SetFloat("_satAmount", saturationAmount);
        m.SetFloat("_conAmount", contrastAmount);
    }
}
