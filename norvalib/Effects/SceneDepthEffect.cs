using Numbra.Engine.Drawing;

namespace NorvaLib;

/// <summary>
/// Shades the picture by depth, stronger with <see cref="depthPower"/>. The canvas is flat, so
/// the shader takes the distance from the view's centre for depth: the edges recede.
/// </summary>
public class SceneDepthEffect : BaseEffect
{
    public float depthPower = 1;

    protected override void Update()
    {
        depthPower = Math.Clamp(depthPower, 0, 5);
        if (Camera.main is { } cam) cam.depthTextureMode = true;
    }

    protected override void SetParameters(Material m) => m.SetFloat("_DepthPower", depthPower);
}
