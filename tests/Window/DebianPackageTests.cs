/*
 * Takes the package through one whole life on the real system: build, install, run, remove. The
 * steps are one test because each needs the result of the one before, and the package is taken off
 * in a finally block so that a failed check in between does not leave it installed. Package,
 * screenshot and player data share one temporary folder, which Dispose deletes. System commands go
 * through Run, while the game itself is started through NumbraProcess on the collection's X
 * display.
 */
using System.Diagnostics;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// The Debian package, as a player gets it: made by tools/package-deb.sh, passed by lintian,
/// installed with apt, started from the PATH, and removed again without the player's data.
/// It builds the native program, so it shares the native-build tests' turn.
/// </summary>
[Collection(FourthDisplayCollection.Name)]
public sealed class DebianPackageTests(DisplayServer display) : IDisposable
{
    /// <summary>
    /// Holds the sbin folders that package tools need and the /usr/bin the package installs to. As
    /// /usr/local/bin comes earlier, a numbra there would be found first and fail the path check.
    /// </summary>
    private const string SystemPath = "/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-deb-" + Guid.NewGuid().ToString("N"));

    [SystemInstallFact]
    public void The_package_installs_with_apt_starts_from_the_path_and_goes_leaving_the_players_data()
    {
        Directory.CreateDirectory(_dir);
        // Checked before the slow build, so a machine without lintian fails at once and with a
        // clear reason.
        Assert.True(DisplayServer.FindOnPath("lintian") is not null, "lintian is not installed, so the package would go unchecked");
        var made = Run("sh", [Checkout.File("tools", "package-deb.sh"), _dir], TimeSpan.FromMinutes(15));
        Assert.True(made.Code == 0, made.Output);
        string deb = Path.Combine(_dir, $"numbra_{Checkout.ReleaseVersion}_amd64.deb");
        Assert.True(File.Exists(deb), made.Output);
        // Lintian starts its error lines with "E: ", and (?m) lets ^ match at each line of the
        // output. Lines starting "W: " do not fail the test.
        Assert.DoesNotMatch(@"(?m)^E: ", made.Output);

        string data = Path.Combine(_dir, "player");
        // The path contains slashes, so apt takes it as a local file and not as a package name.
        // The lock option makes apt wait up to 300 seconds for another package run to finish
        // instead of failing at once.
        var install = Run("apt-get", ["install", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", deb], TimeSpan.FromMinutes(10));
        Assert.True(install.Code == 0, install.Output);
        try
        {

            Assert.Equal("/usr/bin/numbra", Run("sh", ["-c", "command -v numbra"], TimeSpan.FromSeconds(10)).Output.Trim());
            var version = Run("numbra", ["--version"], TimeSpan.FromSeconds(30));
            // The whole output is compared, line end included, so any extra text captured with the
            // version fails.
            Assert.Equal((0, $"numbra {Checkout.ReleaseVersion}\n"), (version.Code, version.Output));
            // The menu entry starts what the PATH finds, with the icon the theme now has.
            var entry = File.ReadAllLines("/usr/share/applications/numbra.desktop");
            Assert.Contains("Exec=numbra", entry);
            Assert.Contains("Icon=numbra", entry);
            foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
                Assert.True(File.Exists($"/usr/share/icons/hicolor/{size}x{size}/apps/numbra.png"), $"no {size}-pixel icon");

            string shot = Path.Combine(_dir, "installed.png");
            // The game's PATH is the system one alone, without the entries the test process
            // inherited. The data folder is named explicitly because its contents are checked
            // after the removal.
            var started = NumbraProcess.Run(["--data-dir", data, "--mute", "--screenshot", shot, "--after", "3", "--quit-after", "4"],
                TimeSpan.FromSeconds(90), display.Env(("PATH", SystemPath)), "numbra");
            Assert.True(started.ExitCode == 0, $"exit code {started.ExitCode}\n{started.StandardError}");
            var picture = PngImage.Read(shot);
            // A window of one flat colour has one distinct colour and no deviation in luminance,
            // so it fails both limits.
            Assert.True(picture.DistinctColours() > 16 && picture.LuminanceDeviation() > 10,
                $"the installed game drew a blank window ({picture.DistinctColours()} colours)");
        }
        finally
        {
            var remove = Run("apt-get", ["remove", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", "numbra"], TimeSpan.FromMinutes(5));
            Assert.True(remove.Code == 0, remove.Output);
        }
        Assert.False(File.Exists("/usr/bin/numbra"));
        Assert.False(Directory.Exists("/usr/lib/numbra"));
        // The file exists only if the run above wrote it, so this also shows that the installed
        // game used the folder it was given.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "removing the game took the player's preferences");
    }

    /// <summary>
    /// The system folders come before the inherited PATH, so installed programs win over others of
    /// the same name. The noninteractive front end keeps package scripts from waiting for an answer
    /// until the time limit.
    /// </summary>
    private static (int Code, string Output) Run(string program, string[] args, TimeSpan limit) =>
        Numbra.Tests.Application.ChildProgram.Run(program, args, limit, new Dictionary<string, string?>
        {
            ["PATH"] = SystemPath + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["DEBIAN_FRONTEND"] = "noninteractive",
        });

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never made is passed
        // over too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
