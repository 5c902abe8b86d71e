/*
 * Checks each step of PackedTypeData on input made by hand, so no native build and no running game
 * is needed. Elf writes small program files for the lookups by section and segment, Header builds
 * module header bytes for the range lookup, and Maps is a fixed memory map for the checks on
 * loaded addresses. The tests share no state but that constant text, and each case has its own
 * temporary directory. Elf and Header write fields at fixed byte offsets, so they must stay in
 * step with what PackedTypeData reads.
 */
using System.Buffers.Binary;
using System.Text;
using Numbra.App.Window;

namespace Numbra.Tests.Window;

/// <summary>
/// The native program hands back the pages of its packed type data (read once, before Main):
/// it finds them through the runtime's module header and drops whole pages of a read-only
/// mapping of its own file, nothing else.
/// </summary>
public sealed class PackedTypeDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("numbra-packed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_section_is_found_by_name_in_the_program_file()
    {
        string elf = Path.Combine(_dir, "program");
        // The wanted section stands between two others, so neither the first nor the last entry
        // would do as an answer.
        File.WriteAllBytes(elf, Elf([(".rodata", 0x56c000), ("__modules", 0x9e3308), (".data", 0x9c4000)], [(0, 0x1000, 4)]));
        using (var file = File.OpenHandle(elf))
        {
            Assert.Equal(0x9e3308UL, PackedTypeData.SectionAddress(file, "__modules"));
            // "__module" is only the beginning of a name in the table; the whole name must match.
            Assert.Null(PackedTypeData.SectionAddress(file, "__module"));
        }

        string text = Path.Combine(_dir, "script");
        // At 210 bytes the script is longer than the 64-byte header of an ELF file, so it has to
        // be turned down for its content and not for being short.
        File.WriteAllText(text, "#!/bin/sh\n" + new string('#', 200));
        using (var file = File.OpenHandle(text))
            Assert.Null(PackedTypeData.SectionAddress(file, "__modules"));
    }

    [Theory]
    [InlineData(0x6a5000, 0x7c2000, true)]   // the read-only data
    [InlineData(0x13000, 0x14000, false)]    // code
    [InlineData(0x9c3000, 0x9c4000, false)]  // written at start (relocations), then made read-only
    [InlineData(0x9c0000, 0x9c4000, false)]  // across the read-only data's end
    [InlineData(0xb00000, 0xb01000, false)]  // in no segment
    public void Pages_are_given_back_only_from_a_segment_that_is_never_written(long start, long end, bool given)
    {
        string elf = Path.Combine(_dir, "program");
        // Flags 4, 5 and 6 mean read, read and execute, read and write. The read-only data ends at
        // 0x56c000 + 0x455878 = 0x9c1878, so the range from 0x9c0000 to 0x9c4000 begins inside it
        // but runs out of it. Both ends have to lie in the same read-only segment.
        File.WriteAllBytes(elf, Elf([("__modules", 0x9e3308)], [(0, 0x11ed0, 4), (0x12000, 0x559159, 5), (0x56c000, 0x455878, 4), (0x9c2c18, 0x261290, 6)]));
        using var file = File.OpenHandle(elf);
        Assert.Equal(given, PackedTypeData.InReadOnlySegment(file, (ulong)start, (ulong)end));
    }

    /// <summary>
    /// Each case gives a label, the header bytes and the expected range, with null for no range.
    /// The failing headers stay close to the good one: a signature one off, or section 206 in place
    /// of 207.
    /// </summary>
    public static TheoryData<string, byte[], long?, long?> Headers => new()
    {
        { "the packed data's row among others", Header(0x00525452, (201, 1, 0x1000, 0x2000), (207, 1, 0x6a491c, 0x7c2f38), (213, 1, 5, 9)), 0x6a491c, 0x7c2f38 },
        { "not a module header", Header(0x00525453, (207, 1, 0x6a491c, 0x7c2f38)), null, null },
        { "no row for the packed data", Header(0x00525452, (206, 1, 0x6a491c, 0x7c2f38)), null, null },
        { "a row without its end", Header(0x00525452, (207, 0, 0x6a491c, 0)), null, null },
        { "an empty range", Header(0x00525452, (207, 1, 0x6a491c, 0x6a491c)), null, null },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_packed_data_is_where_the_module_header_says(string what, byte[] header, long? start, long? end)
    {
        var range = PackedTypeData.PackedRange(header);
        // The label only serves the failure message. A missing range compares unequal to an
        // expected one, so it fails instead of throwing.
        Assert.True(start is null ? range is null : range == ((nint)start, (nint)end!.Value), $"{what}: {range}");
    }

    [Theory]
    [InlineData(0x6a491c, 0x7c2f38, 0x6a5000, 0x7c2000)] // the pages it shares with its neighbours stay
    [InlineData(0x1000, 0x3000, 0x1000, 0x3000)]
    [InlineData(0x1001, 0x2fff, 0, 0)] // within two pages, none of them whole
    public void Only_whole_pages_of_it_are_given_back(long start, long end, long first, long last)
    {
        // The start is rounded up and the end down to a multiple of 4096: 0x6a491c gives 0x6a5000
        // and 0x7c2f38 gives 0x7c2000. For 0x1001 to 0x2fff both become 0x2000, which leaves
        // nothing, and the result is null.
        var pages = PackedTypeData.WholePages((nint)start, (nint)end, 4096);
        // A first page of 0 in the case data stands for null.
        Assert.Equal(first == 0 ? null : ((nint)first, (nint)last), pages);
    }

    /// <summary>
    /// Laid out as in /proc/&lt;pid&gt;/maps: range, permissions, file offset, device, inode and
    /// path. The program's mappings lie at 0x5614a8c00000 plus their file offset. The line without
    /// a path is anonymous memory.
    /// </summary>
    private const string Maps = """
        5614a8c00000-5614a8c12000 r--p 00000000 00:2e 1234   /opt/numbra/numbra
        5614a8c12000-5614a916c000 r-xp 00012000 00:2e 1234   /opt/numbra/numbra
        5614a916c000-5614a95c3000 r--p 0056c000 00:2e 1234   /opt/numbra/numbra
        5614a95c3000-5614a95e3000 rw-p 009c3000 00:2e 1234   /opt/numbra/numbra
        5614a95e3000-5614a9824000 rw-p 00000000 00:00 0
        7f0c1e000000-7f0c1e200000 r--p 00000000 00:2e 99     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        """;

    [Theory]
    [InlineData(0x5614a9200000, 0x5614a9300000, true)]  // inside the read-only data
    [InlineData(0x5614a9500000, 0x5614a95c4000, false)] // runs into the writable data
    [InlineData(0x5614a8d00000, 0x5614a8e00000, false)] // code
    [InlineData(0x5614a9700000, 0x5614a9800000, false)] // memory of its own, not the file's
    [InlineData(0x7f0c1e000000, 0x7f0c1e100000, false)] // another file
    public void Pages_are_given_back_only_from_a_read_only_mapping_of_the_program(long start, long end, bool given)
    {
        // The range must fit whole in one mapping. The second case ends at 0x5614a95c4000, a page
        // past the read-only data's end at 0x5614a95c3000.
        Assert.Equal(given, PackedTypeData.InReadOnlyMapping(Maps, "/opt/numbra/numbra", (nint)start, (nint)end));
    }

    [Theory]
    [InlineData(0x5614a9200000, 0x5614a9200010, true)]  // the read-only data
    [InlineData(0x5614a95c4000, 0x5614a95c4008, true)]  // the written data, where the runtime's pointers are
    [InlineData(0x5614a95e4000, 0x5614a95e4010, false)] // memory of its own
    [InlineData(0x5614a95e2ffc, 0x5614a95e3004, false)] // across the file's end
    [InlineData(0x7f0c1e000000, 0x7f0c1e000010, false)] // another file
    [InlineData(0x10, 0x20, false)]                     // nowhere
    public void The_runtimes_pointers_are_followed_only_into_the_programs_file(long start, long end, bool read)
    {
        // Unlike the check for giving pages back, this one accepts writable mappings of the
        // program too. The range across the file's end has four bytes inside and four beyond it,
        // and is refused.
        Assert.Equal(read, PackedTypeData.InProgramMapping(Maps, "/opt/numbra/numbra", (nint)start, (nint)end));
    }

    [Fact]
    public void The_program_is_loaded_where_its_file_is_mapped_from_its_start()
    {
        // The anonymous memory and the library also show offset 0, so the path must match as well.
        // The cast needs unchecked because the constant does not fit a 32-bit nint.
        Assert.Equal(unchecked((nint)0x5614a8c00000), PackedTypeData.LoadBase(Maps, "/opt/numbra/numbra"));
        // The same file name in another directory does not count.
        Assert.Null(PackedTypeData.LoadBase(Maps, "/opt/other/numbra"));
    }

    /// <summary>
    /// Builds a 16-byte header followed by 24 bytes a row, all little-endian; three rows make 88
    /// bytes. Bytes 12 and 14 hold the row count and row size, which must agree with the rows
    /// written below.
    /// </summary>
    private static byte[] Header(uint signature, params (int Section, int Flags, long Start, long End)[] rows)
    {
        var h = new byte[16 + 24 * rows.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(h, signature);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(4), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(12), (ushort)rows.Length);
        h[14] = 24;
        h[15] = 1;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = h.AsSpan(16 + 24 * i);
            BinaryPrimitives.WriteInt32LittleEndian(row, rows[i].Section);
            BinaryPrimitives.WriteInt32LittleEndian(row[4..], rows[i].Flags);
            BinaryPrimitives.WriteInt64LittleEndian(row[8..], rows[i].Start);
            BinaryPrimitives.WriteInt64LittleEndian(row[16..], rows[i].End);
        }
        return h;
    }

    /// <summary>A 64-bit ELF file of headers alone: its loaded segments (address, size, flags), then a null section, the named ones and the name table.</summary>
    private static byte[] Elf((string Name, ulong Address)[] sections, (ulong Address, ulong Size, uint Flags)[] segments)
    {
        // The name table opens with a zero byte, so offset 0 is the empty name. For .rodata,
        // __modules and .data the names start at 1, 9 and 19, and .shstrtab at 25.
        var names = new MemoryStream();
        names.WriteByte(0);
        var at = new List<int>();
        foreach (var (name, _) in sections.Append((".shstrtab", 0UL)))
        {
            at.Add((int)names.Length);
            names.Write(Encoding.ASCII.GetBytes(name + "\0"));
        }
        // The parts follow each other without padding: file header, segments, names, section
        // table. Three sections and one segment put the names at 120 and the table at 120 + 35 =
        // 155. The count adds the null section and the name table's own.
        int count = sections.Length + 2, phdrs = 64, strings = phdrs + 56 * segments.Length, table = strings + (int)names.Length;
        var elf = new byte[table + 64 * count];
        new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1 }.CopyTo(elf, 0);
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(0x20), (ulong)phdrs);
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(0x28), (ulong)table);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x36), 56);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x38), (ushort)segments.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3C), (ushort)count);
        // The index of the section holding the names, which is the last one.
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3E), (ushort)(count - 1));
        for (int i = 0; i < segments.Length; i++)
        {
            var p = elf.AsSpan(phdrs + 56 * i, 56);
            BinaryPrimitives.WriteUInt32LittleEndian(p, 1); // PT_LOAD
            BinaryPrimitives.WriteUInt32LittleEndian(p[4..], segments[i].Flags);
            BinaryPrimitives.WriteUInt64LittleEndian(p[0x10..], segments[i].Address);
            // This is the size in memory; the file offset and size in the file stay zero, as the
            // segments have no content here.
            BinaryPrimitives.WriteUInt64LittleEndian(p[0x28..], segments[i].Size);
        }
        names.ToArray().CopyTo(elf, strings);
        // Entry 0 stays all zero as the null section, so section i takes its name and address from
        // index i - 1.
        for (int i = 1; i < count; i++)
        {
            var s = elf.AsSpan(table + 64 * i, 64);
            BinaryPrimitives.WriteUInt32LittleEndian(s, (uint)at[i - 1]);
            if (i < count - 1) BinaryPrimitives.WriteUInt64LittleEndian(s[0x10..], sections[i - 1].Address);
            else
            {
                // The name table is found by its place and length in the file, so it gets these in
                // place of an address.
                BinaryPrimitives.WriteUInt64LittleEndian(s[0x18..], (ulong)strings);
                BinaryPrimitives.WriteUInt64LittleEndian(s[0x20..], (ulong)names.Length);
            }
        }
        return elf;
    }
}
