namespace Numbra.Engine.Drawing;

/// <summary>How a recorded frame reaches the screen.</summary>
public enum LayerPlan
{
    /// <summary>Every call drawn straight to the screen: too much of the frame moves.</summary>
    Direct,
    /// <summary>The cached picture, then the live calls over it.</summary>
    Cached,
    /// <summary>The still calls re-rendered into the cache first, then as <see cref="Cached"/>.</summary>
    Render,
}
