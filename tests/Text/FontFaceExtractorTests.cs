/*
 * Checks that FontFaceExtractor turns one face of a font collection into a standalone font and
 * hands a plain font back untouched. Small collections are built with SyntheticFont, extracted,
 * then read back through SfntFont and CharacterMap to show that the right face came out with its
 * tables intact. AssertWellFormed reads the raw bytes itself, so a mistake shared by the extractor
 * and the parser still shows. The remaining tests feed damaged, truncated and randomly altered
 * data, where the only acceptable failure is InvalidDataException.
 */
using System.Buffers.Binary;
using Numbra.App.Text;

namespace Numbra.Tests.Text;

public class FontFaceExtractorTests
{
    /// <summary>
    /// The sum of all 32-bit words in a finished font must equal this value; checkSumAdjustment in
    /// 'head' is chosen to make it so.
    /// </summary>
    private const uint ChecksumMagic = 0xB1B0_AFBA;

    // Three faces sharing 'glyf', each with its own cmap and head; directories deliberately unsorted
    // and 'name' of odd length so padding is exercised.
    private static readonly byte[] SharedGlyf = SyntheticFont.Filler(100, 1);
    /// <summary>
    /// No face covers another face's text, so the character map alone tells which face was
    /// extracted.
    /// </summary>
    private static readonly string[] FaceTexts = ["A", "中", "继B"];

    /// <summary>
    /// Runes are sorted because format 12 groups must ascend: "继B" becomes 'B' as glyph 1 and 继 as
    /// glyph 2. The 'name' tables are 5, 6 and 7 bytes long, so each needs a different amount of
    /// padding.
    /// </summary>
    private static byte[] ThreeFaceCollection() =>
        SyntheticFont.Collection(SyntheticFont.TrueType, FaceTexts.Select((text, i) => new (string, byte[])[]
        {
            ("head", SyntheticFont.Head()),
            ("name", SyntheticFont.Filler(5 + i, 10 + i)),
            ("cmap", SyntheticFont.Cmap((3, 10, SyntheticFont.Format12([.. text.EnumerateRunes().Order().Select((r, k) => ((uint)r.Value, (uint)r.Value, (uint)(k + 1)))])))),
            ("glyf", SharedGlyf),
        }).ToArray());

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ExtractedFaceIsAStandaloneFontWithThatFacesTables(int faceIndex)
    {
        byte[] collection = ThreeFaceCollection();
        // The same face parsed in place within the collection is the reference for everything the
        // extracted font holds.
        var source = SfntFont.Parse(collection, faceIndex);

        byte[] extracted = FontFaceExtractor.Extract(collection, faceIndex);

        Assert.False(SfntFont.IsCollection(extracted));
        var face = SfntFont.Parse(extracted);
        // Only the expected tags are sorted here, so the extracted directory must itself be in
        // ordinal tag order.
        Assert.Equal(source.Tables.Select(t => t.Tag).Order(StringComparer.Ordinal), face.Tables.Select(t => t.Tag));
        foreach (var table in face.Tables)
        {
            var expected = source.GetTableData(table.Tag).ToArray();
            var actual = face.GetTableData(table).ToArray();
            if (table.Tag == "head")
            {
                // Only checkSumAdjustment may differ.
                Assert.Equal(expected[..8], actual[..8]);
                Assert.Equal(expected[12..], actual[12..]);
            }
            else
            {
                Assert.Equal(expected, actual);
            }
        }
        AssertWellFormed(extracted);

        var map = CharacterMap.Read(extracted);
        // Checks the other faces' texts as well, so a mix-up of faces or a merged map would fail.
        for (int other = 0; other < FaceTexts.Length; other++)
            Assert.Equal(other == faceIndex, map.ContainsAll(FaceTexts[other]));
    }

    [Fact]
    public void WritesTheBinarySearchFieldsForTheTableCount()
    {
        // After the 4-byte version come four big-endian 16-bit fields: table count at 4,
        // searchRange at 6, entrySelector at 8 and rangeShift at 10.
        byte[] extracted = FontFaceExtractor.Extract(ThreeFaceCollection(), 1);

        // Four tables: entrySelector = log2(4), searchRange = 16 * 4, rangeShift = 16 * 4 - 64.
        Assert.Equal(4, BinaryPrimitives.ReadUInt16BigEndian(extracted.AsSpan(4)));
        Assert.Equal(64, BinaryPrimitives.ReadUInt16BigEndian(extracted.AsSpan(6)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(extracted.AsSpan(8)));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16BigEndian(extracted.AsSpan(10)));
    }

