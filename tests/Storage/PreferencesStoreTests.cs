/*
 * Pins down how PreferencesStore keeps int, string and float values: in memory when set, on disk
 * as one JSON object after Flush, and read back by the constructor. Tests usually write through
 * one store, or put raw bytes in place, and then open a second store on the same folder to see
 * what the disk holds. Trouble with the file goes to the optional log callback instead of being
 * thrown, and damaged content is kept in copies that DamagedFiles lists. Each test works in a
 * temporary folder of its own.
 */
using System.Text;
using System.Text.Json;
using Numbra.Engine.Storage;

namespace Numbra.Tests.Storage;

public sealed class PreferencesStoreTests
{
    [Fact]
    public void FlushedValues_ReadBackInANewInstance_InInsertionOrder()
    {
        using var dir = new TempDirectory();
        var store = new PreferencesStore(dir.Path);
        store.SetInt("hiScore", 1234);
        // The quotes need escaping in JSON and the check mark lies outside ASCII, so both escaping
        // and encoding are put to the test.
        store.SetString("playerName", "Ada \"the\" Great ✓");
        store.SetFloat("volume", 0.75f);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("whole", 2f);
        store.Flush();

        var reopened = new PreferencesStore(dir.Path);

        // Keys come back in the order they were first set, so the file must keep that order as
        // well.
        Assert.Equal(["hiScore", "playerName", "volume", "negative", "whole"], reopened.Keys);
        Assert.Equal(1234, reopened.GetInt("hiScore", -1));
        Assert.Equal("Ada \"the\" Great ✓", reopened.GetString("playerName", null));
        Assert.Equal(0.75f, reopened.GetFloat("volume", -1f));
        Assert.Equal(int.MinValue, reopened.GetInt("negative", 0));
        // A whole float must come back as a float, not turn into an int.
        Assert.Equal(2f, reopened.GetFloat("whole", -1f));
        Assert.False(reopened.TryGetInt("whole", out _));
    }

