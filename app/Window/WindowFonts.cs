using System.Text;
using Numbra.App.Text;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// The font text is drawn with. Starts as raylib's built-in font; system fonts are found and
/// rasterised on a background thread and swapped in once ready (the game's launch cover
/// hides the wait). A code point drawn later that the atlas lacks is noted, and at the end of
/// that frame a new atlas with it is built in the background and swapped in when done; the
/// font bytes are not kept between builds because a Chinese face is some 17 MB.
/// </summary>
internal sealed class WindowFonts : IDisposable
{
    public const int BaseSize = 64;

    private readonly Func<FontSelection> _resolve;
    private readonly Action<string> _log;
    private readonly HashSet<int> _atlasCodePoints = [];
    private readonly HashSet<int> _missing = [];
    private Task<FontAtlas?>? _building;
    private Font _font;
    private bool _ownFont;
    private int _warned;
    private volatile int[] _wanted = [];

    public WindowFonts(Func<FontSelection> resolve, Action<string> log)
    {
        _resolve = resolve;
        _log = log;
    }

    /// <summary>The system font once loaded, raylib's built-in one until then (needs the window).</summary>
    public Font Font => _ownFont ? _font : Raylib.GetFontDefault();

    /// <summary>True once a system font is drawing (false while the built-in one stands in).</summary>
    public bool HasSystemFont => _ownFont;

    /// <summary>When the first system font was swapped in, in process milliseconds (for start-up figures).</summary>
    public long ReadyAtTick { get; private set; }

    /// <summary>Glyph spacing for a size: the built-in bitmap font needs a gap, real fonts carry their own.</summary>
    public float Spacing(float size) => _ownFont ? 0f : size / 10f;

    /// <summary>
    /// Starts the first build: the fonts are looked up at once, and rasterised for printable
    /// ASCII plus the code points of <paramref name="texts"/> when those arrive.
    /// </summary>
    public void Start(Task<string[]> texts)
    {
        _building = Task.Run(async () =>
        {
            var selection = Resolve();
            string[] all;
            try
            {
                all = await texts.ConfigureAwait(false);
            }
            catch (TaskCanceledException)
            {
                return null; // the game did not start; nothing to draw
            }
            _wanted = new GlyphSet().AddRange(all).ToArray();
            return FontAtlas.Build(selection, _wanted, BaseSize);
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

    /// <summary>End of frame: swaps in a finished atlas, or starts one for newly seen code points.</summary>
    public void EndFrame()
    {
        if (_building is { IsCompleted: true } done)
        {
            _building = null;
            FontAtlas? atlas = done.IsCompletedSuccessfully ? done.Result : null;
            if (done.Exception is { } e)
                _log($"numbra: loading fonts failed: {e.GetBaseException().Message}");
            if (atlas is not null)
                SwapIn(atlas);
            else if (!_ownFont && Interlocked.Exchange(ref _warned, 1) == 0)
                _log("numbra: no system font could be loaded; text uses raylib's built-in font");
        }
        if (_building is null && _missing.Count > 0 && _ownFont)
        {
            var set = new HashSet<int>(_atlasCodePoints);
            set.UnionWith(_missing);
            _missing.Clear();
            _wanted = set.Order().ToArray();
            StartBuild(_wanted);
        }
    }

    /// <summary>Waits for a build in progress (tests and screenshots that need final text).</summary>
    public bool IsBuilding => _building is not null;

    private void StartBuild(int[] codePoints) =>
        _building = Task.Run(() => FontAtlas.Build(Resolve(), codePoints, BaseSize));

    private FontSelection Resolve()
    {
        var selection = _resolve();
        // One line about missing fonts per run, not one per rebuild.
        if (selection.Warning is { } w && Interlocked.Exchange(ref _warned, 1) == 0)
            _log(w);
        return selection;
    }

    private void SwapIn(FontAtlas atlas)
    {
        using (atlas)
        {
            var font = atlas.Upload();
            if (_ownFont) Raylib.UnloadFont(_font);
            _font = font;
            _ownFont = true;
            _atlasCodePoints.Clear();
            _atlasCodePoints.UnionWith(atlas.CodePoints);
            // What was asked for is in now, even code points no font has (they draw as a box).
            _atlasCodePoints.UnionWith(_wanted);
            if (ReadyAtTick == 0) ReadyAtTick = Environment.TickCount64;
        }
        // The font files (tens of MB for a Chinese collection) were read only to rasterise
        // the atlas; give that memory back now, while the launch cover hides the pause.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
        _font = default;
        if (_building is { IsCompleted: true, IsCompletedSuccessfully: true } b) b.Result?.Dispose();
        _building = null;
    }
}
