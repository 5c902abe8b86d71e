using Numbra.Engine.Drawing;

namespace NorvaLib;

/// <summary>Pixelates the picture: <see cref="Offset"/> blocks across the screen's width.</summary>
public class PixelEffect : BaseEffect
{
    public float Offset = 128;

    protected override void Update() => Offset = Math.Clamp(Offset, 4, 512);

    protected override void SetParameters(Material m) => m.SetFloat("_Offset", Offset);
}
