using System.Diagnostics;
using System.Xml.Linq;
using Numbra.App.Gallery;

namespace Numbra.Tests.Application;

/// <summary>The desktop entry and the AppStream metadata, as the desktop's own validators see them.</summary>
public class DesktopMetadataTests
{
    private static string DesktopEntry => Checkout.File("desktop", "numbra.desktop");

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void The_desktop_entry_passes_desktop_file_validate()
    {
        var (code, output) = Run("desktop-file-validate", DesktopEntry);
        Assert.True(code == 0, output);
        // Hints are advice (a game that is also educational sits in two menus); warnings and errors are not.
        Assert.DoesNotContain("error:", output);
        Assert.DoesNotContain("warning:", output);
    }

    [ToolFact("appstreamcli", "appstream")]
    public void The_metadata_passes_appstreamcli_validate()
    {
        var (code, output) = Run("appstreamcli", "validate", "--no-net", Checkout.Metainfo);
        Assert.True(code == 0, output);
        Assert.DoesNotMatch(@"(?m)^[EW]: ", output);
    }

    [Fact]
    public void The_metadata_launches_the_desktop_entry_and_shows_pictures_from_the_gallery()
    {
        var root = XDocument.Load(Checkout.Metainfo).Root!;
        string launchable = root.Element("launchable")!.Value;
        Assert.Equal(Path.GetFileName(DesktopEntry), launchable);

        var pictures = GalleryScreens.All.SelectMany(s => GalleryRunner.Languages.Select(l => $"{s.Name}-{l}.png")).ToHashSet();
        var images = root.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
            Assert.True(pictures.Contains(Path.GetFileName(new Uri(image).AbsolutePath)), $"{image} is not a picture the gallery writes");
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr);
    }
}
