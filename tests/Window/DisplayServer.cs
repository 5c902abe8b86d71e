using System.Diagnostics;

namespace Numbra.Tests.Window;

/// <summary>
/// An X display for window tests: a private Xvfb (1280 × 1400, 24-bit) when Xvfb is
/// installed, else the session's own DISPLAY. Xvfb picks a free display number itself and
/// reports it on a pipe once it accepts clients (-displayfd), so there is no guessing or polling.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayServer()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is not null)
        {
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(a);
            _xvfb = Process.Start(start)!;
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            var line = _xvfb.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n))
            {
                Display = ":" + n;
                OwnsServer = true;
                return;
            }
            Problem = "Xvfb did not report a display within 20 s";
            Stop();
            return;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            Display = display;
            return;
        }
        Problem = "no X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
    }

    /// <summary>The display to run windows on, or null (see <see cref="Problem"/>).</summary>
    public string? Display { get; }

    public string? Problem { get; }

    /// <summary>True when the display is the private Xvfb, whose screen size is known.</summary>
    public bool OwnsServer { get; }

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The display to use; fails the test when none could be had (the attributes skip earlier where allowed).</summary>
    public string RequireDisplay() => Display ?? throw new InvalidOperationException($"no display for window tests: {Problem}");

    /// <summary>The environment of a game run on this display (never a Wayland one), with <paramref name="more"/> set too.</summary>
    public Dictionary<string, string?> Env(params (string Name, string? Value)[] more)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = RequireDisplay(), ["WAYLAND_DISPLAY"] = null };
        foreach (var (name, value) in more) env[name] = value;
        return env;
    }

    /// <summary>Runs xdotool on this display; its output.</summary>
    public string Xdotool(IEnumerable<string> args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = RequireDisplay();
        using var p = System.Diagnostics.Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The id of the game's first visible window, once it shows; fails the test if the game ends first.</summary>
    public string WindowOf(System.Diagnostics.Process game, Func<string> stderr, TimeSpan limit)
    {
        string window = "";
        WaitFor(() => (window = Xdotool(["search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Trim()).Length > 0
            || game.HasExited, "the game's window", limit);
        Assert.False(game.HasExited, $"the game ended early\nstderr:\n{stderr()}");
        return window.Split('\n')[0];
    }

    /// <summary>Polls <paramref name="condition"/> in real time; fails the test after <paramref name="limit"/>.</summary>
    public static void WaitFor(Func<bool> condition, string what, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting for {what}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (FindOnPath("Xvfb") is not null || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return null;
        return "no X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private void Stop()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Stop();
        _xvfb?.Dispose();
    }
}

// Window tests on one display run one after another (they share its focus and its pointer);
// each collection has a display of its own, so the collections run side by side.
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "X display";
}

[CollectionDefinition(Name)]
public sealed class SecondDisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "X display 2";
}

[CollectionDefinition(Name)]
public sealed class ThirdDisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "X display 3";
}

[CollectionDefinition(Name)]
public sealed class FourthDisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "X display 4";
}
