using Numbra.App;
using Numbra.App.Window;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>The task bar shows the game's own icon: the window carries it, at several sizes, and names the menu entry's class.</summary>
[Collection(ThirdDisplayCollection.Name)]
public sealed class WindowIconTests(DisplayServer display) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-icon-" + Guid.NewGuid().ToString("N"));

    [WindowFact(Tool = "xprop")]
    public void The_window_carries_the_icon_the_desktop_files_get_at_every_size_it_offers()
    {
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", _dir, "--mute", "--quit-after", "60"], display.Env()),
            out _, out var stderr);
        try
        {
            string window = display.WindowOf(process, () => stderr.ToString(), TimeSpan.FromSeconds(60));

            // The property is a run of icons: width, height, then one ARGB word per pixel.
            var words = XpropCardinals(window, "_NET_WM_ICON");
            var sizes = new List<int>();
            for (int at = 0; at < words.Count;)
            {
                int w = (int)words[at], h = (int)words[at + 1];
                Assert.Equal(w, h);
                var expected = AppIcon.Rgba(w);
                for (int p = 0; p < w * h; p++)
                {
                    uint argb = words[at + 2 + p];
                    var got = ((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));
                    var want = (expected[p * 4], expected[p * 4 + 1], expected[p * 4 + 2], expected[p * 4 + 3]);
                    Assert.True(got == want, $"pixel {p % w},{p / w} of the {w}-pixel icon is {got}, not {want}");
                }
                sizes.Add(w);
                at += 2 + w * h;
            }
            Assert.Equal(WindowIcon.Sizes, sizes.Order());

            // The task bar ties the window to the menu entry (and its icon) by the window's class.
            string wmClass = Xprop(window, "WM_CLASS");
            string entryClass = File.ReadAllLines(Checkout.File("desktop", "numbra.desktop")).Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
            Assert.Contains($", \"{entryClass}\"", wmClass);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>What xprop says of the window's properties, or nothing while it cannot say.</summary>
    private string Xprop(string window, params string[] query)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["-id", window, .. query]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.RequireDisplay();
        using var p = System.Diagnostics.Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output : "";
    }

    private List<uint> XpropCardinals(string window, string property)
    {
        // The window may show a moment before it is given its icon.
        string output = "";
        DisplayServer.WaitFor(() => (output = Xprop(window, "-notype", "32c", property)).Contains('='), $"the window's {property}", TimeSpan.FromSeconds(10));
        int eq = output.IndexOf('=');
        return output[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToList();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
