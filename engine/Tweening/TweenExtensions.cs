using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Tweening;

/// <summary>Tweens of node and graphic properties; each tween's target is the node or graphic.</summary>
public static class TweenExtensions
{
    public static Tween DOAnchorPosX(this Node n, float to, float duration) =>
        Movement(n, duration, d => n.App.Tweens.To(() => n.AnchoredX, v => n.AnchoredX = v, to, d, n));

    public static Tween DOAnchorPosY(this Node n, float to, float duration) =>
        Movement(n, duration, d => n.App.Tweens.To(() => n.AnchoredY, v => n.AnchoredY = v, to, d, n));

    /// <summary>Both axes in one tween (progress 0..1 drives a straight line).</summary>
    public static Tween DOAnchorPos(this Node n, Vector2 to, float duration) =>
        Movement(n, duration, d => Between(n.App, n, () => n.AnchoredPosition, (from, p) => n.AnchoredPosition = Vector2.Lerp(from, to, p), d));

    public static Tween DOScale(this Node n, float to, float duration) =>
        Movement(n, duration, d => Between(n.App, n, () => n.LocalScale, (from, p) => n.LocalScale = Vector2.Lerp(from, new Vector2(to, to), p), d));

    public static Tween DOScaleX(this Node n, float to, float duration) =>
        Movement(n, duration, d => n.App.Tweens.To(() => n.LocalScale.X, v => n.LocalScale = n.LocalScale with { X = v }, to, d, n));

    public static Tween DOFade(this Graphic g, float to, float duration) =>
        g.App.Tweens.To(() => g.alpha, v => g.alpha = v, to, duration, g);

    public static Tween DOFade(this CanvasGroup g, float to, float duration) =>
        g.App.Tweens.To(() => g.alpha, v => g.alpha = v, to, duration, g);

    public static Tween DOColor(this Graphic g, Color to, float duration) =>
        Between(g.App, g, () => g.color, (from, p) => g.color = Color.Lerp(from, to, p), duration);

    public static Tween DOFillAmount(this Image img, float to, float duration) =>
        img.App.Tweens.To(() => img.fillAmount, v => img.fillAmount = v, to, duration, img);

    public static int DOKill(this Node n, bool complete = false) => n.App.Tweens.Kill(n, complete);

    public static int DOKill(this Graphic g, bool complete = false) => g.App.Tweens.Kill(g, complete);

    /// <summary>
    /// A slide or pop as the app's motion allows: with reduced motion one longer than a short
    /// fade puts the node at its end when it begins (after any delay) and fades it in briefly.
    /// A node with a group of its own keeps that group's alpha (it means something there).
    /// </summary>
    private static Tween Movement(Node n, float duration, Func<float, Tween> make)
    {
        if (!n.App.Motion.Replaces(duration)) return make(duration);
        var jump = make(0);
        if (n.GetComponent<CanvasGroup>() is null || n.GetComponent<FadeIn>() is not null)
            jump.OnComplete(() => (n.GetComponent<FadeIn>() ?? n.AddComponent<FadeIn>()).Play());
        return jump;
    }

    /// <summary>
    /// A tween of a value that is not a float: its progress 0..1 is handed to <paramref name="apply"/>
    /// together with the value read when the tween began (after any delay).
    /// </summary>
    private static Tween Between<T>(App app, object target, Func<T> read, Action<T, float> apply, float duration)
    {
        T from = default!;
        bool begun = false;
        return app.Tweens.To(() => 0f, p =>
        {
            if (!begun) { begun = true; from = read(); }
            apply(from, p);
        }, 1f, duration, target);
    }
}
