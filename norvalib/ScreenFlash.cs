using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// The camera flash after a share: a white cover over the whole canvas that fades out. The one
/// place the flash is made, so the camera effects can take it over.
/// </summary>
public static class ScreenFlash
{
    public const int SortingOrder = 1000;
    public const string NodeName = "__flash";

    public static Node Flash(float duration)
    {
        var app = App.Current;
        var size = app.CanvasSize;
        var cover = new Node(NodeName) { AnchoredPosition = size / 2, SizeDelta = size };
        cover.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var image = Ui.Image(cover, null, Color.white);
        image.DOFade(0, duration).SetEase(Ease.Linear).OnComplete(cover.Destroy);
        return cover;
    }
}