    [Theory]
    [InlineData(SyntheticFont.TrueType)]
    [InlineData(SyntheticFont.Cff)]
    public void KeepsTheOutlineFlavour(uint version)
    {
        var face = new (string, byte[])[] { ("cmap", SyntheticFont.Cmap()), ("head", SyntheticFont.Head()) };
        // Both faces are alike, so only the version varies between the two runs; it must be
        // carried over to the new header.
        byte[] collection = SyntheticFont.Collection(version, [face, face]);

        var extracted = SfntFont.Parse(FontFaceExtractor.Extract(collection, 1));

        Assert.Equal(version, extracted.SfntVersion);
        Assert.Equal(version == SyntheticFont.Cff, extracted.HasCffOutlines);
    }

    [Fact]
    public void PlainFontPassesThroughAsTheSameArray()
    {
        byte[] font = SyntheticFont.Covering("A中");

        // The result is the input array itself, not a copy, so a caller that changes one changes
        // the other.
        Assert.Same(font, FontFaceExtractor.Extract(font));
        Assert.Equal(1, SfntFont.CountFaces(font));
    }

    [FontFact(InstalledFonts.DejaVuSans)]
    public void InstalledTrueTypeFontPassesThrough()
    {
        byte[] font = File.ReadAllBytes(InstalledFonts.DejaVuSans);

        Assert.Same(font, FontFaceExtractor.Extract(font));
        Assert.True(CharacterMap.Read(font).Contains('A'));
    }

    [FontFact(InstalledFonts.NotoSansCjk)]
    public void ExtractsTheSimplifiedChineseFaceOfNotoSansCjk()
    {
        byte[] collection = File.ReadAllBytes(InstalledFonts.NotoSansCjk);
        // Makes sure the installed collection really has the wanted face before extracting it.
        Assert.True(SfntFont.CountFaces(collection) > InstalledFonts.NotoSimplifiedChineseFace);
        var source = SfntFont.Parse(collection, InstalledFonts.NotoSimplifiedChineseFace);

        byte[] extracted = FontFaceExtractor.Extract(collection, InstalledFonts.NotoSimplifiedChineseFace);

        var face = SfntFont.Parse(extracted);
        Assert.True(face.HasCffOutlines);
        // Table tags are four characters long, so the trailing space is part of the name.
        Assert.Contains(face.Tables, t => t.Tag == "CFF ");
        Assert.Equal(source.GetTableData("CFF ").ToArray(), face.GetTableData("CFF ").ToArray());
        Assert.Equal(source.GetTableData("cmap").ToArray(), face.GetTableData("cmap").ToArray());
        AssertWellFormed(extracted);

        var map = CharacterMap.Read(extracted);
        Assert.True(map.ContainsAll("A中继"), "the Simplified Chinese face covers Latin and Chinese");
    }

    [FontFact(InstalledFonts.WenQuanYiMicroHei, OptionalOnCi = true)]
    public void ExtractsATrueTypeOutlinedCollectionFace()
    {
        byte[] collection = File.ReadAllBytes(InstalledFonts.WenQuanYiMicroHei);

        byte[] extracted = FontFaceExtractor.Extract(collection, 0);

        var face = SfntFont.Parse(extracted);
        Assert.False(face.HasCffOutlines);
        Assert.Contains(face.Tables, t => t.Tag == "glyf");
        AssertWellFormed(extracted);
        Assert.True(CharacterMap.Read(extracted).ContainsAll("A中继"));
    }

