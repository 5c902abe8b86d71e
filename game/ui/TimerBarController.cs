using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The Master time bar: the fill shows the share of the question's time left.</summary>
public class TimerBarController : Singleton<TimerBarController>
{
    public Node fillBar = null!;
    private Image? bar;

    protected override void Start() => bar = fillBar.GetComponent<Image>();

    public void UpdateBar(float percent)
    {
        bar ??= fillBar.GetComponent<Image>();
        if (bar is null) return;
        bar.fillAmount = Math.Clamp(percent, 0, 1);
        // The bar warms from mint to coral as the time runs out.
        bar.color = Numbra.Engine.Color.Lerp(Palette.Coral, Palette.Mint, Math.Clamp(percent * 1.4f - 0.2f, 0, 1));
    }
}
