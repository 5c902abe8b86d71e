using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Tweening;

/// <summary>The short fade that stands in for a slide or pop under reduced motion: its own group, from clear to whole.</summary>
public sealed class FadeIn : Component
{
    private CanvasGroup? _group;

    public void Play()
    {
        _group ??= GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
        App.Tweens.Kill(_group);
        _group.alpha = 0;
        _group.DOFade(1, Motion.ShortFade);
    }
}
