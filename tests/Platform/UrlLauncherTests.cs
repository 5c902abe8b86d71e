using System.Runtime.Versioning;
using Numbra.App.Window;
using Numbra.Tests.Text;

namespace Numbra.Tests.Platform;

/// <summary>Handing a link to the desktop's opener: one argument, no shell, and its answer.</summary>
// With the other tests that write scripts and start processes (see FontLocatorTests).
[Collection(ProcessTests.Name)]
[UnsupportedOSPlatform("windows")]
public sealed class UrlLauncherTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-opener-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public UrlLauncherTests() => Directory.CreateDirectory(_dir);

    /// <summary>A stand-in opener that writes each argument it got on a line and exits with <paramref name="exit"/>.</summary>
    private string Opener(int exit)
    {
        string path = Path.Combine(_dir, "opener-" + exit);
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{_dir}/args'\nexit {exit}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private Task<bool> Open(string url, string opener) =>
        UrlLauncher.Open(url, line => { lock (_log) _log.Add(line); }, opener).WaitAsync(TimeSpan.FromSeconds(20));

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)] // xdg-open: no browser found
    [InlineData(4, false)] // xdg-open: the browser failed
    public async Task The_link_goes_to_the_opener_as_one_argument_and_its_exit_code_says_whether_it_opened(int exit, bool opened)
    {
        const string url = "https://numbra.example/get?a=1&b='x' $(touch pwned)";
        Assert.Equal(opened, await Open(url, Opener(exit)));
        Assert.Equal([url], File.ReadAllLines(Path.Combine(_dir, "args")));
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
        Assert.Equal(!opened, _log.Any(l => l.Contains("could not open", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_opener_that_cannot_be_started_means_not_opened()
    {
        Assert.False(await Open("https://numbra.example/", Path.Combine(_dir, "missing")));
        Assert.Contains(_log, l => l.Contains("could not open", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=org.numbra.game")]
    public async Task Links_other_than_web_pages_never_reach_the_opener(string url)
    {
        Assert.False(await Open(url, Opener(0)));
        Assert.False(File.Exists(Path.Combine(_dir, "args")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
