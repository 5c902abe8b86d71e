using Numbra.App.Gallery;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;

namespace Numbra.Tests.Application;

/// <summary>Every gallery fixture brings the game to its own screen, in both languages, headless.</summary>
public class GalleryTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Every_screen_of_the_gallery_sets_up_and_looks_different_from_every_other(string language)
    {
        string root = Path.Combine(Path.GetTempPath(), "numbra-gallery-test-" + Guid.NewGuid().ToString("N"));
        var seen = new Dictionary<int, string>();
        try
        {
            foreach (var screen in GalleryScreens.All)
            {
                using var stage = new GalleryStage(language, root, screen.Name);
                screen.SetUp(stage);
                var backend = new HeadlessDrawBackend();
                backend.BeginFrame();
                stage.App.Draw(new DrawContext(backend, stage.App.CanvasSize));
                Assert.True(backend.Calls > 20, $"{screen.Name} draws almost nothing");
                Assert.False(seen.TryGetValue(backend.Fingerprint, out var same), $"{screen.Name} looks the same as {same}");
                seen[backend.Fingerprint] = screen.Name;
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    [Fact]
    public void Screen_names_are_unique_file_names()
    {
        var names = GalleryScreens.All.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[a-z0-9-]+$", n));
    }
}
