namespace Numbra.App.Gallery;

/// <summary>
/// One picture of the gallery: a file name, the fixture that sets the screen up, and how the game
/// starts (with the logo, or in one of the older menu scenes, with reduced motion, a larger text
/// size or a look), the window's size when the picture is of a window other than the gallery's
/// own, and a colour vision to picture it through (1 protanopia, 2 deuteranopia, 3 tritanopia).
/// </summary>
internal sealed record GalleryScreen(string Name, Action<GalleryStage> SetUp, bool ShowLogo = false, string? Scene = null,
    (int Width, int Height)? Window = null, bool ReducedMotion = false, int? TextSize = null, string? Look = null, int Vision = 0)
{
    public const string VisionShader = "Gallery/ColourVision";

    /// <summary>A fresh game for this screen, started as the screen needs.</summary>
    public GalleryStage NewStage(string language, string dataRoot) => new(language, dataRoot, Name, ShowLogo, Scene, ReducedMotion, TextSize, Look);
}
