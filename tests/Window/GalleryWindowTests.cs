using Numbra.App.Gallery;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>The gallery drawn in the real window in the six languages besides Chinese and English.</summary>
[Collection(SecondDisplayCollection.Name)]
public sealed class GalleryWindowTests(DisplayServer display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);
    private static readonly string[] Languages = ["ja", "ko", "es", "fr", "de", "pt"];

    /// <summary>
    /// Every screen in each language: every character drawn from a system font (none as a box), no
    /// text wider than its box, and no text of the table in another language.
    /// </summary>
    [WindowFact]
    public void Every_screen_in_every_language_draws_all_its_glyphs_within_its_boxes_in_its_own_language()
    {
        var dir = Directory.CreateTempSubdirectory("numbra-gallery-window-");
        try
        {
            var run = NumbraProcess.Run(["--gallery", dir.FullName, "--gallery-lang", string.Join(',', Languages)], Limit, display.Env());
            var notes = run.StandardError.Split('\n').Where(l => l.StartsWith("gallery: ", StringComparison.Ordinal) && l.Contains("): ", StringComparison.Ordinal)).ToList();
            Assert.True(notes.Count == 0, string.Join('\n', notes));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
            var pictures = Directory.GetFiles(dir.FullName).Select(Path.GetFileName).ToHashSet();
            foreach (var language in Languages)
                foreach (var screen in GalleryScreens.All)
                    Assert.Contains($"{screen.Name}-{language}.png", pictures);
        }
        finally { dir.Delete(recursive: true); }
    }
}
