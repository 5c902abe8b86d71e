namespace Numbra.App.Text;

/// <summary>
/// The table directory of one face of an OpenType/TrueType font, read from a
/// plain sfnt file or from one face of a <c>.ttc</c>/<c>.otc</c> collection.
/// Parsing validates the directory strictly; anything malformed throws
/// <see cref="InvalidDataException"/>.
/// </summary>
public sealed class SfntFont
{
    public const uint TrueTypeVersion = 0x0001_0000;
    public const uint CffVersion = 0x4F54_544F;        // 'OTTO'
    public const uint AppleTrueTypeVersion = 0x7472_7565; // 'true'
    private const uint CollectionTag = 0x7474_6366;    // 'ttcf'

    private const int OffsetTableSize = 12;
    private const int TableRecordSize = 16;

    private readonly byte[] _data;

    private SfntFont(byte[] data, int faceIndex, uint sfntVersion, SfntTable[] tables)
    {
        _data = data;
        FaceIndex = faceIndex;
        SfntVersion = sfntVersion;
        Tables = tables;
    }

    public int FaceIndex { get; }

    public uint SfntVersion { get; }

    /// <summary>True for CFF outlines ('OTTO'), false for TrueType outlines.</summary>
    public bool HasCffOutlines => SfntVersion == CffVersion;

    /// <summary>The tables in directory order.</summary>
    public IReadOnlyList<SfntTable> Tables { get; }

    /// <summary>True when the bytes start with a collection header ('ttcf').</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && FontBytes.U32(data, 0, "collection tag") == CollectionTag;

    /// <summary>How many faces the file holds: the collection's count, or 1 for a plain font.</summary>
    public static int CountFaces(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsCollection(data))
        {
            ReadVersion(data, 0);
            return 1;
        }
        return ReadCollectionCount(data);
    }

    /// <summary>Reads the directory of face <paramref name="faceIndex"/>; a plain font has only face 0.</summary>
    public static SfntFont Parse(byte[] data, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        int directory = FaceDirectoryOffset(data, faceIndex);
        uint version = ReadVersion(data, directory);

        int numTables = FontBytes.U16(data, directory + 4, "table count");
        if (numTables == 0)
            throw FontBytes.Bad("the face has no tables");
        FontBytes.Require(data, directory + OffsetTableSize, (long)numTables * TableRecordSize, $"table directory of {numTables} entries");

        var tables = new SfntTable[numTables];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long totalLength = 0;
        for (int i = 0; i < numTables; i++)
        {
            int record = directory + OffsetTableSize + i * TableRecordSize;
            string tag = FontBytes.Tag(FontBytes.U32(data, record, "table tag"));
            uint checksum = FontBytes.U32(data, record + 4, "table checksum");
            uint offset = FontBytes.U32(data, record + 8, "table offset");
            uint length = FontBytes.U32(data, record + 12, "table length");

            if (!seen.Add(tag))
                throw FontBytes.Bad($"table '{tag}' appears twice");
            FontBytes.Require(data, offset, length, $"table '{tag}'");
            // Within one face tables do not overlap, so together they cannot outgrow the file;
            // this also caps what an extraction may allocate.
            totalLength += length;
            if (totalLength > data.Length)
                throw FontBytes.Bad("the tables together are larger than the file");

            tables[i] = new SfntTable(tag, checksum, offset, length);
        }
        return new SfntFont(data, faceIndex, version, tables);
    }

    public SfntTable? FindTable(string tag)
    {
        foreach (var table in Tables)
        {
            if (table.Tag == tag)
                return table;
        }
        return null;
    }

    /// <summary>The bytes of a table of this face.</summary>
    public ReadOnlyMemory<byte> GetTableData(SfntTable table) =>
        _data.AsMemory((int)table.Offset, (int)table.Length);

    /// <summary>The bytes of the table with this tag; throws when the face lacks it.</summary>
    public ReadOnlyMemory<byte> GetTableData(string tag) =>
        GetTableData(FindTable(tag) ?? throw FontBytes.Bad($"the font has no '{tag}' table"));

    private static int FaceDirectoryOffset(byte[] data, int faceIndex)
    {
        if (!IsCollection(data))
        {
            if (faceIndex != 0)
                throw FontBytes.Bad($"face index {faceIndex} requested but a plain font holds only face 0");
            return 0;
        }

        int count = ReadCollectionCount(data);
        if (faceIndex < 0 || faceIndex >= count)
            throw FontBytes.Bad($"face index {faceIndex} is out of range: the collection holds {count} faces");
        uint offset = FontBytes.U32(data, OffsetTableSize + 4L * faceIndex, "face offset");
        FontBytes.Require(data, offset, OffsetTableSize, $"offset table of face {faceIndex}");
        return (int)offset;
    }

    private static int ReadCollectionCount(byte[] data)
    {
        uint count = FontBytes.U32(data, 8, "collection face count");
        if (count == 0)
            throw FontBytes.Bad("the collection holds no faces");
        FontBytes.Require(data, OffsetTableSize, 4L * count, $"face offsets of {count} faces");
        return (int)count;
    }

    private static uint ReadVersion(byte[] data, int directory)
    {
        FontBytes.Require(data, directory, OffsetTableSize, "offset table");
        uint version = FontBytes.U32(data, directory, "sfnt version");
        if (version is TrueTypeVersion or CffVersion or AppleTrueTypeVersion)
            return version;
        if (version == CollectionTag)
            throw FontBytes.Bad("a collection face points at another collection header");
        throw FontBytes.Bad($"unknown sfnt version 0x{version:X8} (not a TrueType or OpenType font; WOFF is not supported)");
    }
}
