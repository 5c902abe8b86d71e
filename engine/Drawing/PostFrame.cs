using System.Numerics;

namespace Numbra.Engine.Drawing;

/// <summary>
/// The full-screen passes one frame runs after the scene is drawn, in order, and the camera's
/// shake offset. Effects that pass the frame through add nothing, so a frame without a pass
/// is drawn straight to the screen as before. Reused frame after frame.
/// </summary>
public sealed class PostFrame
{
    private readonly List<Material> _passes = new();

    public IReadOnlyList<Material> Passes => _passes;
    public int Count => _passes.Count;

    /// <summary>How far the shaken camera moves the picture this frame, in canvas units (y down).</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>
    /// A frame with a pass or a shake is drawn again even if no node changed: the pass may
    /// read the clock and the shake moves by itself.
    /// </summary>
    public bool KeepsFrameDirty => _passes.Count > 0 || ShakeOffset != Vector2.Zero;

    public void Clear()
    {
        _passes.Clear();
        ShakeOffset = Vector2.Zero;
    }

    /// <summary>Runs the frame through <paramref name="material"/> (its shader must be set).</summary>
    public void Blit(Material material)
    {
        if (material.shader is not null) _passes.Add(material);
    }

    /// <summary>Copies the frame unchanged: nothing to run.</summary>
    public void Copy() { }
}
