using System.Numerics;
using Numbra.App.Gallery;
using Numbra.App.Window;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;

namespace Numbra.Tests.Application;

/// <summary>Every gallery fixture brings the game to its own screen, in Chinese and English, headless.</summary>
public class GalleryTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Every_screen_of_the_gallery_sets_up_looks_different_from_every_other_and_speaks_its_language(string language)
    {
        string root = Path.Combine(Path.GetTempPath(), "numbra-gallery-test-" + Guid.NewGuid().ToString("N"));
        var seen = new Dictionary<int, string>();
        try
        {
            foreach (var screen in GalleryScreens.All)
            {
                using var stage = screen.NewStage(language, root);
                screen.SetUp(stage);
                var backend = new HeadlessDrawBackend();
                backend.BeginFrame();
                var draw = new DrawContext(backend, stage.App.CanvasSize);
                stage.App.Draw(draw);
                // And the window's margins, at the window the picture is of.
                var (width, height) = screen.Window ?? (WindowSizing.PreferredWidth, WindowSizing.PreferredHeight);
                stage.App.DrawMargins(draw, CanvasLayout.Fit(new Vector2(width, height), stage.App.CanvasSize).View);
                Assert.True(backend.Calls > 20, $"{screen.Name} draws almost nothing");
                Assert.False(GUIManager.Instance?.Revealing == true, $"{screen.Name} is caught mid-reveal");
                // A screen pictured in a look or through a colour vision differs by its passes.
                int look = HashCode.Combine(backend.Fingerprint, Passes(GalleryRunner.Effects(screen, stage)));
                Assert.False(seen.TryGetValue(look, out var same), $"{screen.Name} looks the same as {same}");
                var foreign = TextFit.Foreign(stage.App, NorvaLib.Languages.IndexOf(language)).ToList();
                Assert.True(foreign.Count == 0, $"{screen.Name}: {string.Join("; ", foreign)}");
                seen[look] = screen.Name;
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    private static string Passes(PostFrame post) => string.Join(";", post.Passes.Select(m =>
        m.shader!.Name + string.Concat(Enumerable.Range(0, m.ParamCount).Select(i => $" {m.Param(i).Name}={m.Param(i).Value}"))));

    /// <summary>
    /// On the way to every screen (dialogs, toasts, stage screens, results, the board), a frame
    /// that looks different from the one before is always one the window would draw.
    /// </summary>
    [Fact]
    public void On_the_way_to_every_screen_no_changed_frame_goes_undrawn()
    {
        string root = Path.Combine(Path.GetTempPath(), "numbra-gallery-test-" + Guid.NewGuid().ToString("N"));
        var missed = new List<string>();
        try
        {
            foreach (var screen in GalleryScreens.All)
            {
                using var stage = screen.NewStage("en", root);
                var host = stage.Host;
                host.DrawFrames = true;
                int? previous = null;
                host.AfterFrame = () =>
                {
                    int now = host.Backend.Fingerprint;
                    if (previous is { } p && p != now && !host.LastFrameDrawn)
                        missed.Add($"{screen.Name}: frame {stage.App.Clock.FrameCount}");
                    previous = now;
                };
                screen.SetUp(stage);
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }
        Assert.Empty(missed);
    }

    /// <summary>A screen set up twice looks the same both times: replies from other threads are waited for.</summary>
    [Fact]
    public void Every_screen_of_the_gallery_looks_the_same_when_set_up_again()
    {
        string root = Path.Combine(Path.GetTempPath(), "numbra-gallery-test-" + Guid.NewGuid().ToString("N"));
        var changed = new List<string>();
        try
        {
            foreach (var screen in GalleryScreens.All)
            {
                var looks = new int[2];
                for (int run = 0; run < looks.Length; run++)
                {
                    using var stage = screen.NewStage("en", root);
                    screen.SetUp(stage);
                    var backend = new HeadlessDrawBackend();
                    backend.BeginFrame();
                    stage.App.Draw(new DrawContext(backend, stage.App.CanvasSize));
                    looks[run] = backend.Fingerprint;
                }
                if (looks[0] != looks[1]) changed.Add(screen.Name);
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }
        Assert.Empty(changed);
    }

    [Fact]
    public void Screen_names_are_unique_file_names()
    {
        var names = GalleryScreens.All.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[a-z0-9-]+$", n));
    }
}