    /// <summary>
    /// Each entry is a name, the data and the face index to ask for. A directory record takes 16
    /// bytes: tag, checksum, offset at +8 and length at +12. In the plain font 12 + 8 is therefore
    /// the offset of 'cmap' and 28 + 12 the length of 'head'.
    /// </summary>
    public static TheoryData<string, byte[], int> MalformedInputs()
    {
        var data = new TheoryData<string, byte[], int>();
        byte[] plain = SyntheticFont.Covering("A中");           // tables: cmap (record at 12), head (record at 28)
        byte[] collection = ThreeFaceCollection();               // face offsets at 12, 16, 20

        data.Add("empty", [], 0);
        data.Add("three bytes", [0, 1, 0], 0);
        // The offset table is 12 bytes long, so 8 bytes end in the middle of it.
        data.Add("truncated offset table", plain[..8], 0);
        // Holds the tag and version but stops before the face count.
        data.Add("truncated collection header", "ttcf\0\u0001\0\0"u8.ToArray(), 0);
        // 20 bytes hold the 12-byte header and only half of the first record.
        data.Add("truncated table directory", plain[..20], 0);
        data.Add("unknown sfnt version", With(plain, b => "wOFF"u8.CopyTo(b)), 0);
        data.Add("no tables", With(plain, b => SyntheticFont.WriteU16(b, 4, 0)), 0);
        data.Add("huge table count", With(plain, b => SyntheticFont.WriteU16(b, 4, 0xFFFF)), 0);
        data.Add("table offset past the end", With(plain, b => SyntheticFont.WriteU32(b, 12 + 8, (uint)b.Length + 4)), 0);
        // A length equal to the whole file runs past the end because the table starts after the
        // directory.
        data.Add("table length past the end", With(plain, b => SyntheticFont.WriteU32(b, 12 + 12, (uint)b.Length)), 0);
        data.Add("table end overflows 32 bits", With(plain, b =>
        {
            // 0xFFFFFFF0 + 0x20 is 0x100000010, which wraps to 0x10 in 32 bits and would then look
            // like an end inside the file.
            SyntheticFont.WriteU32(b, 12 + 8, 0xFFFF_FFF0);
            SyntheticFont.WriteU32(b, 12 + 12, 0x20);
        }), 0);
        data.Add("duplicate table tag", With(plain, b => "cmap"u8.CopyTo(b.AsSpan(28))), 0);
        data.Add("unprintable table tag", With(plain, b => b[12] = 0x01), 0);
        // Each table fits the file by itself, covering all of it from offset 0, but together they
        // claim twice its size.
        data.Add("tables larger than the file", With(plain, b =>
        {
            SyntheticFont.WriteU32(b, 12 + 8, 0);
            SyntheticFont.WriteU32(b, 12 + 12, (uint)b.Length);
            SyntheticFont.WriteU32(b, 28 + 8, 0);
            SyntheticFont.WriteU32(b, 28 + 12, (uint)b.Length);
        }), 0);
        data.Add("face index of a plain font", plain, 1);
        data.Add("negative face index", collection, -1);
        // The collection has three faces, so 2 is the last valid index.
        data.Add("face index past the last face", collection, 3);
        data.Add("collection with no faces", With(collection, b => SyntheticFont.WriteU32(b, 8, 0)), 0);
        data.Add("huge face count", With(collection, b => SyntheticFont.WriteU32(b, 8, 0xFFFF_FFFF)), 0);
        // Offset 16 is the entry for face 1, hence the index. Four bytes are left from there, too
        // few for an offset table.
        data.Add("face offset past the end", With(collection, b => SyntheticFont.WriteU32(b, 16, (uint)b.Length - 4)), 1);
        // Offset 0 leads back to the collection's own tag, which is not a font version.
        data.Add("face pointing at the collection header", With(collection, b => SyntheticFont.WriteU32(b, 16, 0)), 1);
        // checkSumAdjustment occupies bytes 8 to 11 of 'head', so an 8-byte table has no room for
        // it.
        data.Add("short head table in a collection", SyntheticFont.Collection(SyntheticFont.TrueType,
            [[("cmap", SyntheticFont.Cmap()), ("head", new byte[8])]]), 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedInputs))]
    public void MalformedInputThrowsInvalidData(string name, byte[] data, int faceIndex)
    {
        var error = Record.Exception(() => FontFaceExtractor.Extract(data, faceIndex));

        Assert.True(error is InvalidDataException, $"{name}: expected InvalidDataException, got {error?.GetType().Name ?? "no exception"}");
        // The common prefix shows that the error was raised on purpose for bad font data.
        Assert.StartsWith("Malformed font", error!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryTruncationOfACollectionIsRejectedCleanly()
    {
        // Face 2's own 'zzzz' is stored last and its length is a multiple of four (no padding),
        // so no proper prefix holds the whole of face 2.
        var faces = FaceTexts.Select((text, i) => new (string, byte[])[]
        {
            ("cmap", SyntheticFont.Cmap((0, 3, SyntheticFont.Format4([.. text.EnumerateRunes().Order().Select(r => ((ushort)r.Value, (ushort)r.Value, (short)1, (ushort[]?)null))])))),
            ("head", SyntheticFont.Head()),
            ("zzzz", SyntheticFont.Filler(64, i)),
        }).ToArray();
        byte[] collection = SyntheticFont.Collection(SyntheticFont.TrueType, faces);
        // Shows that the whole collection extracts properly, so the failures below come from the
        // truncation alone.
        Assert.True(CharacterMap.Read(FontFaceExtractor.Extract(collection, 2)).ContainsAll("继B"));

        // Runs from the empty array to one byte short of the full collection, cutting through the
        // header, the directories and the tables in turn.
        for (int length = 0; length < collection.Length; length++)
        {
            byte[] prefix = collection[..length];
            Assert.Throws<InvalidDataException>(() => FontFaceExtractor.Extract(prefix, 2));
        }
    }

    [Fact]
    public void CorruptedBytesNeverEscapeAsAnotherException()
    {
        byte[] original = ThreeFaceCollection();
        // The fixed seed makes each run try the same corruptions, so a failure can be repeated.
        var random = new Random(20240611);
        int rejected = 0;
        for (int round = 0; round < 3000; round++)
        {
            byte[] data = (byte[])original.Clone();
            // The upper bound is exclusive, giving one to three writes. A write may repeat the old
            // byte or hit data that is not checked, so a round is allowed to succeed.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                data[random.Next(data.Length)] = (byte)random.Next(256);
            int faceIndex = random.Next(3);

            var error = Record.Exception(() =>
            {
                var map = CharacterMap.Read(FontFaceExtractor.Extract(data, faceIndex));
                // Lookups belong inside the recorded action because some damage is noticed only
                // when a glyph is looked up.
                foreach (int codePoint in new[] { 'A', 'B', '中', '继', 0x1F600 })
                    map.GlyphIndex(codePoint);
            });
            if (error is not null)
            {
                // IsType demands the exact type, so an index or overflow error fails the test.
                Assert.IsType<InvalidDataException>(error);
                rejected++;
            }
        }
        // Without this the test would also pass if no corruption were ever noticed.
        Assert.True(rejected > 0, "some corruptions must be detected");
    }

    /// <summary>Checks the invariants of a standalone font independently of the parser.</summary>
    private static void AssertWellFormed(byte[] font)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // Stays -1 when the font has no 'head' table.
        int headOffset = -1;
        for (int i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);

            // Tables must start on a 4-byte boundary, as the checksum works on 32-bit words.
            Assert.Equal(0u, offset % 4);
            Assert.True(offset >= 12 + 16 * count, $"'{tag}' overlaps the directory");
            // The sum is made in 64 bits so that a huge offset or length cannot wrap and seem to
            // fit.
            Assert.True((long)offset + length <= font.Length, $"'{tag}' runs past the end");
            byte[] table = font.AsSpan((int)offset, (int)length).ToArray();
            if (tag == "head")
            {
                headOffset = (int)offset;
                // The checksum of 'head' is defined with checkSumAdjustment taken as zero. The
                // clearing is done on a copy, since the whole-file sum below needs the stored
                // value.
                table.AsSpan(8, 4).Clear();
            }
            Assert.Equal(SyntheticFont.Checksum(table), checksum);
        }
        // Only 'head' can hold the adjustment, so a font without it cannot be held to the fixed
        // sum.
        if (headOffset >= 0)
            Assert.Equal(ChecksumMagic, SyntheticFont.Checksum(font));
    }

    /// <summary>
    /// Works on a copy, so the plain font and the collection stay valid for the cases built after
    /// each change.
    /// </summary>
    private static byte[] With(byte[] source, Action<byte[]> change)
    {
        byte[] copy = (byte[])source.Clone();
        change(copy);
        return copy;
    }
}
