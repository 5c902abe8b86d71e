/*
 * Runs OutputFile.Check and OutputFile.Write against real files in temporary folders. Check
 * reports through its out values whether a path replaces something and what is wrong with it;
 * Write returns true when it replaced a file, false when it made one, and throws IOException on a
 * refusal. The second argument is the data folder to keep out of, or null for none. Refusal tests
 * record the state of the disk first, make the call, then compare.
 */
using System.Text;
using Numbra.Engine.Storage;
using Numbra.Tests.Text;

namespace Numbra.Tests.Storage;

/// <summary>
/// A file the player names for a command to write: a new or a regular file is written whole;
/// anything else, anything in the data folder and anything in a missing folder is refused and
/// left exactly as it was.
/// </summary>
public sealed class OutputFileTests
{
    private static readonly byte[] Ours = Encoding.UTF8.GetBytes("ours\n");

    public static TheoryData<string, string> Planted => PlantedTargets.Kinds;

    [UnixTheory]
    [MemberData(nameof(Planted))]
    public void What_is_not_a_new_or_a_regular_file_is_refused_and_left_as_it_was(string kind, string why)
    {
        using var dir = new TempDirectory();
        string path = PlantedTargets.Plant(kind, dir, "out.csv");
        // Taken before Check as well as Write, so a change made by either would show in the last
        // comparison.
        string before = PlantedTargets.Describe(path);

        Assert.False(OutputFile.Check(path, null, out _, out var problem));
        Assert.Contains(why, problem);
        // Opening a pipe for writing can block until a reader turns up, hence the time limit. The
        // exception is recorded inside it and comes back as a value.
        var refused = SpecialFiles.WithinSeconds(10, () => Record.Exception(() => OutputFile.Write(path, null, Ours)));

        Assert.IsType<IOException>(refused);
        Assert.Contains(why, refused.Message);
        Assert.Equal(before, PlantedTargets.Describe(path));
    }

    [Fact]
    public void A_new_file_is_made_and_a_regular_one_replaced_whole_and_each_says_which()
    {
        using var dir = new TempDirectory();
        string path = dir.Combine("out.csv");

        Assert.False(OutputFile.Write(path, null, Ours));
        // 32 bytes against the 5 of Ours: overwriting without truncating would leave 27 old bytes
        // at the end.
        File.WriteAllText(path, "an older and much longer export\n");
        Assert.True(OutputFile.Check(path, null, out bool replaces, out _) && replaces);
        Assert.True(OutputFile.Write(path, null, Ours));

        Assert.Equal("ours\n", File.ReadAllText(path));
        Assert.Equal(["out.csv"], dir.FileNames());
    }

    [Fact]
    public void Replacing_a_hard_link_to_a_data_file_leaves_the_data_file_whole()
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        File.WriteAllText(data.Combine("history.db"), "the history");
        // Both names now share one file on disk, so writing in place through h.csv would change
        // history.db too. link returns 0 on success.
        Assert.Equal(0, Link(data.Combine("history.db"), outside.Combine("h.csv")));

        Assert.True(OutputFile.Write(outside.Combine("h.csv"), data.Path, Ours));

        Assert.Equal("the history", File.ReadAllText(data.Combine("history.db")));
        Assert.Equal("ours\n", File.ReadAllText(outside.Combine("h.csv")));
    }

    public static TheoryData<string> InTheDataFolder => new() { "history.db", "prefs.json", "new.csv", "crashes/new.csv", "crashes/../x.csv", "via-link/new.csv" };

    [UnixTheory]
    [MemberData(nameof(InTheDataFolder))]
    public void Nothing_in_the_data_folder_is_written_even_through_a_link_to_it(string name)
    {
        using var root = new TempDirectory();
        string data = root.Combine("data");
        // crashes has to exist, or crashes/new.csv could be refused for its missing folder
        // instead.
        Directory.CreateDirectory(Path.Combine(data, "crashes"));
        File.WriteAllText(Path.Combine(data, "history.db"), "the history");
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        // The text of this path does not lie under data; only following outside-link shows that it
        // ends there.
        string path = name.StartsWith("via-link") ? root.Combine("outside-link", "new.csv") : Path.Combine(data, name);
        if (name.StartsWith("via-link")) Directory.CreateSymbolicLink(root.Combine("outside-link"), data);
        var before = Snapshot(data);

        var refused = Record.Exception(() => OutputFile.Write(path, data, Ours));

        Assert.IsType<IOException>(refused);
        Assert.Contains("data folder", refused.Message);
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void A_missing_folder_is_never_made()
    {
        using var dir = new TempDirectory();
        string path = dir.Combine("no", "such", "out.csv");

        var refused = Record.Exception(() => OutputFile.Write(path, null, Ours));

        Assert.IsType<IOException>(refused);
        Assert.Contains($"the folder {dir.Combine("no", "such")} does not exist", refused.Message);
        // Checks the outer of the two missing folders, which a recursive create would have made
        // first.
        Assert.False(Directory.Exists(dir.Combine("no")));
    }

    [Fact]
    public void A_name_ending_in_a_slash_names_a_folder_and_is_refused()
    {
        using var dir = new TempDirectory();
        Assert.False(OutputFile.Check(dir.Combine("out.csv") + "/", null, out _, out var problem));
        Assert.Contains("names a folder", problem);
        Assert.Empty(dir.FileNames());
    }

    /// <summary>
    /// Lists folders by path and files with their content, sorted so that two snapshots compare as
    /// text. Setting AttributesToSkip replaces the default, which passes over hidden entries, so a
    /// dot-named leftover shows as well.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.GetFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .Order().Select(p => File.Exists(p) ? p + "=" + File.ReadAllText(p) : p));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string created);
}
