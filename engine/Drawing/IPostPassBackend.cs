namespace Numbra.Engine.Drawing;

/// <summary>
/// Runs a frame's full-screen passes: the window through shaders on render textures, the
/// headless backend by recording their names.
/// </summary>
public interface IPostPassBackend
{
    void RunPasses(PostFrame frame);
}
