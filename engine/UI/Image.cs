using Numbra.Engine.Drawing;

namespace Numbra.Engine.UI;

public enum FillMethod { Horizontal, Vertical }

public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f, _grayscale, _shine = -1f;
    private FillMethod _fillMethod = FillMethod.Horizontal;

    public Sprite? sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; MarkDirty(); } } }

    /// <summary>How much of the picture shows, from the left (or bottom); 1 is whole.</summary>
    public float fillAmount { get => _fillAmount; set => SetDrawn(ref _fillAmount, value); }
    public FillMethod fillMethod { get => _fillMethod; set => SetDrawn(ref _fillMethod, value); }

    /// <summary>0 keeps the colours, 1 shows them as grey.</summary>
    public float grayscale { get => _grayscale; set => SetDrawn(ref _grayscale, value); }

    /// <summary>A band of light sweeping across, 0..1 along the image; negative means none.</summary>
    public float shine { get => _shine; set => SetDrawn(ref _shine, value); }

    /// <summary>
    /// Backdrop art: drawn also where a window of another shape shows past the canvas's edges,
    /// so a glow that runs off the canvas goes on into the window instead of ending in a seam.
    /// </summary>
    public bool bleed { get; set; }

    public override void Draw(DrawContext ctx) => ctx.DrawImage(this);
}
