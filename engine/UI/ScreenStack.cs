using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>
/// The screens shown over the game, newest on top. Each enters and leaves through here, and the
/// back key goes to the top one, so a back press closes what the player sees last.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<IScreen> _open = new();

    public int Count => _open.Count;

    public bool Contains(IScreen screen) => _open.Contains(screen);

    /// <summary>The newest screen still showing, or null.</summary>
    public IScreen? Top
    {
        get
        {
            Prune();
            for (int i = _open.Count - 1; i >= 0; i--)
                if (_open[i].Owner.isActiveAndEnabled) return _open[i];
            return null;
        }
    }

    /// <summary>Puts <paramref name="screen"/> on top and shows it; a screen already open stays where it is.</summary>
    public void Enter(IScreen screen)
    {
        if (_open.Contains(screen)) return;
        _open.Add(screen);
        screen.OnEnter();
    }

    /// <summary>Takes <paramref name="screen"/> off the stack and hides it; nothing happens if it is not open.</summary>
    public void Leave(IScreen screen)
    {
        if (!_open.Remove(screen)) return;
        screen.OnLeave();
    }

    /// <summary>Gives the back key to the top screen; false when none is showing.</summary>
    public bool Back()
    {
        if (Top is not { } top) return false;
        top.OnBack();
        return true;
    }

    // A screen destroyed with its scene never left: it is dropped without its hook.
    private void Prune() => _open.RemoveAll(s => s.Owner.IsDestroyed);
}
