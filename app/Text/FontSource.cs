namespace Numbra.App.Text;

/// <summary>
/// Decides which font bytes to hand to raylib. Prefers one Chinese face that also
/// covers Latin (Noto Sans CJK does); pairs a Latin font with a Chinese font that
/// lacks Latin (DroidSansFallback); without Chinese uses the Latin font alone and
/// says so once. Makes no raylib calls and shares no state, so it can run on a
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

    // A font "has Chinese" / "has Latin" when it maps all of these.
    private const string ChineseProbe = "中文数字";
    private const string LatinProbe = "AZaz09";

    private readonly IEnumerable<FontLocation> _chinese;
    private readonly IEnumerable<FontLocation> _latin;

    /// <summary>Candidates are tried in order; missing, unreadable or malformed files are skipped.</summary>
    public FontSource(IEnumerable<FontLocation> chineseCandidates, IEnumerable<FontLocation> latinCandidates)
    {
        _chinese = chineseCandidates ?? throw new ArgumentNullException(nameof(chineseCandidates));
        _latin = latinCandidates ?? throw new ArgumentNullException(nameof(latinCandidates));
    }

    /// <summary>Fonts of this system, found through fontconfig or the well-known paths.</summary>
    public static FontSource ForSystem(FontLocator? locator = null)
    {
        locator ??= new FontLocator();
        return new FontSource(locator.ChineseCandidates(), locator.LatinCandidates());
    }

    public FontSelection Resolve()
    {
        // Several candidates may name the same file (fc-match and a well-known path).
        var files = new Dictionary<string, byte[]?>(StringComparer.Ordinal);

        PreparedFont? chinese = FirstCovering(_chinese, files, ChineseProbe);
        if (chinese is not null && CoversAll(chinese, LatinProbe))
            return new FontSelection([chinese], null);

        PreparedFont? latin = FirstCovering(_latin, files, LatinProbe);
        return (chinese, latin) switch
        {
            (not null, not null) => new FontSelection([latin, chinese], null),
            (not null, null) => new FontSelection([chinese], NoLatinWarning),
            (null, not null) => new FontSelection([latin], NoChineseWarning),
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
