using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Tweening;

/// <summary>Tweens of node and graphic properties; each tween's target is the node or graphic.</summary>
public static class TweenExtensions
{
    public static Tween DOAnchorPosX(this Node n, float to, float duration) =>
        n.App.Tweens.To(() => n.AnchoredX, v => n.AnchoredX = v, to, duration, n);

    public static Tween DOAnchorPosY(this Node n, float to, float duration) =>
        n.App.Tweens.To(() => n.AnchoredY, v => n.AnchoredY = v, to, duration, n);

    /// <summary>Both axes in one tween (progress 0..1 drives a straight line).</summary>
    public static Tween DOAnchorPos(this Node n, Vector2 to, float duration)
    {
        Vector2 from = default;
        bool begun = false;
        return n.App.Tweens.To(() => 0f, p =>
        {
            if (!begun) { begun = true; from = n.AnchoredPosition; }
            n.AnchoredPosition = Vector2.Lerp(from, to, p);
        }, 1f, duration, n);
    }

    public static Tween DOScale(this Node n, float to, float duration)
    {
        Vector2 from = default;
        bool begun = false;
        return n.App.Tweens.To(() => 0f, p =>
        {
            if (!begun) { begun = true; from = n.LocalScale; }
            n.LocalScale = Vector2.Lerp(from, new Vector2(to, to), p);
        }, 1f, duration, n);
    }

    public static Tween DOScaleX(this Node n, float to, float duration) =>
        n.App.Tweens.To(() => n.LocalScale.X, v => n.LocalScale = n.LocalScale with { X = v }, to, duration, n);

    public static Tween DOFade(this Graphic g, float to, float duration) =>
        g.App.Tweens.To(() => g.alpha, v => g.alpha = v, to, duration, g);

    public static Tween DOFade(this CanvasGroup g, float to, float duration) =>
        g.App.Tweens.To(() => g.alpha, v => g.alpha = v, to, duration, g);

    public static Tween DOColor(this Graphic g, Color to, float duration)
    {
        Color from = default;
        bool begun = false;
        return g.App.Tweens.To(() => 0f, p =>
        {
            if (!begun) { begun = true; from = g.color; }
            g.color = Color.Lerp(from, to, p);
        }, 1f, duration, g);
    }

    public static Tween DOFillAmount(this Image img, float to, float duration) =>
        img.App.Tweens.To(() => img.fillAmount, v => img.fillAmount = v, to, duration, img);

    public static int DOKill(this Node n, bool complete = false) => n.App.Tweens.Kill(n, complete);

    public static int DOKill(this Graphic g, bool complete = false) => g.App.Tweens.Kill(g, complete);
}
