using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>A screen shown over the others (a dialog, the settings, the statistics, the board view), entered and left through <see cref="ScreenStack"/>.</summary>
public interface IScreen
{
    /// <summary>The component that shows it; a destroyed or hidden one no longer takes the back key.</summary>
    Component Owner { get; }

    /// <summary>Shows it: run once when it enters the stack.</summary>
    void OnEnter();

    /// <summary>Hides it: run once when it leaves the stack.</summary>
    void OnLeave();

    /// <summary>The back key, while this screen is on top.</summary>
    void OnBack();
}
