namespace Numbra.App.Text;

/// <summary>
/// The fonts the window should load, in order of preference, and at most one
/// line to log. Usually a single font covers everything; when the Chinese font
/// has no Latin letters there are two (Latin first, then Chinese); with no font
/// at all the list is empty and the window falls back to raylib's built-in font.
/// </summary>
public sealed class FontSelection
{
    public FontSelection(IReadOnlyList<PreparedFont> fonts, string? warning)
    {
        Fonts = fonts;
        Warning = warning;
    }

    public IReadOnlyList<PreparedFont> Fonts { get; }

    /// <summary>One line for the log when text will render poorly; null when all is well.</summary>
    public string? Warning { get; }

    /// <summary>The font to draw with when there is one.</summary>
    public PreparedFont? Primary => Fonts.Count > 0 ? Fonts[0] : null;

    /// <summary>
    /// Splits code points among <see cref="Fonts"/> so each font loads only the glyphs it
    /// draws: every code point goes to the first font covering it, and one that no font
    /// covers goes to the primary font. Result <c>[i]</c> belongs to <c>Fonts[i]</c>, sorted.
    /// </summary>
    public int[][] SplitCodePoints(IEnumerable<int> codePoints)
    {
        ArgumentNullException.ThrowIfNull(codePoints);
        var parts = new List<int>[Fonts.Count];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = [];
        if (parts.Length == 0)
            return [];

        foreach (int codePoint in codePoints.Distinct().Order())
        {
            int owner = 0;
            for (int i = 0; i < Fonts.Count; i++)
            {
                if (Fonts[i].Covers(codePoint))
                {
                    owner = i;
                    break;
                }
            }
            parts[owner].Add(codePoint);
        }
        return parts.Select(p => p.ToArray()).ToArray();
    }
}
