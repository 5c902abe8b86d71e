using System.Text;

namespace Numbra.Tests.Game;

/// <summary>
/// "GameData.dat" as the game writes it, read record by record: older versions of the game and
/// other readers take the members in their written order, so the order is part of the format.
/// </summary>
public class SaveFileLayoutTests
{
    private const byte Header = 0, ClassWithMembersAndTypes = 5, MessageEnd = 11, BinaryLibrary = 12;
    private const byte Primitive = 0, BooleanType = 1, Int32Type = 8;

    private sealed record Layout(
        byte[] RecordTypes, int RootId, int Major, int Minor, int LibraryId, int ClassObjectId, string ClassName,
        string[] Members, byte[] BinaryTypes, byte[] PrimitiveTypes, int ClassLibraryId, int HiScore, byte Music, byte FirstStart);

    /// <summary>Walks the four records of a one-class file, failing on anything else.</summary>
    private static Layout Walk(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        var types = new List<byte>();

        types.Add(r.ReadByte());
        int rootId = r.ReadInt32();
        r.ReadInt32(); // header id
        int major = r.ReadInt32(), minor = r.ReadInt32();

        types.Add(r.ReadByte());
        int libraryId = r.ReadInt32();
        r.ReadString(); // library name: not interpreted

        types.Add(r.ReadByte());
        int objectId = r.ReadInt32();
        string className = r.ReadString();
        int count = r.ReadInt32();
        Assert.Equal(3, count);
        var names = Enumerable.Range(0, count).Select(_ => r.ReadString()).ToArray();
        var binaryTypes = r.ReadBytes(count);
        var primitiveTypes = r.ReadBytes(count);
        int classLibrary = r.ReadInt32();
        int hiScore = r.ReadInt32();
        byte music = r.ReadByte(), first = r.ReadByte();

        types.Add(r.ReadByte());
        Assert.Equal(bytes.Length, r.BaseStream.Position);
        return new Layout(types.ToArray(), rootId, major, minor, libraryId, objectId, className, names,
            binaryTypes, primitiveTypes, classLibrary, hiScore, music, first);
    }

    private static byte[] SavedBy(int hiScore, bool musicOn)
    {
        using var g = new GameHost();
        g.GM.hiScore = hiScore;
        g.GM.isMusicOn = musicOn;
        g.GM.Save();
        return File.ReadAllBytes(Path.Combine(g.DataDirectory, "GameData.dat"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(42, false)]
    [InlineData(0x01020304, true)]
    [InlineData(-7, false)]
    public void The_save_holds_hiScore_then_the_music_switch_then_the_first_start_flag(int hiScore, bool musicOn)
    {
        var file = Walk(SavedBy(hiScore, musicOn));

        Assert.Equal(new[] { Header, BinaryLibrary, ClassWithMembersAndTypes, MessageEnd }, file.RecordTypes);
        Assert.Equal((1, 0), (file.Major, file.Minor));
        Assert.Equal(file.RootId, file.ClassObjectId);
        Assert.Equal(file.LibraryId, file.ClassLibraryId);
        Assert.Equal("GameData", file.ClassName);
        Assert.Equal(new[] { "hiScore", "isMusicOn", "isGameStartedFirstTime" }, file.Members);
        Assert.Equal(new[] { Primitive, Primitive, Primitive }, file.BinaryTypes);
        Assert.Equal(new[] { Int32Type, BooleanType, BooleanType }, file.PrimitiveTypes);
        // The values follow the names' order: the score, the switch, then the flag the game always stores as false.
        Assert.Equal(hiScore, file.HiScore);
        Assert.Equal(musicOn ? 1 : 0, file.Music);
        Assert.Equal(0, file.FirstStart);
    }

    [Fact]
    public void A_save_of_the_platform_serializers_values_matches_its_bytes_apart_from_the_module_name()
    {
        byte[] legacy = Numbra.Tests.Storage.Fixtures.Read("GameData-legacy-music-off.dat");
        byte[] ours = SavedBy(42, false);

        // The library record names the writing module; everything before and after it is the same.
        const int nameLengthAt = 17 + 1 + 4;
        string legacyName = Numbra.Tests.Storage.Fixtures.LegacyLibrary;
        int oursLength = ours[nameLengthAt];
        Assert.Equal(legacyName.Length, legacy[nameLengthAt]);
        Assert.Equal(legacy[..nameLengthAt], ours[..nameLengthAt]);
        Assert.Equal(legacy[(nameLengthAt + 1 + legacyName.Length)..], ours[(nameLengthAt + 1 + oursLength)..]);
    }
}
