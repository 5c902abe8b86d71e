namespace Numbra.App.Gallery;

/// <summary>One picture of the gallery: a file name and the fixture that sets the screen up.</summary>
internal sealed record GalleryScreen(string Name, Action<GalleryStage> SetUp);
