using System.Diagnostics;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// ./numbra ships the game as a native program (no JIT), where nothing may lean on reflection
/// the compiler cannot see. It must play as the .NET program does.
/// </summary>
[Collection(FourthDisplayCollection.Name)]
public sealed class NativeBuildTests : IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-native-" + Guid.NewGuid().ToString("N"));

    public NativeBuildTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    [WindowFact(Tool = "cc")]
    public void The_native_program_plays_a_level_and_draws_it_as_the_dotnet_program_does()
    {
        string program = Publish(Path.Combine(_dir, "native"));
        string[] args = ["--play", "time", "--seed", "5", "--mute", "--window", "540x960", "--after", "5.5", "--quit-after", "6"];
        var env = _display.Env();

        string nativeShot = Path.Combine(_dir, "native.png");
        var native = NumbraProcess.Run([.. args, "--data-dir", Path.Combine(_dir, "native-data"), "--screenshot", nativeShot], TimeSpan.FromSeconds(60), env, program);
        Assert.True(native.ExitCode == 0, $"exit code {native.ExitCode}\n{native.StandardError}");
        string dotnetShot = Path.Combine(_dir, "dotnet.png");
        var dotnet = NumbraProcess.Run([.. args, "--data-dir", Path.Combine(_dir, "dotnet-data"), "--screenshot", dotnetShot], TimeSpan.FromSeconds(60), env);
        Assert.True(dotnet.ExitCode == 0, $"exit code {dotnet.ExitCode}\n{dotnet.StandardError}");

        // The keypad and what frames it stand still in a level; above them the clock runs.
        var a = PngImage.Read(nativeShot);
        var b = PngImage.Read(dotnetShot);
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differing = 0;
        var keypad = new HashSet<uint>();
        for (int y = a.Height * 11 / 20; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                keypad.Add(a.Pixel(x, y));
                if (a.Pixel(x, y) != b.Pixel(x, y)) differing++;
            }
        // The launch cover is one colour there; the keypad has keys, digits and shadows.
        Assert.True(keypad.Count > 16, $"{keypad.Count} colours where the keypad should be: the level is not showing");
        Assert.True(differing == 0, $"{differing} pixels of the keypad differ");
        // The level reached the save files as it does in the .NET program.
        Assert.Equal(
            Directory.GetFiles(Path.Combine(_dir, "dotnet-data")).Select(Path.GetFileName).Order(),
            Directory.GetFiles(Path.Combine(_dir, "native-data")).Select(Path.GetFileName).Order());
    }

    // What runs from start to home comes first in the program, so a player at home has touched few of its pages.
    [WindowFact(Tool = "cc")]
    public void The_native_program_lays_out_the_methods_listed_to_run_at_home_first()
    {
        string program = Publish(Path.Combine(_dir, "native"));
        var listed = File.ReadLines(Checkout.File("app", "native-order.txt")).ToHashSet(StringComparer.Ordinal);
        var methods = ManagedMethods(program);
        var first = methods.Where(m => listed.Contains(m.Name)).ToList();
        Assert.True(first.Count > 1000, $"{first.Count} of the listed methods are in the program");

        // The listed methods fill the front of the managed code (a few the runtime places itself lie elsewhere).
        long start = methods[0].Address;
        long front = first.Sum(m => m.Size) * 11 / 10;
        int inFront = first.Count(m => m.Address - start < front);
        Assert.True(inFront >= first.Count * 95 / 100, $"{inFront} of {first.Count} listed methods lie in the first {front / 1024} KiB");
    }

    private static List<(long Address, long Size, string Name)> ManagedMethods(string program)
    {
        string Run(string tool, params string[] args)
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        // The managed code's section, then the methods in it from the symbols beside the program.
        var section = Run("readelf", "-SW", program).Split('\n').Single(l => l.Contains(" __managedcode ", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int at = Array.IndexOf(section, "__managedcode");
        long lo = Convert.ToInt64(section[at + 2], 16), size = Convert.ToInt64(section[at + 4], 16);
        return Run("nm", "-S", program + ".dbg").Split('\n')
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length == 4 && f[2] is "t" or "T")
            .Select(f => (Address: Convert.ToInt64(f[0], 16), Size: Convert.ToInt64(f[1], 16), Name: f[3]))
            .Where(m => m.Address >= lo && m.Address < lo + size)
            .OrderBy(m => m.Address).ToList();
    }

    private static string Publish(string output)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Checkout.File("app"), "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", output, "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(10)), "the native build took over 10 minutes");
        Assert.True(p.ExitCode == 0, $"the native build failed:\n{stdout.Result}\n{stderr.Result}");
        return Path.Combine(output, "numbra");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
