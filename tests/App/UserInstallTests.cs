using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Numbra.Tests.Window;

namespace Numbra.Tests.Application;

/// <summary>
/// ./numbra install puts the game in the player's menu and on their PATH; ./numbra uninstall
/// takes away exactly that. It builds as ./numbra does, so it shares the native-build tests' turn.
/// </summary>
[Collection(FourthDisplayCollection.Name)]
public sealed class UserInstallTests : IDisposable
{
    private static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private readonly string _root = Path.Combine(Path.GetTempPath(), "numbra-install-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("home", null)]
    // Blanks, quotes, a dollar, a backslash and a per cent sign must reach the launcher and the menu entry intact.
    [InlineData("my \"home\" it's $HOME \\ 100%", "data `here`")]
    public void Install_gives_a_menu_entry_icons_and_a_launcher_and_uninstall_leaves_only_what_was_there(string homeName, string? dataHome)
    {
        // The build, as ./numbra makes it for its player (their own NuGet cache and all).
        var built = Launcher(["--version"], new Dictionary<string, string?>(), TimeSpan.FromMinutes(10));
        Assert.True(built.Code == 0, built.Output);
        Assert.EndsWith($"numbra {Checkout.ReleaseVersion}\n", built.Output);

        string home = Path.Combine(_root, homeName);
        string data = dataHome is null ? Path.Combine(home, ".local", "share") : Path.Combine(_root, dataHome);
        // The player's data, and things of theirs beside where install puts its own.
        Write(Path.Combine(data, "numbra", "prefs.json"), "{\"language\":\"zh\"}");
        Write(Path.Combine(data, "applications", "other.desktop"), "[Desktop Entry]\n");
        Write(Path.Combine(home, ".local", "bin", "other-tool"), "#!/bin/sh\n");
        var before = Snapshot();
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome is null ? null : data };

        // A second install replaces the first.
        for (int i = 0; i < 2; i++)
        {
            var install = Launcher(["install"], env, TimeSpan.FromMinutes(2));
            Assert.True(install.Code == 0, install.Output);
        }

        string entry = Path.Combine(data, "applications", "numbra.desktop");
        var keys = File.ReadAllLines(entry).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("numbra", keys["Icon"]);
        string program = ExecProgram(keys["Exec"]);
        Assert.Equal(Path.Combine(home, ".local", "bin", "numbra"), program);
        var started = Run(program, ["--version"], env, TimeSpan.FromSeconds(60));
        Assert.Equal((0, $"numbra {Checkout.ReleaseVersion}\n"), (started.Code, started.Output));
        foreach (int size in ThemeSizes)
        {
            var icon = PngImage.Read(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "numbra.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        if (DisplayServer.OnCi || DisplayServer.FindOnPath("desktop-file-validate") is not null)
        {
            var valid = Run("desktop-file-validate", [entry], env, TimeSpan.FromSeconds(30));
            Assert.True(valid.Code == 0 && !valid.Output.Contains("error:"), valid.Output);
        }

        // The player gets the program, not the build's debug files.
        var app = Path.Combine(data, "numbra-app");
        Assert.DoesNotContain(Directory.EnumerateFiles(app, "*", SearchOption.AllDirectories), f => f.EndsWith(".dbg") || f.EndsWith(".pdb"));

        var uninstall = Launcher(["uninstall"], env, TimeSpan.FromMinutes(1));
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Install_does_not_overwrite_a_launcher_of_someone_else_and_takes_back_what_it_had_placed()
    {
        var built = Launcher(["--version"], new Dictionary<string, string?>(), TimeSpan.FromMinutes(10));
        Assert.True(built.Code == 0, built.Output);
        string home = Path.Combine(_root, "home");
        // The launcher is placed after the program and the icons: those must go again.
        Write(Path.Combine(home, ".local", "bin", "numbra"), "#!/bin/sh\necho another numbra\n");
        var before = Snapshot();

        var install = Launcher(["install"], new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null }, TimeSpan.FromMinutes(2));
        Assert.NotEqual(0, install.Code);
        Assert.Contains("numbra: " + Path.Combine(home, ".local", "bin", "numbra") + " is there already", install.Output);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>The program an Exec line starts: its first word, unescaped as the desktop entry rules say.</summary>
    private static string ExecProgram(string exec)
    {
        var value = new StringBuilder();
        for (int i = 0; i < exec.Length; i++)
            value.Append(exec[i] == '\\' && i + 1 < exec.Length ? exec[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c } : exec[i]);
        string line = value.ToString();
        var word = new StringBuilder();
        if (line.StartsWith('"'))
        {
            for (int i = 1; i < line.Length && line[i] != '"'; i++)
                word.Append(line[i] == '\\' ? line[++i] : line[i]);
        }
        else
        {
            word.Append(line.Split(' ')[0]);
        }
        return word.ToString().Replace("%%", "%");
    }

    /// <summary>Every folder and file under the test's root, with a digest of each file's bytes.</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(_root, path)] = Directory.Exists(path) ? "folder" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
        return all;
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static (int Code, string Output) Launcher(string[] args, Dictionary<string, string?> env, TimeSpan limit) =>
        Run("sh", [Checkout.File("numbra"), .. args], env, limit);

    private static (int Code, string Output) Run(string program, string[] args, Dictionary<string, string?> env, TimeSpan limit) =>
        ChildProgram.Run(program, args, limit, env);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
