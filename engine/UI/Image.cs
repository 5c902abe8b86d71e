using Numbra.Engine.Drawing;

namespace Numbra.Engine.UI;

public enum FillMethod { Horizontal, Vertical }

public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    /// <summary>How much of the picture shows, from the left (or bottom); 1 is whole.</summary>
    public float fillAmount { get; set; } = 1f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 keeps the colours, 1 shows them as grey.</summary>
    public float grayscale { get; set; }

    /// <summary>A band of light sweeping across, 0..1 along the image; negative means none.</summary>
    public float shine { get; set; } = -1f;

    public override void Draw(DrawContext ctx) => ctx.DrawImage(this);
}
