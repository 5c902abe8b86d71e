/*
 * Starts the game as a child process without a display and checks its exit code, its output and
 * what is on disk afterwards. Tests build an environment with NoDisplay, pass it to
 * NumbraProcess.Run and hand the result to Refusal, which returns the one error line for the test
 * to compare; only the --help run skips that last step. Every test works in a TempDirectory of its
 * own, so an exact look at the folder shows whether a refused start left anything behind.
 */
using Numbra.App.Gallery;
using Numbra.Engine.Storage;
using Numbra.Tests.Storage;
using Numbra.Tests.Text;

namespace Numbra.Tests.Application;

/// <summary>
/// What a start settles before any window opens: which data folder, whether another game holds
/// it, and whether the files it was told to write may be written. Each refusal is one line and
/// exit code 1; none of these runs has a display, so getting past them shows as "Could not open a window".
/// </summary>
public sealed class StartFolderTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The extra pairs are applied after the two display entries, so a caller can add HOME or
    /// XDG_DATA_HOME and would also override a display entry of the same name.
    /// </summary>
    private static Dictionary<string, string?> NoDisplay(params (string, string?)[] more)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    /// <summary>
    /// Trimming happens before empty entries are dropped, so carriage returns and blank lines do
    /// not count: "a\r\n\r\n" gives just "a".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Assert.Single both checks and returns the line, so a refusal that spreads over two lines, or
    /// adds a stack trace, fails here before the caller compares any wording.
    /// </summary>
    private static string Refusal(NumbraProcess.Result run)
    {
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.StandardOutput);
        return Assert.Single(Lines(run.StandardError));
    }

    [UnixFact]
    public void A_second_start_on_a_folder_in_use_says_so_in_one_line_and_touches_nothing_there()
    {
        using var dir = new TempDirectory();
        // The test process itself holds the lock, which is why the message expected below carries
        // this process's own id.
        Assert.Equal(LockResult.Taken, FolderLock.TryTake(dir.Path, out var held, out _));
        // Keeps the lock until the method ends. Using locals are disposed in reverse order, so it
        // is let go before the TempDirectory is.
        using var game = held;

        var line = Refusal(NumbraProcess.Run(["--data-dir", dir.Path, "--quit-after", "0"], Limit, NoDisplay()));

        Assert.Equal($"numbra: The data folder {dir.Path} is in use by another Numbra (process {Environment.ProcessId}); "
            + "close it first, or give this one another --data-dir", line);
        // The single lock file is the one this test made; the refused start must add nothing
        // beside it.
        Assert.Equal([FolderLock.FileName], dir.FileNames());
        // Asking for help has to succeed even while the folder is held, so it must not depend on
        // taking the lock.
        Assert.Equal(0, NumbraProcess.Run(["--data-dir", dir.Path, "--help"], Limit, NoDisplay()).ExitCode);
    }

    [UnixFact]
    public void A_free_folder_is_taken_and_let_go_when_the_start_fails_later()
    {
        using var dir = new TempDirectory();

        var run = NumbraProcess.Run(["--data-dir", dir.Path, "--quit-after", "0"], Limit, NoDisplay());

        Assert.Contains("Could not open a window", Refusal(run));
        // The lock file stays on disk after the child has ended, so its presence alone does not
        // mean the folder is in use. Taking the lock on the next line is what proves it was let
        // go.
        Assert.Contains(FolderLock.FileName, dir.FileNames());
        Assert.Equal(LockResult.Taken, FolderLock.TryTake(dir.Path, out var after, out _));
        after!.Dispose();
    }

    [Fact]
    public void A_data_folder_whose_parent_is_missing_is_not_made()
    {
        using var dir = new TempDirectory();
        // Two levels are missing here, and the message has to name the parent, "typo", as the one
        // that does not exist.
        string data = dir.Combine("typo", "numbra");

        var line = Refusal(NumbraProcess.Run(["--data-dir", data, "--quit-after", "0"], Limit, NoDisplay()));

        Assert.Equal($"numbra: Cannot use the data folder {data}: {dir.Combine("typo")} does not exist", line);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    public static TheoryData<string, string, string> Defaults => new()
    {
        // XDG_DATA_HOME (under the temporary folder), HOME (likewise), where the data folder goes.
        { "xdg", "home", "xdg/numbra" },
        { "", "home", "home/.local/share/numbra" },
        { "relative", "home", "home/.local/share/numbra" },
        { "missing", "home", "home/.local/share/numbra" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Without_a_data_dir_the_folder_goes_under_the_first_existing_base(string xdg, string home, string expected)
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.Combine("xdg"));
        Directory.CreateDirectory(dir.Combine("home"));
        // "relative" becomes the bare value "xdg". Since the child's working directory is the
        // temporary folder, that names a folder that exists, so only its being relative can rule
        // it out. "missing" becomes a full path to a folder nobody created.
        string? xdgValue = xdg switch { "" => null, "relative" => "xdg", _ => dir.Combine(xdg) };

        var run = NumbraProcess.Run(["--quit-after", "0"], Limit, NoDisplay(("XDG_DATA_HOME", xdgValue), ("HOME", dir.Combine(home))),
            workingDirectory: dir.Path);

        Assert.Contains("Could not open a window", Refusal(run));
        // The lock file marks the folder the start chose. For the fallback rows home begins empty,
        // so the start must also create .local and share on the way, unlike a --data-dir, whose
        // parent has to exist.
        Assert.True(File.Exists(Path.Combine(dir.Combine(expected), FolderLock.FileName)), $"no data folder at {expected}");
        Assert.False(Directory.Exists(dir.Combine("missing")));
    }

    [RootFact]
    public void With_no_home_anywhere_the_game_refuses_to_start_and_names_data_dir()
    {
        using var dir = new TempDirectory();
        // 0x1FF is octal 777, which lets the unknown user write here. Without it the empty folder
        // checked at the end could merely mean that writing was not permitted. SetUnixFileMode
        // throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1FF);
        string home = dir.Combine("gone");
        // A user the user database does not know: there is no home to fall back on.
        var run = NumbraProcess.Run(["--reuid=54321", "--regid=54321", "--clear-groups", NumbraProcess.DotnetHost, NumbraProcess.Dll, "--quit-after", "0"],
            Limit, NoDisplay(("HOME", home), ("XDG_DATA_HOME", null)), program: RootFactAttribute.SetPriv, workingDirectory: dir.Path);

        var line = Refusal(run);
        // Only the start, the HOME reason and the closing advice are pinned down, which leaves
        // room for other reasons in between.
        Assert.StartsWith("numbra: There is no folder for the game's data: ", line);
        Assert.Contains($"HOME ({home}) is not an existing folder", line);
        Assert.EndsWith("give one with --data-dir DIR", line);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    public static TheoryData<string, string> Planted => PlantedTargets.Kinds;

    [UnixTheory]
    [MemberData(nameof(Planted))]
    public void A_screenshot_target_that_is_not_a_new_or_regular_file_is_refused_before_the_window(string kind, string why)
    {
        using var dir = new TempDirectory();
        string shot = PlantedTargets.Plant(kind, dir, "shot.png");
        // The description taken before the run is compared with one taken after it, so a target
        // that was replaced, or changed in a way Describe shows, fails even when the message is
        // right.
        string before = PlantedTargets.Describe(shot);

        var line = Refusal(NumbraProcess.Run(["--data-dir", dir.Combine("data"), "--screenshot", shot, "--after", "1", "--quit-after", "2"], Limit, NoDisplay()));

        Assert.StartsWith($"numbra: Will not write the screenshot to {shot}: ", line);
        Assert.Contains(why, line);
        Assert.Equal(before, PlantedTargets.Describe(shot));
    }

    [Theory]
    [InlineData("missing folder")]
    [InlineData("data folder")]
    public void A_screenshot_into_a_missing_folder_or_the_data_folder_is_refused_before_the_window(string where)
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        Directory.CreateDirectory(data);
        string shot = where == "data folder" ? Path.Combine(data, "screenshot.png") : dir.Combine("shots", "shot.png");

        var line = Refusal(NumbraProcess.Run(["--data-dir", data, "--screenshot", shot, "--after", "1", "--quit-after", "2"], Limit, NoDisplay()));

        Assert.Contains(where == "data folder" ? "is in the game's data folder" : "does not exist", line);
        // A start that takes a data folder leaves its lock file there, as the free-folder test
        // shows. An empty folder therefore means the screenshot path was refused before the lock
        // was taken.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.False(Directory.Exists(dir.Combine("shots")));
    }

    [Fact]
    public void A_gallery_folder_whose_parent_is_missing_is_not_made()
    {
        using var dir = new TempDirectory();
        string gallery = dir.Combine("no", "gallery");

        var line = Refusal(NumbraProcess.Run(["--gallery", gallery], Limit, NoDisplay()));

        Assert.Contains("does not exist", line);
        Assert.False(Directory.Exists(dir.Combine("no")));
    }

    [UnixFact]
    public void A_gallery_picture_name_taken_by_a_pipe_stops_the_gallery_before_the_window()
    {
        using var dir = new TempDirectory();
        // The pipe sits under a name of the last screen in the list. A gallery that checked each
        // name only when it came to write it would already have saved earlier pictures, which the
        // final check on the folder would reveal.
        string picture = dir.Combine($"{GalleryScreens.All[^1].Name}-zh.png");
        // 0x1B6 is octal 666, read and write for everyone, less whatever the umask removes.
        Assert.Equal(0, SpecialFiles.MkFifo(picture, 0x1B6));

        var line = Refusal(NumbraProcess.Run(["--gallery", dir.Path], Limit, NoDisplay()));

        Assert.Equal($"numbra: Will not write the gallery picture {picture}: it is a named pipe, not a regular file", line);
        Assert.Equal([Path.GetFileName(picture)], dir.FileNames());
    }
}
