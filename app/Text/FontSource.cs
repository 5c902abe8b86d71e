namespace Numbra.App.Text;

/// <summary>
/// Decides which font bytes to hand to raylib. Prefers one CJK face (of the script of
/// the language in use) that also covers Latin (Noto Sans CJK does); pairs a Latin font
/// with a CJK font that lacks Latin (DroidSansFallback); without the script uses the
/// Latin font alone and says so once. Makes no raylib calls and shares no state, so it can run on a
/// background thread while the window loads the result on the main thread.
/// </summary>
public sealed class FontSource
{
    public const string NoChineseWarning =
        "numbra: no Chinese font found (install fonts-noto-cjk); Chinese text will not render";
    public const string NoFontWarning =
        "numbra: no usable system font found (install fonts-noto-cjk); using raylib's built-in font, Chinese text will not render";
    public const string NoLatinWarning =
        "numbra: the Chinese font has no Latin letters and no Latin font was found (install fonts-dejavu-core); Latin text will not render";

    // A font "has Latin" when it maps all of these; a script has its own probe.
    private const string LatinProbe = "AZaz09";

    private readonly IEnumerable<FontLocation> _cjk;
    private readonly IEnumerable<FontLocation> _latin;
    private readonly CjkScript _script;

    /// <summary>Candidates are tried in order; missing, unreadable or malformed files are skipped.</summary>
    public FontSource(IEnumerable<FontLocation> cjkCandidates, IEnumerable<FontLocation> latinCandidates, CjkScript? script = null)
    {
        _cjk = cjkCandidates ?? throw new ArgumentNullException(nameof(cjkCandidates));
        _latin = latinCandidates ?? throw new ArgumentNullException(nameof(latinCandidates));
        _script = script ?? CjkScript.Chinese;
    }

    /// <summary>
    /// Fonts of this system for a language code, found through fontconfig or the well-known paths;
    /// pass the same <paramref name="locator"/> to every lookup of a run so fontconfig is asked once.
    /// </summary>
    public static FontSource ForSystem(string language = "zh", FontLocator? locator = null)
    {
        locator ??= new FontLocator();
        var script = CjkScript.For(language);
        return new FontSource(locator.CjkCandidates(script), locator.LatinCandidates(), script);
    }

    public FontSelection Resolve()
    {
        // Several candidates may name the same file (fc-match and a well-known path).
        var files = new Dictionary<string, byte[]?>(StringComparer.Ordinal);

        PreparedFont? cjk = FirstCovering(_cjk, files, _script.Probe);
        if (cjk is not null && CoversAll(cjk, LatinProbe))
            return new FontSelection([cjk], null);

        PreparedFont? latin = FirstCovering(_latin, files, LatinProbe);
        return (cjk, latin) switch
        {
            (not null, not null) => new FontSelection([latin, cjk], null),
            (not null, null) => new FontSelection([cjk], NoLatinWarning),
            (null, not null) => new FontSelection([latin], _script.Warning),
            _ => new FontSelection([], NoFontWarning),
        };
    }

    private static PreparedFont? FirstCovering(IEnumerable<FontLocation> candidates, Dictionary<string, byte[]?> files, string probe)
    {
        foreach (var location in candidates)
        {
            var font = TryPrepare(location, files);
            if (font is not null && CoversAll(font, probe))
                return font;
        }
        return null;
    }

    private static PreparedFont? TryPrepare(FontLocation location, Dictionary<string, byte[]?> files)
    {
        if (!files.TryGetValue(location.Path, out var bytes))
        {
            bytes = TryRead(location.Path);
            files[location.Path] = bytes;
        }
        if (bytes is null)
            return null;
        try
        {
            var face = FontFaceExtractor.Extract(bytes, location.FaceIndex);
            return new PreparedFont(location, face, CharacterMap.Read(face));
        }
        catch (InvalidDataException)
        {
            return null; // not a font we can use (Type 1, bitmap, WOFF, damaged)
        }
    }

    private static bool CoversAll(PreparedFont font, string probe)
    {
        foreach (var rune in probe.EnumerateRunes())
        {
            if (!font.Covers(rune.Value))
                return false;
        }
        return true;
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
