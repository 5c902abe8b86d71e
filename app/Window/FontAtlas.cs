using Numbra.App.Text;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Glyphs rasterised from one or more fonts and packed into one atlas image, still in CPU
/// memory. Building one makes no GL call, so it runs on a background thread; only
/// <see cref="Upload"/> (the texture) needs the window's thread. Several fonts merge into one
/// raylib font, so a Chinese font without Latin letters still draws "x120" from the Latin one.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int GlyphPadding = 4;

    /// <summary>NUMBRA_ATLAS_CROP=0 keeps raylib's power-of-two atlas (for comparing).</summary>
    public const string CropOffVariable = "NUMBRA_ATLAS_CROP";

    private static readonly bool Crop = Environment.GetEnvironmentVariable(CropOffVariable) != "0";

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count, int baseSize, int[] codePoints)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        GlyphCount = count;
        BaseSize = baseSize;
        CodePoints = codePoints;
    }

    public int GlyphCount { get; }
    public int BaseSize { get; }

    /// <summary>The code points asked for (sorted), each now drawable or shown as the font's box.</summary>
    public int[] CodePoints { get; }

    /// <summary>Rasterises <paramref name="codePoints"/> (sorted, distinct) from the selected fonts; null when nothing loads.</summary>
    public static FontAtlas? Build(FontSelection selection, int[] codePoints, int baseSize)
    {
        if (selection.Fonts.Count == 0 || codePoints.Length == 0)
            return null;
        int[][] parts = selection.SplitCodePoints(codePoints);
        var loaded = new (nint Glyphs, int Count)[parts.Length];
        int total = 0;
        try
        {
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i].Length == 0)
                    continue;
                byte[] data = selection.Fonts[i].Data;
                fixed (byte* d = data)
                fixed (int* cps = parts[i])
                {
                    var g = Raylib.LoadFontData(d, data.Length, baseSize, cps, parts[i].Length, FontType.Default);
                    if (g == null)
                        continue;
                    loaded[i] = ((nint)g, parts[i].Length);
                    total += parts[i].Length;
                }
            }
            if (total == 0)
                return null;

            // One glyph array for all fonts; raylib's UnloadFont frees it, so raylib's allocator makes it.
            var all = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
            int at = 0;
            for (int i = 0; i < loaded.Length; i++)
            {
                if (loaded[i].Glyphs == 0)
                    continue;
                Buffer.MemoryCopy((void*)loaded[i].Glyphs, all + at, sizeof(GlyphInfo) * (total - at), sizeof(GlyphInfo) * loaded[i].Count);
                at += loaded[i].Count;
                // The glyph images now belong to `all`; free only the old array.
                Raylib.MemFree((void*)loaded[i].Glyphs);
                loaded[i] = default;
            }

            Rectangle* recs = null;
            Image image = Raylib.GenImageFontAtlas(all, &recs, total, baseSize, GlyphPadding, 0);
            if (image.Data == null || recs == null)
            {
                Raylib.UnloadFontData(all, total);
                if (recs != null) Raylib.MemFree(recs);
                return null;
            }
            if (Crop) CropToRows(&image, recs, total);
            var merged = new int[total];
            for (int i = 0; i < total; i++) merged[i] = all[i].Value;
            Array.Sort(merged);
            return new FontAtlas(all, recs, image, total, baseSize, merged);
        }
        finally
        {
            for (int i = 0; i < loaded.Length; i++)
                if (loaded[i].Glyphs != 0)
                    Raylib.UnloadFontData((GlyphInfo*)loaded[i].Glyphs, loaded[i].Count);
        }
    }

    /// <summary>
    /// raylib makes the atlas a power of two on each side; the rows below the last glyph's
    /// padding hold nothing, and the texture (kept in the process by a software renderer) need
    /// not hold them. Glyph boxes are in pixels, so they stay where they are.
    /// </summary>
    private static void CropToRows(Image* image, Rectangle* recs, int count)
    {
        int used = 0;
        for (int i = 0; i < count; i++)
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        if (used > 0 && used < image->Height)
            Raylib.ImageCrop(image, new Rectangle(0, 0, image->Width, used));
    }

    /// <summary>Makes the texture (window thread only) and hands the glyphs over to the returned font.</summary>
    public Font Upload()
    {
        if (_glyphs == null)
            throw new InvalidOperationException("The atlas was already uploaded or disposed.");
        var texture = AlphaTexture.Load(_image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(_image);
        // Drawing and measuring use the texture and the glyph boxes only; the glyphs' own
        // bitmaps (megabytes for a Chinese set) are a copy of what the texture holds.
        for (int i = 0; i < GlyphCount; i++)
        {
            Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        _image = default;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs == null)
            return;
        Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
        _image = default;
    }
}
