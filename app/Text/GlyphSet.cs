using System.Buffers;
using System.Text;

namespace Numbra.App.Text;

/// <summary>
/// The code points a font must load: printable ASCII plus every character of the
/// texts the game draws. Loading only these keeps a CJK font to a few hundred
/// glyphs instead of tens of thousands (time and atlas memory).
/// </summary>
public sealed class GlyphSet
{
    public const int FirstPrintableAscii = 0x20;
    public const int LastPrintableAscii = 0x7E;

    private readonly HashSet<int> _codePoints = [];

    public GlyphSet()
    {
        for (int c = FirstPrintableAscii; c <= LastPrintableAscii; c++)
            _codePoints.Add(c);
    }

    public int Count => _codePoints.Count;

    /// <summary>Printable ASCII plus the code points of all the texts, sorted.</summary>
    public static int[] For(params IEnumerable<string> texts) => new GlyphSet().AddRange(texts).ToArray();

    /// <summary>
    /// Adds the code points of a text. Surrogate pairs count as one code point; control
    /// characters (line breaks, tabs) and unpaired surrogates are skipped since no glyph draws them.
    /// </summary>
    public GlyphSet Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(rest, out var rune, out int consumed);
            if (status == OperationStatus.Done && !Rune.IsControl(rune))
                _codePoints.Add(rune.Value);
            rest = rest[consumed..];
        }
        return this;
    }

    public GlyphSet AddRange(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var text in texts)
            Add(text);
        return this;
    }

    public bool Contains(int codePoint) => _codePoints.Contains(codePoint);

    /// <summary>The code points in ascending order, as raylib's font loaders take them.</summary>
    public int[] ToArray()
    {
        var result = _codePoints.ToArray();
        Array.Sort(result);
        return result;
    }
}
