namespace Numbra.Engine.Drawing;

/// <summary>
/// Whether the next frame can look different from the last one drawn. Drawn properties of
/// nodes and components, tweens, input and scene changes raise it; the host takes it once
/// per frame and presents only when it was raised, so a still screen costs no drawing.
/// </summary>
public sealed class FrameDirt
{
    // A new app has never been drawn.
    private bool _dirty = true;

    public void Mark() => _dirty = true;

    /// <summary>Whether the frame must be drawn; clears the flag for the next one.</summary>
    public bool Take()
    {
        bool d = _dirty;
        _dirty = false;
        return d;
    }
}
