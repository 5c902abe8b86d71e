using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Numbra.App.Window;

/// <summary>
/// Hands back the pages of the native program's packed type data. The compiler stores the
/// program's type descriptions packed in its read-only data (1.2 MB for the game) and the
/// runtime unpacks them into memory of their own once, before Main; nothing reads the packed
/// copy again, yet its pages stay resident. They are clean pages of the program's file, so
/// dropping them loses nothing: a read would bring them back from the file.
/// </summary>
internal static unsafe partial class PackedTypeData
{
    // The runtime's module header: "RTR", versions, flags, the row count at 12 and the row size
    // at 14, then rows of (section, flags, start, end); the packed data's section is 207.
    private const uint HeaderSignature = 0x00525452;
    private const int HeaderSize = 16;
    private const int RowSize = 24;
    private const int PackedSection = 207;
    private const int RowHasEnd = 1;
    private const int DontNeed = 4; // MADV_DONTNEED

    /// <summary>Drops the packed data's whole pages from the process; the bytes given back (0 where there is nothing to drop).</summary>
    public static long GiveBack()
    {
        // Only a native build has the packed data; a .NET program's types come from its assemblies.
        if (!OperatingSystem.IsLinux() || RuntimeFeature.IsDynamicCodeSupported) return 0;
        try
        {
            string program = File.ResolveLinkTarget("/proc/self/exe", returnFinalTarget: true)?.FullName ?? "";
            using var file = File.OpenHandle(program);
            string maps = File.ReadAllText("/proc/self/maps");
            if (SectionAddress(file, "__modules") is not { } modules || LoadBase(maps, program) is not { } loadBase) return 0;
            // Pointers of the runtime's are followed only into the program's own mapped file: a
            // runtime of another layout is left alone rather than read astray.
            nint slot = loadBase + (nint)modules;
            if (!InProgramMapping(maps, program, slot, slot + sizeof(nint))) return 0;
            byte* header = *(byte**)slot;
            if (!InProgramMapping(maps, program, (nint)header, (nint)header + HeaderSize)) return 0;
            int rows = BinaryPrimitives.ReadUInt16LittleEndian(new ReadOnlySpan<byte>(header + 12, 2));
            if (!InProgramMapping(maps, program, (nint)header, (nint)header + HeaderSize + rows * RowSize)) return 0;
            // Dropped pages must be the file's as it is: never written, not even by the loader's relocations.
            if (PackedRange(new ReadOnlySpan<byte>(header, HeaderSize + rows * RowSize)) is not { } range
                || WholePages(range.Start, range.End, Environment.SystemPageSize) is not { } pages
                || !InReadOnlyMapping(maps, program, pages.Start, pages.End)
                || !InReadOnlySegment(file, (ulong)(pages.Start - loadBase), (ulong)(pages.End - loadBase)))
                return 0;
            return madvise(pages.Start, (nuint)(pages.End - pages.Start), DontNeed) == 0 ? pages.End - pages.Start : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>The address a section of a 64-bit little-endian ELF file is linked at; null when it has none of that name.</summary>
    public static ulong? SectionAddress(SafeFileHandle file, string name)
    {
        var elf = new byte[64];
        if (RandomAccess.Read(file, elf, 0) < elf.Length || !IsElf64(elf)) return null;
        long table = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        int names = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3E));
        if (entry < 64 || names >= count) return null;
        var sections = new byte[entry * count];
        if (RandomAccess.Read(file, sections, table) < sections.Length) return null;
        var nameTable = sections.AsSpan(names * entry);
        var strings = new byte[(int)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(nameTable[0x20..]), 1 << 20)];
        if (RandomAccess.Read(file, strings, (long)BinaryPrimitives.ReadUInt64LittleEndian(nameTable[0x18..])) < strings.Length) return null;
        byte[] wanted = Encoding.ASCII.GetBytes(name + "\0");
        for (int i = 0; i < count; i++)
        {
            var section = sections.AsSpan(i * entry, entry);
            int at = (int)BinaryPrimitives.ReadUInt32LittleEndian(section);
            if (at + wanted.Length <= strings.Length && strings.AsSpan(at, wanted.Length).SequenceEqual(wanted))
                return BinaryPrimitives.ReadUInt64LittleEndian(section[0x10..]);
        }
        return null;
    }

    /// <summary>Whether a range of link-time addresses lies in a loaded segment of the ELF file that is only ever read (no write, no execute).</summary>
    public static bool InReadOnlySegment(SafeFileHandle file, ulong start, ulong end)
    {
        var elf = new byte[64];
        if (RandomAccess.Read(file, elf, 0) < elf.Length || !IsElf64(elf)) return false;
        long table = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x20));
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x36));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x38));
        if (entry < 56) return false;
        var segments = new byte[entry * count];
        if (RandomAccess.Read(file, segments, table) < segments.Length) return false;
        for (int i = 0; i < count; i++)
        {
            var segment = segments.AsSpan(i * entry, entry);
            const uint Load = 1, ReadOnly = 4; // PT_LOAD, PF_R alone
            ulong address = BinaryPrimitives.ReadUInt64LittleEndian(segment[0x10..]), size = BinaryPrimitives.ReadUInt64LittleEndian(segment[0x28..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(segment) == Load && address <= start && end <= address + size)
                return BinaryPrimitives.ReadUInt32LittleEndian(segment[4..]) == ReadOnly;
        }
        return false;
    }

    private static bool IsElf64(ReadOnlySpan<byte> header) => header[..6].SequenceEqual((ReadOnlySpan<byte>)[0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1]); // 64-bit, little-endian

    /// <summary>Where the packed data starts and ends, from the module header's rows; null when the header is not one.</summary>
    public static (nint Start, nint End)? PackedRange(ReadOnlySpan<byte> header)
    {
        if (header.Length < HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(header) != HeaderSignature) return null;
        int rows = BinaryPrimitives.ReadUInt16LittleEndian(header[12..]);
        if (header[14] != RowSize || header.Length < HeaderSize + rows * RowSize) return null;
        for (int i = 0; i < rows; i++)
        {
            var row = header.Slice(HeaderSize + i * RowSize, RowSize);
            if (BinaryPrimitives.ReadInt32LittleEndian(row) != PackedSection) continue;
            if ((BinaryPrimitives.ReadInt32LittleEndian(row[4..]) & RowHasEnd) == 0) return null;
            nint start = (nint)BinaryPrimitives.ReadInt64LittleEndian(row[8..]), end = (nint)BinaryPrimitives.ReadInt64LittleEndian(row[16..]);
            return start > 0 && end > start ? (start, end) : null;
        }
        return null;
    }

    /// <summary>The whole pages inside a range (a page shared with other data stays); null when there is none.</summary>
    public static (nint Start, nint End)? WholePages(nint start, nint end, int pageSize)
    {
        nint first = (start + pageSize - 1) / pageSize * pageSize, last = end / pageSize * pageSize;
        return last > first ? (first, last) : null;
    }

    /// <summary>Where a program's file is mapped from its start (from /proc/PID/maps); null when it is not.</summary>
    public static nint? LoadBase(string maps, string program)
    {
        foreach (var m in Mappings(maps))
            if (m.Path == program && m.Offset == 0) return m.Start;
        return null;
    }

    /// <summary>Whether a range lies in one private read-only mapping of the program's file (its pages are the file's, unchanged).</summary>
    public static bool InReadOnlyMapping(string maps, string program, nint start, nint end) =>
        MappingOf(maps, program, start, end) == "r--p";

    /// <summary>Whether a range lies in one readable mapping of the program's file.</summary>
    public static bool InProgramMapping(string maps, string program, nint start, nint end) =>
        MappingOf(maps, program, start, end) is ['r', ..];

    /// <summary>The permissions of the one mapping of the program's file that holds a range; null when none does.</summary>
    private static string? MappingOf(string maps, string program, nint start, nint end)
    {
        foreach (var m in Mappings(maps))
            if (m.Path == program && m.Start <= start && end <= m.End) return m.Permissions;
        return null;
    }

    private static IEnumerable<(nint Start, nint End, string Permissions, long Offset, string Path)> Mappings(string maps)
    {
        foreach (var line in maps.Split('\n'))
        {
            // start-end perms offset dev inode path
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6) continue;
            var range = f[0].Split('-');
            if (range.Length != 2
                || !long.TryParse(range[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long start)
                || !long.TryParse(range[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long end)
                || !long.TryParse(f[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long offset))
                continue;
            yield return ((nint)start, (nint)end, f[1], offset, f[5].Trim());
        }
    }

    [LibraryImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
