using System.Text;
using Numbra.App.Text;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// The fonts text is drawn with: a 64 px atlas of every code point the game uses, and a
/// 160 px atlas of the ASCII characters drawn big (numbers, Latin titles), which would blur if
/// scaled up from 64 px. The big atlas starts with the digits and grows by the characters
/// big texts ask for, so it holds a few dozen glyphs, not a texture of megabytes for all of
/// ASCII; a big text with a character it lacks is drawn from the 64 px atlas until the grown
/// one is in, a frame or two later. Starts as raylib's built-in font; system fonts are found and
/// rasterised on a background thread and swapped in once ready (the game's launch cover
/// hides the wait). A code point drawn later that the atlas lacks is noted, and at the end of
/// that frame a new atlas with it is built in the background and swapped in when done; the
/// font bytes are not kept between builds because a Chinese face is some 17 MB. The atlas holds
/// the texts of the language in use only; a change of language builds it afresh from the new
/// language's texts (and its script's face), so the old glyphs go.
/// </summary>
internal sealed class WindowFonts : IDisposable
{
    public const int BaseSize = 64;
    public const int LargeSize = 160;

    /// <summary>On-screen pixel size above which ASCII text uses the large atlas.</summary>
    public const float LargeFrom = 72;

    private readonly Func<string, FontSelection> _resolve;
    private readonly Action<string> _log;
    private readonly HashSet<string> _warned = [];
    private readonly HashSet<int> _atlasCodePoints = [];
    private readonly HashSet<int> _missing = [];
    // The big atlas's characters: those in it now, those in it or in a build under way, and
    // those big texts asked for since the last build began.
    private readonly HashSet<int> _largeReady = [];
    private readonly HashSet<int> _largeAsked = [.. LargeStart];
    private readonly HashSet<int> _largeMissing = [];
    private Task<Atlases>? _building;
    private Font _font;
    private Font _large;
    private bool _hasLarge;
    private bool _ownFont;
    private bool _failedWarned;
    private volatile int[] _wanted = [];
    private volatile string _language = "en";
    private (string Language, string[] Texts)? _switchTo;

    /// <param name="resolve">The fonts for a language code.</param>
    public WindowFonts(Func<string, FontSelection> resolve, Action<string> log)
    {
        _resolve = resolve;
        _log = log;
    }


    /// <summary>True once a system font is drawing (false while the built-in one stands in).</summary>
    public bool HasSystemFont => _ownFont;

    /// <summary>When the first system font was swapped in, in process milliseconds (for start-up figures).</summary>
    public long ReadyAtTick { get; private set; }

    /// <summary>Told the language and the glyph count of each text atlas swapped in (for the timing lines).</summary>
    public Action<string, int>? AtlasReady { get; set; }

    /// <summary>Changes whenever a new atlas is swapped in, so text already shown must be drawn again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The font for a text drawn <paramref name="pixels"/> high on screen: the system font once
    /// loaded, raylib's built-in one until then (which needs the window).
    /// </summary>
    public Font FontFor(ReadOnlySpan<char> text, float pixels)
    {
        if (!_ownFont) return Raylib.GetFontDefault();
        if (pixels > LargeFrom && IsPrintableAscii(text) && HasLarge(text)) return _large;
        return _font;
    }