    [Fact]
    public void WritesStayInMemoryUntilFlush()
    {
        using var dir = new TempDirectory();
        var store = new PreferencesStore(dir.Path);
        store.SetInt("a", 1);

        Assert.False(File.Exists(dir.Combine(PreferencesStore.FileName)));
        Assert.Equal(1, store.GetInt("a", 0));

        store.Flush();
        store.SetInt("b", 2);
        store.SetInt("a", 3);
        // The second store sees only what was flushed: a is still 1, not 3, and b is absent,
        // though the first store holds both changes.
        var reopened = new PreferencesStore(dir.Path);

        Assert.Equal(1, reopened.GetInt("a", 0));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void Flush_WritesIndentedJsonObject()
    {
        using var dir = new TempDirectory();
        var store = new PreferencesStore(dir.Path);
        store.SetInt("hiScore", 42);
        store.SetString("name", "Bo");
        store.SetFloat("volume", 0.5f);
        store.Flush();

        string text = File.ReadAllText(dir.Combine(PreferencesStore.FileName));

        // Line endings are evened out before comparing; the indentation, the key order and the
        // final newline are part of the expected text.
        Assert.Equal("{\n  \"hiScore\": 42,\n  \"name\": \"Bo\",\n  \"volume\": 0.5\n}\n", text.ReplaceLineEndings("\n"));
        using JsonDocument document = JsonDocument.Parse(text);
        Assert.Equal(
            [("hiScore", JsonValueKind.Number), ("name", JsonValueKind.String), ("volume", JsonValueKind.Number)],
            document.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)));
    }

    [Fact]
    public void Flush_WritesOnlyWhenSomethingChanged()
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        var store = new PreferencesStore(dir.Path);
        store.SetInt("a", 1);
        store.Flush();
        // With the file gone, its return is proof of a write. The store does not notice the
        // deletion, so a flush without changes leaves it missing.
        File.Delete(file);

        store.Flush();
        // Setting the value a key already has does not count as a change.
        store.SetInt("a", 1);
        store.Flush();
        Assert.False(File.Exists(file));

        // Same number, other kind: that is a change.
        store.SetFloat("a", 1f);
        store.Flush();
        Assert.True(File.Exists(file));
        Assert.Equal(1f, new PreferencesStore(dir.Path).GetFloat("a", 0f));
    }

    [Fact]
    public void MissingFile_StartsEmptyAndWritesNothing()
    {
        using var dir = new TempDirectory();
        var log = new List<string>();

        // The folder itself is missing. That is a normal first start: nothing is logged, and a
        // flush with nothing set does not create the folder.
        var store = new PreferencesStore(dir.Combine("not-yet"), log.Add);
        store.Flush();

        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("hiScore"));
        Assert.Equal(7, store.GetInt("hiScore", 7));
        Assert.Empty(log);
        Assert.False(Directory.Exists(dir.Combine("not-yet")));
    }

    /// <summary>
    /// Kinds are not converted into each other: the int 5 read as a float gives the default -1, not
    /// 5, and the float 5.5 read as an int gives -1, not 5.
    /// </summary>
    public static TheoryData<string, int, int, string?, float> KindReads => new()
    {
        // key, then: GetInt(-1), TryGetInt success (1/0), GetString("dflt"), GetFloat(-1)
        { "int", 5, 1, "dflt", -1f },
        { "text", -1, 0, "five", -1f },
        { "float", -1, 0, "dflt", 5.5f },
        { "missing", -1, 0, "dflt", -1f },
    };

    [Theory]
    [MemberData(nameof(KindReads))]
    public void ReadingAKeyOfAnotherKind_GivesTheDefault(string key, int expectedInt, int expectedTryGet, string? expectedString, float expectedFloat)
    {
        using var dir = new TempDirectory();
        var store = new PreferencesStore(dir.Path);
        store.SetInt("int", 5);
        store.SetString("text", "five");
        store.SetFloat("float", 5.5f);
        store.Flush();

        // The store that set the values and one that loaded them must answer alike, so the kind
        // has to survive the trip through the file.
        foreach (PreferencesStore candidate in new[] { store, new PreferencesStore(dir.Path) })
        {
            Assert.Equal(expectedInt, candidate.GetInt(key, -1));
            Assert.Equal(expectedTryGet == 1, candidate.TryGetInt(key, out _));
            Assert.Equal(expectedString, candidate.GetString(key, "dflt"));
            Assert.Equal(expectedFloat, candidate.GetFloat(key, -1f));
        }
    }

    /// <summary>
    /// Content that is refused as a whole, because it is not exactly one complete JSON object. The
    /// array, string and number cases are valid JSON with the wrong root. The nested case is 5000
    /// arrays deep, far past the default depth limit of 64 in System.Text.Json.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", [] },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x80] },
        { "plain text", Encoding.UTF8.GetBytes("hiScore=42") },
        { "truncated object", Encoding.UTF8.GetBytes("{\n  \"hiScore\": 42,\n  \"na") },
        { "truncated after value", Encoding.UTF8.GetBytes("{\"hiScore\": 42") },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "string", Encoding.UTF8.GetBytes("\"hello\"") },
        { "number", Encoding.UTF8.GetBytes("42") },
        { "trailing comma", Encoding.UTF8.GetBytes("{\"hiScore\": 42,}") },
        { "two objects", Encoding.UTF8.GetBytes("{} {}") },
        { "nested past any limit", Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 5000) + new string(']', 5000) + "}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFile_StartsEmpty_IsMovedAside_AndNeverReplacesAnEarlierCopy(string description, byte[] content)
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        string bad = dir.Combine(PreferencesStore.BadFileName);
        byte[] older = Encoding.UTF8.GetBytes("an older bad file");
        // Takes the first name for a bad file, so the new copy has to go to the same name with .2
        // added.
        File.WriteAllBytes(bad, older);
        File.WriteAllBytes(file, content);
        var log = new List<string>();

        var store = new PreferencesStore(dir.Path, log.Add);

        // Assert.True is used for its message, which names the failing case.
        Assert.True(store.Keys.Count == 0, description);
        Assert.False(File.Exists(file));
        Assert.Equal(older, File.ReadAllBytes(bad));
        Assert.Equal(content, File.ReadAllBytes(bad + ".2"));
        // Exactly one log line, and it tells where the copy went.
        Assert.Contains(PreferencesStore.BadFileName + ".2", Assert.Single(log), StringComparison.Ordinal);

        // A new flush writes a good file and leaves both copies alone.
        store.SetInt("hiScore", 1);
        store.Flush();
        Assert.Equal(older, File.ReadAllBytes(bad));
        Assert.Equal(content, File.ReadAllBytes(bad + ".2"));
        Assert.Equal(1, new PreferencesStore(dir.Path).GetInt("hiScore", 0));
    }

    /// <summary>
    /// Each case is an object with one unusable key. Mostly it stands between Coin and name, so the
    /// reader must keep what came before and carry on after. 4294967296 is 2 to the power 32, above
    /// the int maximum of 2147483647, and 1e300 is above the float maximum of about 3.4e38. In the
    /// repeated case the last value decides: OpenTimes is dropped and does not fall back to the
    /// earlier 3.
    /// </summary>
    public static TheoryData<string, byte[]> FilesWithOneBadKey => new()
    {
        { "array value", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"OpenTimes\": [1], \"name\": \"ann\"}") },
        { "nested object", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"audio\": {\"music\": 1}, \"name\": \"ann\"}") },
        { "bool value", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"isMusicOn\": true, \"name\": \"ann\"}") },
        { "null value", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"OpenTimes\": null, \"name\": \"ann\"}") },
        { "integer past 32 bits", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"OpenTimes\": 4294967296, \"name\": \"ann\"}") },
        { "float past single range", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"volume\": 1e300, \"name\": \"ann\"}") },
        { "lone surrogate escape", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"nick\": \"\\uD800\", \"name\": \"ann\"}") },
        { "repeated key, last one bad", Encoding.UTF8.GetBytes("{\"Coin\": 350, \"OpenTimes\": 3, \"name\": \"ann\", \"OpenTimes\": [3]}") },
        { "invalid UTF-8 in a string", [.. Encoding.UTF8.GetBytes("{\"Coin\": 350, \"nick\": \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\", \"name\": \"ann\"}")] },
    };

    [Theory]
    [MemberData(nameof(FilesWithOneBadKey))]
    public void OneBadKey_FallsBackAlone_TheOtherKeysAreKept_AndTheFileIsCopiedAside(string description, byte[] json)
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        File.WriteAllBytes(file, json);
        var log = new List<string>();

        var store = new PreferencesStore(dir.Path, log.Add);

        Assert.True(store.GetInt("Coin", 0) == 350, description);
        Assert.Equal("ann", store.GetString("name", null));
        Assert.Equal(["Coin", "name"], store.Keys);
        // The copy holds the original bytes, including the key that could not be read, so nothing
        // is lost when the file is rewritten.
        Assert.Equal(json, File.ReadAllBytes(dir.Combine(PreferencesStore.BadFileName)));
        Assert.Single(log);

        // The next flush writes what could be read; a restart then finds nothing wrong.
        store.Flush();
        log.Clear();
        var again = new PreferencesStore(dir.Path, log.Add);
        Assert.Equal(350, again.GetInt("Coin", 0));
        Assert.Empty(log);
        // Still the one copy from the first load; the clean restart added none.
        Assert.Single(DamagedFiles.List(dir.Path, PreferencesStore.FileName));
    }

    [Fact]
    public void DamagedCopies_AreNumbered_AndOnlyTheNewestFewAreKept()
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        // Makes two more damaged files than are kept. Each new store moves the current one aside,
        // so the next pass starts without a preferences file.
        for (int i = 1; i <= DamagedFiles.Kept + 2; i++)
        {
            File.WriteAllText(file, "broken " + i);
            _ = new PreferencesStore(dir.Path);
        }

        var kept = DamagedFiles.List(dir.Path, PreferencesStore.FileName);
        Assert.Equal(DamagedFiles.Kept, kept.Count);
        // The list runs from oldest to newest. The first two copies are gone, so it starts at
        // broken 3 and ends at broken Kept + 2.
        Assert.Equal(Enumerable.Range(3, DamagedFiles.Kept).Select(i => "broken " + i), kept.Select(File.ReadAllText));
    }

    [Fact]
    public void HandWrittenNumbersAndByteOrderMark_AreRead()
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        // b appears twice: it keeps its first place in the key order but takes the last value, 3.
        // 1e3 is a whole number written with an exponent and is read as the float 1000.
        byte[] json = Encoding.UTF8.GetBytes("{ \"a\": 1.5, \"b\": -2, \"c\": \"x\", \"d\": 1e3, \"b\": 3 }");
        // The three leading bytes are the UTF-8 byte order mark, which some editors add. It must
        // not count as damage, so no log line and no bad copy are expected.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. json]);
        var log = new List<string>();

        var store = new PreferencesStore(dir.Path, log.Add);

        Assert.Equal(["a", "b", "c", "d"], store.Keys);
        Assert.Equal(1.5f, store.GetFloat("a", 0f));
        Assert.Equal(3, store.GetInt("b", 0));
        Assert.Equal("x", store.GetString("c", null));
        Assert.Equal(1000f, store.GetFloat("d", 0f));
        Assert.Empty(log);
        Assert.False(File.Exists(dir.Combine(PreferencesStore.BadFileName)));
    }

    [Fact]
    public void Load_DeletesLeftoverTempFilesOnly()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine(PreferencesStore.FileName), "{\"a\": 1}");
        // A half-written temp file, as a killed flush would leave. It is deleted, not used, so a
        // is read from the real file.
        File.WriteAllText(dir.Combine(PreferencesStore.FileName + AtomicFile.TempMarker + "4242-0123abcd"), "{\"a\": ");
        File.WriteAllText(dir.Combine(PreferencesStore.FileName + AtomicFile.TempMarker + "x"), "");
        // Has the temp marker but belongs to another file's name, so loading preferences must
        // leave it alone.
        File.WriteAllText(dir.Combine("save.dat" + AtomicFile.TempMarker + "1-2"), "other file's temp");
        File.WriteAllText(dir.Combine("prefs.json.bak"), "user's copy");

        var store = new PreferencesStore(dir.Path);

        Assert.Equal(1, store.GetInt("a", 0));
        // Both preferences temp files are gone, whatever followed the marker; the other three
        // names remain.
        Assert.Equal(["prefs.json", "prefs.json.bak", "save.dat" + AtomicFile.TempMarker + "1-2"], dir.FileNames());
    }

    [Fact]
    public void FlushFailure_IsLoggedNotThrown_AndRetriedLater()
    {
        using var dir = new TempDirectory();
        string dataDir = dir.Combine("data");
        // A file where the data folder should be makes every write fail.
        File.WriteAllText(dataDir, "in the way");
        var log = new List<string>();
        var store = new PreferencesStore(dataDir, log.Add);
        store.SetInt("hiScore", 9);

        store.Flush();

        // One entry for construction and flush together. The failed flush must not lose the value,
        // which is still readable from memory.
        Assert.Single(log);
        Assert.Equal(9, store.GetInt("hiScore", 0));

        File.Delete(dataDir);
        // Nothing was set in between, so this writes only because the failed flush left its change
        // pending. It also has to create the data folder, as only the obstructing file was
        // removed.
        store.Flush();
        Assert.Single(log);
        Assert.Equal(9, new PreferencesStore(dataDir).GetInt("hiScore", 0));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void SetFloat_RefusesWhatJsonCannotHold(float value)
    {
        using var dir = new TempDirectory();
        var store = new PreferencesStore(dir.Path);

        // JSON has no number for NaN or the infinities, so the value is refused when set, before
        // it can reach a flush.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", value));
        // The check comes before the store is changed, so a refused value leaves no key behind.
        Assert.False(store.HasKey("volume"));
    }
}
