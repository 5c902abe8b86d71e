using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// The camera flash after a share: the camera's flash pass where the scene has a camera, else a
/// white cover over the whole canvas that fades out.
/// </summary>
public static class ScreenFlash
{
    public const int SortingOrder = 1000;
    public const string NodeName = "__flash";

    public static void Flash(float duration)
    {
        if (Camera.main is { IsDestroyed: false })
        {
            CameraEffect.Instance.Flash(duration);
            return;
        }
        Cover(duration);
    }

    private static Node Cover(float duration)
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
