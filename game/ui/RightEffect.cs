/*
 * Enabling the node plays the burst: each child is reset to the centre, then flies outward while
 * growing and fading, and the node goes inactive after Duration.
 */
using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

/// <summary>A burst of sparks for a right answer; it switches itself off when done.</summary>
public class RightEffect : Component
{
    public const float Duration = 0.6f;

    protected override void OnEnable()
    {
        if (!App.Motion.Bursts)
        {
            node.SetActive(false);
            return;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var spark = node.GetChild(i);
            var img = spark.GetComponent<Image>();
            // Spaces the children evenly round a full turn: of 8, child 2 gets a quarter turn and
            // flies to (0, 120).
            float angle = i * MathF.Tau / node.ChildCount;
            spark.AnchoredPosition = Vector2.Zero;
            spark.LocalScale = new Vector2(0.4f, 0.4f);
            if (img is not null) img.alpha = 1;
            spark.DOKill();
            spark.DOAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120, Duration);
            spark.DOScale(1.1f, Duration * 0.5f);
            img?.DOFade(0, Duration).SetEase(Ease.InQuad);
        }
        // Drops a switch-off still pending from an earlier enable, which would cut this burst
        // short.
        CancelInvoke("Off");
        Invoke("Off", Duration, () => node.SetActive(false));
    }
}
