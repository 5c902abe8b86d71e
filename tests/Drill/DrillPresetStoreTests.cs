/*
 * Checks that drill presets survive being written to disk and read back, and that bad names and
 * damaged files do limited harm. xUnit builds a new instance for each test case, so each works in
 * its own temporary directory with its own log, and Dispose deletes the directory afterwards. Load
 * opens the store afresh from that directory, so calling it a second time plays the part of the
 * next start. The log collects what the store reports while loading, which lets a test tell a
 * clean read from a repaired one.
 */
using Numbra.Engine.Storage;
using Numbra.Game.Rules;

namespace Numbra.Tests.Drill;

/// <summary>The player's drill presets in drills.json: kept across starts, and a damaged file loses none of the rest.</summary>
public sealed class DrillPresetStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("numbra-drills-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, DrillPresetStore.FileName);

    private DrillPresetStore Load() => DrillPresetStore.Load(_dir, _log.Add);

    /// <summary>
    /// Parse gives null for a line it can't read; throwing here makes a mistyped drill in a test
    /// fail at once with the parser's own message.
    /// </summary>
    private static DrillPreset Preset(string name, string line) => new(name, DrillLine.Parse(line, out var e) ?? throw new ArgumentException(e));

    [Fact]
    public void Presets_saved_are_there_at_the_next_start_after_the_shipped_ones()
    {
        var store = Load();
        Assert.True(store.Save(Preset("Sevens", "mul=1-12;fixed=7;count=20"), out _));
        Assert.True(store.Save(Preset("Big sums", "add=100-999,100-999;time=60"), out _));
        // Saving under a name already in use replaces that preset where it stands: Sevens now has
        // count=50 but still comes before Big sums.
        Assert.True(store.Save(Preset("Sevens", "mul=1-12;fixed=7;count=50"), out _));

        var again = Load();
        Assert.Equal(new[] { "Sprint 120 s", "Times tables", "Two-digit sums", "Sevens", "Big sums" }, again.All.Select(p => p.Name));
        Assert.Equal("mul=1-12;fixed=7;count=50", again.Find("Sevens")!.Line);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("Times tables")]
    [InlineData("")]
    [InlineData(" padded")]
    [InlineData("a=b")]
    [InlineData("=cmd")]
    [InlineData("+1+1")]
    [InlineData("@sum")]
    [InlineData("this name is far too long to fit")]
    public void A_shipped_name_or_a_bad_name_is_refused(string name)
    {
        var store = Load();
        // The drill line is valid, so the refusal can only come from the name.
        Assert.False(store.Save(Preset(name, "add=1-9,1-9;count=10"), out var problem));
        Assert.NotEmpty(problem);
        Assert.Empty(store.Own);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_damaged_entry_is_dropped_the_others_kept_and_the_file_as_it_was_set_beside()
    {
        // Two entries are bad in different ways: a range running from 12 down to 1, and a name
        // that is a number instead of a string.
        const string text = """
            {"presets": [
              {"name": "Sevens", "drill": "mul=1-12;fixed=7;count=20"},
              {"name": "Broken", "drill": "mul=12-1;count=20"},
              {"name": 5, "drill": "add=1-9,1-9;count=10"},
              {"name": "Sums", "drill": "add=1-9,1-9;count=10"}
            ]}
            """;
        File.WriteAllText(FilePath, text);
        // A look before the game starts finds the good ones and changes nothing.
        Assert.NotNull(DrillPresetStore.Peek(_dir).Find("Sums"));
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.Empty(DamagedFiles.List(_dir, DrillPresetStore.FileName));
        var store = Load();
        Assert.Equal(new[] { "Sevens", "Sums" }, store.Own.Select(p => p.Name));
        Assert.Equal(text, File.ReadAllText(Path.Combine(_dir, DamagedFiles.FirstName(DrillPresetStore.FileName))));
        // Two entries were dropped, yet the load logs one message, not one for each.
        Assert.Single(_log);
        // The file now holds what could be read, and a second start reads it cleanly.
        Assert.Equal(new[] { "Sevens", "Sums" }, Load().Own.Select(p => p.Name));
        Assert.Single(_log);
    }

    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"presets\": 7}")]
    public void A_file_that_is_no_preset_list_is_kept_beside_and_the_shipped_presets_and_new_saves_still_work(string text)
    {
        File.WriteAllText(FilePath, text);
        var store = Load();
        // Nothing could be read, so the list is exactly the shipped presets.
        Assert.Equal(DrillPreset.Shipped, store.All);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_dir, DamagedFiles.FirstName(DrillPresetStore.FileName))));
        Assert.True(store.Save(Preset("Sums", "add=1-9,1-9;count=10"), out _));
        Assert.Equal("Sums", Load().Own.Single().Name);
    }
}