    private static bool IsPrintableAscii(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c < GlyphSet.FirstPrintableAscii || c > GlyphSet.LastPrintableAscii) return false;
        return true;
    }

    /// <summary>Whether the big atlas holds every character of <paramref name="text"/>; notes the ones it lacks.</summary>
    private bool HasLarge(ReadOnlySpan<char> text)
    {
        bool all = _hasLarge;
        foreach (char c in text)
            if (c != ' ' && !_largeReady.Contains(c))
            {
                all = false;
                if (!_largeAsked.Contains(c)) _largeMissing.Add(c);
            }
        return all;
    }

    /// <summary>Glyph spacing for a size: the built-in bitmap font needs a gap, real fonts carry their own.</summary>
    public float Spacing(float size) => _ownFont ? 0f : size / 10f;

    /// <summary>
    /// Starts the first build: the fonts of <paramref name="likelyLanguage"/> are looked up at once
    /// (again if the game's language turns out to need another script), and rasterised for
    /// printable ASCII plus the code points of the texts when those arrive.
    /// </summary>
    public void Start(string likelyLanguage, Task<(string Language, string[] Texts)> texts)
    {
        _language = likelyLanguage;
        _building = Task.Run(async () =>
        {
            var selection = Resolve(likelyLanguage);
            (string Language, string[] Texts) all;
            try
            {
                all = await texts.ConfigureAwait(false);
            }
            catch (TaskCanceledException)
            {
                return new Atlases(null, null); // the game did not start; nothing to draw
            }
            if (CjkScript.For(all.Language) != CjkScript.For(likelyLanguage)) selection = Resolve(all.Language);
            _language = all.Language;
            _wanted = new GlyphSet().AddRange(all.Texts).ToArray();
            var regular = FontAtlas.Build(selection, _wanted, BaseSize);
            var large = FontAtlas.Build(selection, LargeStart, LargeSize);
            return new Atlases(regular, large);
        });
    }

    /// <summary>Notes code points of a drawn text that the atlas does not hold.</summary>
    public void Check(ReadOnlySpan<char> text)
    {
        if (!_ownFont) return;
        while (!text.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(text, out var rune, out int used) == System.Buffers.OperationStatus.Done
                && !Rune.IsControl(rune) && !_atlasCodePoints.Contains(rune.Value))
                _missing.Add(rune.Value);
            text = text[used..];
        }
    }

    /// <summary>
    /// The game now speaks <paramref name="language"/>: the atlas is built again for printable
    /// ASCII and <paramref name="texts"/> alone, once a build under way is done.
    /// </summary>
    public void SwitchLanguage(string language, string[] texts) => _switchTo = (language, texts);

    /// <summary>End of frame: swaps in a finished atlas, or starts one for a new language or newly seen code points.</summary>
    public void EndFrame()
    {
        if (_building is { IsCompleted: true } done)
        {
            _building = null;
            var atlases = done.IsCompletedSuccessfully ? done.Result : new Atlases(null, null);
            if (done.Exception is { } e)
                _log($"numbra: loading fonts failed: {e.GetBaseException().Message}");
            if (atlases.Large is not null)
                SwapInLarge(atlases.Large);
            if (atlases.Regular is not null)
                SwapIn(atlases.Regular);
            else if (!_ownFont && !_failedWarned)
            {
                _failedWarned = true;
                _log("numbra: no system font could be loaded; text uses raylib's built-in font");
            }
            // Each build reads the font files (tens of MB for a Chinese collection) only to
            // rasterise; give that memory back at once. The launch cover hides the first pause;
            // later builds are rare (a character drawn for the first time).
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.GiveBack();
        }
        if (_building is null && _switchTo is { } next)
        {
            _switchTo = null;
            _missing.Clear();
            _language = next.Language;
            _wanted = new GlyphSet().AddRange(next.Texts).ToArray();
            StartBuild(_wanted, large: false);
        }
        else if (_building is null && _missing.Count > 0 && _ownFont)
        {
            var set = new HashSet<int>(_atlasCodePoints);
            set.UnionWith(_missing);
            _missing.Clear();
            _wanted = set.Order().ToArray();
            StartBuild(_wanted, large: false);
        }
        else if (_building is null && _largeMissing.Count > 0 && _ownFont)
        {
            _largeAsked.UnionWith(_largeMissing);
            _largeMissing.Clear();
            StartBuild(_largeAsked.Order().ToArray(), large: true);
        }
    }

    /// <summary>What the big atlas holds from the start: the digits and what goes with numbers.</summary>
    private static readonly int[] LargeStart = " +-.0123456789:".Select(c => (int)c).ToArray();

    /// <summary>Waits for a build in progress (tests and screenshots that need final text).</summary>
    public bool IsBuilding => _building is not null || _switchTo is not null;

    /// <summary>A rebuild of one of the atlases, for <paramref name="codePoints"/>.</summary>
    private void StartBuild(int[] codePoints, bool large)
    {
        string language = _language;
        _building = Task.Run(() =>
        {
            var atlas = FontAtlas.Build(Resolve(language), codePoints, large ? LargeSize : BaseSize);
            return large ? new Atlases(null, atlas) : new Atlases(atlas, null);
        });
    }

    private FontSelection Resolve(string language)
    {
        var selection = _resolve(language);
        // One line about each missing font per run, not one per rebuild.
        if (selection.Warning is { } w)
            lock (_warned)
                if (_warned.Add(w)) _log(w);
        return selection;
    }

    private void SwapInLarge(FontAtlas atlas)
    {
        using (atlas)
        {
            if (_hasLarge) Raylib.UnloadFont(_large);
            _large = atlas.Upload();
            _hasLarge = true;
            Version++;
            _largeReady.Clear();
            _largeReady.UnionWith(atlas.CodePoints);
        }
    }

    private void SwapIn(FontAtlas atlas)
    {
        using (atlas)
        {
            var font = atlas.Upload();
            if (_ownFont) Raylib.UnloadFont(_font);
            _font = font;
            _ownFont = true;
            Version++;
            _atlasCodePoints.Clear();
            _atlasCodePoints.UnionWith(atlas.CodePoints);
            // What was asked for is in now, even code points no font has (they draw as a box).
            _atlasCodePoints.UnionWith(_wanted);
            _missing.ExceptWith(_atlasCodePoints);
            AtlasReady?.Invoke(_language, atlas.GlyphCount);
            if (ReadyAtTick == 0) ReadyAtTick = Environment.TickCount64;
        }
    }

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        if (_hasLarge) Raylib.UnloadFont(_large);
        _ownFont = _hasLarge = false;
        _font = _large = default;
        if (_building is { IsCompletedSuccessfully: true } b)
        {
            b.Result.Regular?.Dispose();
            b.Result.Large?.Dispose();
        }
        _building = null;
    }

    private sealed record Atlases(FontAtlas? Regular, FontAtlas? Large);
}
