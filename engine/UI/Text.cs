using System.Globalization;
using Numbra.Engine.Drawing;

namespace Numbra.Engine.UI;

/// <summary>
/// A label. The characters live in a reused buffer so a number can be shown every frame
/// without making a string; <see cref="text"/> builds the string only when read.
/// </summary>
public sealed class Text : Graphic
{
    private char[] _chars = new char[16];
    private int _length;
    private string? _cached = "";

    public Text() => raycastTarget = false;

    private float _fontSize = 32;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _bold;
    private bool _wrap;
    private Color? _outline;

    public float fontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }
    public TextAnchor alignment { get => _alignment; set => SetDrawn(ref _alignment, value); }
    public bool bold { get => _bold; set => SetDrawn(ref _bold, value); }

    /// <summary>Breaks its lines to the width of its box as it is drawn, with the font's own widths.</summary>
    public bool wrap { get => _wrap; set => SetDrawn(ref _wrap, value); }

    /// <summary>Optional outline colour; drawn behind the glyphs.</summary>
    public Color? outline { get => _outline; set => SetDrawn(ref _outline, value); }

    public string text
    {
        get => _cached ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_cached is not null && ReferenceEquals(_cached, value)) return;
            bool same = value.AsSpan().SequenceEqual(Chars);
            Ensure(value.Length);
            value.CopyTo(0, _chars, 0, value.Length);
            _length = value.Length;
            _cached = value;
            if (!same) MarkDirty();
        }
    }

    public ReadOnlySpan<char> Chars => new(_chars, 0, _length);

    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        Ensure(chars.Length);
        chars.CopyTo(_chars);
        _length = chars.Length;
        _cached = null;
        MarkDirty();
    }

    /// <summary>Shows a number with the given format without allocating.</summary>
    public void SetNumber(float value, string format)
    {
        Span<char> buf = stackalloc char[32];
        if (value.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture)) SetChars(buf[..n]);
        else text = value.ToString(format, CultureInfo.InvariantCulture);
    }

    public void SetNumber(int value)
    {
        Span<char> buf = stackalloc char[16];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        SetChars(buf[..n]);
    }

    /// <summary>A prefix followed by a whole number ("x120"), without allocating.</summary>
    public void SetNumber(string prefix, int value)
    {
        Span<char> buf = stackalloc char[prefix.Length + 16];
        prefix.AsSpan().CopyTo(buf);
        value.TryFormat(buf[prefix.Length..], out int n, default, CultureInfo.InvariantCulture);
        SetChars(buf[..(prefix.Length + n)]);
    }

    private void Ensure(int length)
    {
        if (_chars.Length < length) Array.Resize(ref _chars, Math.Max(length, _chars.Length * 2));
    }

    public override void Draw(DrawContext ctx) => ctx.DrawText(this);
}
