namespace Numbra.Engine.Drawing;

/// <summary>A component of a camera's node that takes part in the passes after the camera drew.</summary>
public interface IPostEffect
{
    void OnRenderImage(PostFrame frame);
}
