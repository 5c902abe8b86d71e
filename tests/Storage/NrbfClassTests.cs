/*
 * Checks NrbfClassWriter and NrbfClassReader, which store one class of simple values in the .NET
 * binary-serialization format. Written bytes must read back the same and must equal a legacy
 * fixture exactly. The reader must answer false, without throwing or hanging, for input that is
 * damaged, cut short or too large. Malformed streams come from NrbfBuilder or from patching a
 * valid file, and most of them go through ReadGuarded, which puts a time limit on the read.
 */
using Numbra.Engine.Storage;

namespace Numbra.Tests.Storage;

public sealed class NrbfClassTests
{
    private const string LegacyFixture = "GameData-legacy-music-off.dat";
    private const string OurLibrary = "Numbra.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The order matters: the byte-for-byte test needs the members in the order the legacy file has
    /// them.
    /// </summary>
    private static (string Name, object Value)[] LegacyMembers(int hiScore, bool musicOn, bool firstTime) =>
        [("hiScore", hiScore), ("isMusicOn", musicOn), ("isGameStartedFirstTime", firstTime)];

    /// <summary>
    /// Covers long, float, double, bool and int, mostly at extreme values. The last name has 8
    /// characters but 12 UTF-8 bytes, so a length prefix counted in characters would break it.
    /// </summary>
    private static readonly (string Name, object Value)[] EveryType =
    [
        ("best", long.MinValue), ("volume", 0.25f), ("ratio", Math.PI), ("tiny", float.Epsilon),
        ("flag", true), ("none", 0), ("big", double.MaxValue), ("ünïcode名", 7),
    ];

    public static TheoryData<(string Name, object Value)[]> MemberSets => new()
    {
        LegacyMembers(42, false, false),
        LegacyMembers(int.MaxValue, true, true),
        LegacyMembers(-1, true, false),
        EveryType,
        Array.Empty<(string, object)>(),
    };

    /// <summary>
    /// The empty set matters as well: a class without members must be accepted and give an empty
    /// dictionary, not a refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(MemberSets))]
    public void WrittenBytes_ReadBackWithTheSameValuesAndTypes((string Name, object Value)[] members)
    {
        byte[] bytes = NrbfClassWriter.Write(OurLibrary, "GameData", members);

        Assert.True(NrbfClassReader.TryRead(bytes, "GameData", out IReadOnlyDictionary<string, object?>? read));
        // Names are sorted because the order of the dictionary's keys is not part of the check.
        Assert.Equal(members.Select(m => m.Name).Order(StringComparer.Ordinal), read.Keys.Order(StringComparer.Ordinal));
        foreach ((string name, object value) in members)
        {
            // The type is compared on its own, so an Int32 that came back as an Int64 of equal
            // value would still fail.
            Assert.Equal(value.GetType(), read[name]?.GetType());
            Assert.Equal(value, read[name]);
        }

        using var stream = new MemoryStream(bytes);
        Assert.True(NrbfClassReader.TryRead(stream, "GameData", out IReadOnlyDictionary<string, object?>? fromStream));
        // The stream overload must give the same members as the byte array overload.
        Assert.Equal(read, fromStream);
    }

    [Fact]
    public void LegacyFixture_ReadsWithMusicOff()
    {
        byte[] legacy = Fixtures.Read(LegacyFixture);

        Assert.True(NrbfClassReader.TryRead(legacy, "GameData", out IReadOnlyDictionary<string, object?>? members));

        Assert.Equal(3, members.Count);
        // IsType wants the exact type, so a score stored as another number type would fail even at
        // 42.
        Assert.Equal(42, Assert.IsType<int>(members["hiScore"]));
        Assert.False(Assert.IsType<bool>(members["isMusicOn"]));
        Assert.False(Assert.IsType<bool>(members["isGameStartedFirstTime"]));
    }

    [Fact]
    public void Writer_MatchesBinaryFormatterOutputByteForByte()
    {
        byte[] legacy = Fixtures.Read(LegacyFixture);

        byte[] sameLibrary = NrbfClassWriter.Write(Fixtures.LegacyLibrary, "GameData", LegacyMembers(42, false, false));
        byte[] ourLibrary = NrbfClassWriter.Write(OurLibrary, "GameData", LegacyMembers(42, false, false));

        Assert.Equal(legacy, sameLibrary);

        // With another library name only the name's bytes (and their length prefix) differ.
        int nameStart = 17 + 1 + 4 + 1;
        // The name starts at offset 23, after 17 header bytes, the record type, a four-byte
        // library id and one length byte. The names are ASCII, 70 and 66 characters long, so each
        // length fits in one byte; from 128 on the prefix would take two and shift these offsets.
        Assert.Equal(Fixtures.LegacyLibrary.Length, legacy[nameStart - 1]);
        Assert.Equal(legacy[..(nameStart - 1)], ourLibrary[..(nameStart - 1)]);
        Assert.Equal(OurLibrary.Length, ourLibrary[nameStart - 1]);
        Assert.Equal(legacy[(nameStart + Fixtures.LegacyLibrary.Length)..], ourLibrary[(nameStart + OurLibrary.Length)..]);
    }

