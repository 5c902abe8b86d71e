namespace Numbra.Engine.Tweening;

/// <summary>
/// Easing curves. <see cref="Default"/> is OutQuad: quick to react, soft to land, which suits
/// sliding panels and popping labels alike.
/// </summary>
public enum Ease
{
    Default,
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutBack,
    Flash,
}

public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress t in [0, 1] to eased progress (may overshoot for OutBack).</summary>
    /// <param name="flashes">For <see cref="Ease.Flash"/>: how many swings between start and end.</param>
    public static float Evaluate(Ease ease, float t, int flashes = 1)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1;
                float u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            case Ease.Flash:
            {
                // Swings between start (0) and end (1): an odd count ends at the end value,
                // an even count back at the start.
                int n = Math.Max(1, flashes);
                return 0.5f - 0.5f * MathF.Cos(MathF.PI * n * t);
            }
            default: return 1 - (1 - t) * (1 - t); // Default and OutQuad
        }
    }
}
