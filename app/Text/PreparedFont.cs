namespace Numbra.App.Text;

/// <summary>
/// A font ready for <c>Raylib.LoadFontFromMemory(FileType, Data, size, codepoints)</c>:
/// a standalone sfnt (a collection face already unpacked) and what it covers.
/// </summary>
public sealed class PreparedFont
{
    public PreparedFont(FontLocation origin, byte[] data, CharacterMap map)
    {
        Origin = origin;
        Data = data;
        Map = map;
        bool cff = data.Length >= 4 && data[0] == 'O' && data[1] == 'T' && data[2] == 'T' && data[3] == 'O';
        FileType = cff ? ".otf" : ".ttf";
    }

    /// <summary>Where the bytes came from.</summary>
    public FontLocation Origin { get; }

    /// <summary>A standalone font file in memory.</summary>
    public byte[] Data { get; }

    /// <summary>".otf" for CFF outlines, ".ttf" otherwise; raylib accepts either for both.</summary>
    public string FileType { get; }

    public CharacterMap Map { get; }

    /// <summary>True when the font has a glyph for the code point; false also where its map is broken.</summary>
    public bool Covers(int codePoint)
    {
        try
        {
            return Map.Contains(codePoint);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    public override string ToString() => $"{Origin.Path} (face {Origin.FaceIndex})";
}