    [Fact]
    public void Reader_FollowsRecordIdsInsteadOfAssumingThem()
    {
        // A reader that expected the class at id 1 or the library at id 2 would fail on this
        // stream.
        byte[] bytes = new NrbfBuilder()
            .Header(rootId: 9)
            .Library(libraryId: 5, "Elsewhere")
            .Int32Class(objectId: 9, "GameData", libraryId: 5, ("hiScore", 77))
            .End()
            .ToArray();

        Assert.True(NrbfClassReader.TryRead(bytes, "GameData", out IReadOnlyDictionary<string, object?>? members));
        Assert.Equal(77, Assert.Single(members).Value);
    }

    /// <summary>
    /// Each entry pairs a description, shown when the test fails, with bytes that the reader must
    /// refuse. Most break a single rule, so a failure points to the check that is missing.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedInputs()
    {
        byte[] valid = NrbfClassWriter.Write(OurLibrary, "GameData", LegacyMembers(42, false, false));
        // The fixed seed gives the same garbage on each run. Both arrays draw from this one
        // generator, so changing the first one's size or order changes the second as well.
        var random = new Random(20240607);
        var garbage = new byte[512];
        random.NextBytes(garbage);
        var garbageAfterHeader = new byte[256];
        random.NextBytes(garbageAfterHeader);

        // The bytes FF FF FF FF 07 are a string length of 2147483647, seven bits to a byte; the
        // over-long prefix takes seven bytes where an Int32 needs at most five. The primitive type
        // offset is counted from the end: 1 end record, 6 value bytes (an int and two bools), 4
        // for the library id and 3 type codes, which lands on the first code. Offset 9 is the
        // major version, after 1 + 4 + 4 header bytes. C3 opens a two-byte UTF-8 sequence that 28
        // cannot continue.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [0] },
            { "random garbage", garbage },
            { "header then garbage", [.. valid[..17], .. garbageAfterHeader] },
            { "header only", valid[..17] },
            { "no end record", valid[..^1] },
            // A library name that claims 2 GiB follows.
            { "huge string length", [.. new NrbfBuilder().Header(1).Raw(12).Int32(2).ToArray(), 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'A'] },
            { "over-long length prefix", [.. new NrbfBuilder().Header(1).Raw(12).Int32(2).ToArray(), 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
            { "huge member count", new NrbfBuilder().Header(1).Library(2, "L").Raw(5).Int32(1).Raw(1, (byte)'G').Int32(int.MaxValue).Raw(1, (byte)'a').ToArray() },
            { "negative member count", new NrbfBuilder().Header(1).Library(2, "L").Raw(5).Int32(1).Raw(1, (byte)'G').Int32(-3).ToArray() },
            { "wrong class name", NrbfClassWriter.Write(OurLibrary, "SettingsData", LegacyMembers(42, false, false)) },
            { "class name in a namespace", NrbfClassWriter.Write(OurLibrary, "Old.GameData", LegacyMembers(42, false, false)) },
            { "string root", new NrbfBuilder().Header(1).String(1, "GameData").End().ToArray() },
            { "root id names no record", new NrbfBuilder().Header(3).Library(2, "L").Int32Class(1, "GameData", 2, ("hiScore", 1)).End().ToArray() },
            { "class names a missing library", new NrbfBuilder().Header(1).Library(2, "L").Int32Class(1, "GameData", 4, ("hiScore", 1)).End().ToArray() },
            { "two records with one id", new NrbfBuilder().Header(1).Library(2, "L").Int32Class(1, "GameData", 2, ("a", 1)).Int32Class(1, "GameData", 2, ("b", 2)).End().ToArray() },
            { "duplicate member names", new NrbfBuilder().Header(1).Library(2, "L").Int32Class(1, "GameData", 2, ("a", 1), ("a", 2)).End().ToArray() },
            { "unknown record type", [.. valid[..17], 0x7F, .. valid[17..]] },
            { "bad primitive type", Patch(valid, valid.Length - 1 - 6 - 4 - 3, 0xEE) },
            { "bad header version", Patch(valid, 9, 7) },
            { "invalid UTF-8 class name", Patch(valid, valid.AsSpan().IndexOf("GameData"u8), 0xC3, 0x28) },
            // Valid records, but too large to be a save file: refused before decoding.
            { "over the size cap", NrbfClassWriter.Write(new string('L', NrbfClassReader.MaxSize), "GameData", LegacyMembers(1, true, true)) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedInputs))]
    public void DamagedInput_IsRefusedWithoutThrowing(string description, byte[] bytes)
    {
        Assert.False(ReadGuarded(bytes), description);
        using var stream = new MemoryStream(bytes);
        Assert.False(NrbfClassReader.TryRead(stream, "GameData", out IReadOnlyDictionary<string, object?>? members), description);
        // A refusal must hand out null, not the members decoded before the damage was found.
        Assert.Null(members);
    }

    [Fact]
    public void EveryTruncation_IsRefused()
    {
        byte[][] files =
        [
            Fixtures.Read(LegacyFixture),
            NrbfClassWriter.Write(OurLibrary, "GameData", EveryType),
        ];

        foreach (byte[] file in files)
        {
            // Runs from the empty prefix up to the file without its last byte, the end record.
            for (int length = 0; length < file.Length; length++)
            {
                Assert.False(ReadGuarded(file[..length]), $"a {length}-byte prefix of {file.Length} bytes was accepted");
            }

            // The whole file must be accepted, or the refusals above would prove nothing about the
            // cut.
            Assert.True(ReadGuarded(file));
        }
    }

    [Fact]
    public void RandomlyCorruptedFiles_NeverThrow()
    {
        byte[] legacy = Fixtures.Read(LegacyFixture);
        // A fixed seed, so a failure comes back with the same damage on the next run.
        var random = new Random(7);
        int refused = 0;

        for (int i = 0; i < 3000; i++)
        {
            byte[] damaged = (byte[])legacy.Clone();
            // Next excludes its upper bound, so this makes 1 to 4 changes. A change can write the
            // value already there, so a few files may stay as they were.
            for (int flips = random.Next(1, 5); flips > 0; flips--)
            {
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            }

            // Some changes leave a valid file (a different score, say); what is accepted must
            // still be plain values, never a decoder record handed to the caller.
            if (!ReadGuarded(damaged, out IReadOnlyDictionary<string, object?>? members))
            {
                refused++;
                continue;
            }

            Assert.All(members.Values, value => Assert.True(value is null || value.GetType().IsPrimitive || value is string or decimal or DateTime or TimeSpan, $"got {value}"));
        }

        // Most bytes of the file are structure, so most damage must be noticed.
        Assert.True(refused > 1500, $"only {refused} of 3000 damaged files were refused");
    }

    [Fact]
    public void Writer_RefusesWhatItCannotWrite()
    {
        // Three refusals: a string value, a repeated member name and an empty class name.
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentNullException would fail.
        Assert.Throws<ArgumentException>(() => NrbfClassWriter.Write(OurLibrary, "GameData", [("name", "text")]));
        Assert.Throws<ArgumentException>(() => NrbfClassWriter.Write(OurLibrary, "GameData", [("a", 1), ("a", 2)]));
        Assert.Throws<ArgumentException>(() => NrbfClassWriter.Write(OurLibrary, "", [("a", 1)]));
    }

    /// <summary>
    /// Overwrites bytes in a copy, so the length stays the same and the source can serve further
    /// cases. The replacement must fit before the end, or CopyTo throws.
    /// </summary>
    private static byte[] Patch(byte[] source, int offset, params byte[] replacement)
    {
        byte[] copy = (byte[])source.Clone();
        replacement.CopyTo(copy, offset);
        return copy;
    }

    // Runs the reader off the test thread so that a hang fails the test instead of stalling the run.
    private static bool ReadGuarded(byte[] bytes) => ReadGuarded(bytes, out _);

    private static bool ReadGuarded(byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IReadOnlyDictionary<string, object?>? members)
    {
        // The result travels as a tuple because a lambda cannot assign the method's out parameter.
        // Wait rethrows what the reader threw, so an exception fails the test too. After a timeout
        // the task is not cancelled; the test only stops waiting for it.
        var read = Task.Run(() => (NrbfClassReader.TryRead(bytes, "GameData", out IReadOnlyDictionary<string, object?>? found), found));
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the reader hung");
        (bool ok, members) = read.Result;
        // Success with null members counts as a refusal, which keeps the promise that members is
        // not null when this returns true.
        return ok && members is not null;
    }
}
