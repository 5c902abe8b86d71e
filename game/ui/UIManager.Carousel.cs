using System.Collections;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

/// <summary>
/// The mode select carousel: the top bar drops in, the rows of mode buttons fly in from both
/// sides one row after the other, then the bottom buttons rise; leaving plays the reverse.
/// The buttons do not react while a slide runs.
/// </summary>
public partial class UIManager
{
    /// <summary>Anchored x of a row's buttons (left, right) off-screen and in place.</summary>
    public static readonly float[] ModeOffX = { -330, 420 };
    public static readonly float[] ModeInX = { -70, 145 };

    public const float TopShownY = -36, TopAwayY = 36;
    public const float BottomShownY = -40, BottomAwayY = -160;

    public const float SlideSeconds = 0.4f;
    public const float RowStagger = 0.2f;
    public const float BottomInSeconds = 0.3f, BottomInStagger = 0.2f;
    public const float BottomOutSeconds = 0.2f, BottomOutStagger = 0.1f;
    public const float OutTail = 0.5f;

    private const string CarouselRoutine = "ModeCarousel";

    public void OnModeSelect()
    {
        moreGame?.SetActive(true);
        UpdateCoinContain(TopContain);
        InitModePos();
        InitModeBottomPos();
        // Entering again restarts the slide from the off-screen places.
        StopCoroutine(CarouselRoutine);
        StartCoroutine(ModeAni(), CarouselRoutine);
    }

    public void InitModePos()
    {
        if (btnContain is null) return;
        foreach (var row in btnContain.Children)
            for (int k = 0; k < row.ChildCount && k < ModeOffX.Length; k++)
            {
                var b = row.GetChild(k);
                b.DOKill();
                b.AnchoredX = ModeOffX[k];
            }
    }

    public void InitModeBottomPos()
    {
        if (bottomBtns is null) return;
        foreach (var b in bottomBtns.Children)
        {
            b.DOKill();
            b.AnchoredY = BottomAwayY;
        }
    }

    public IEnumerator ModeAni()
    {
        yield return WaitForEndOfFrame.Instance;
        ToogleModeBtnClick(false);
        ToogleModeBottomBtnClick(false);
        InitModeBottomPos();
        if (TopContain is not null)
        {
            TopContain.DOKill();
            TopContain.DOAnchorPosY(TopShownY, SlideSeconds).SetEase(Ease.OutBack);
        }
        yield return new WaitForSeconds(SlideSeconds);

        yield return SlideRows(ModeOffX, ModeInX);

        if (bottomBtns is not null)
        {
            for (int j = 0; j < bottomBtns.ChildCount; j++)
            {
                var b = bottomBtns.GetChild(j);
                if (!b.ActiveInHierarchy) continue;
                b.DOKill();
                b.DOAnchorPosY(BottomShownY, BottomInSeconds).SetEase(Ease.OutBack).SetDelay(j * BottomInStagger);
            }
        }
        ToogleModeBtnClick(true);
        ToogleModeBottomBtnClick(true);
        if (GetModeBtn(0)?.GetComponent<Button>() is { } first) Numbra.Engine.App.Current.Input.SetFocus(first);
    }

    public IEnumerator ModeOutAni(Action? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        ToogleModeBtnClick(false);
        if (TopContain is not null)
        {
            TopContain.DOKill();
            TopContain.DOAnchorPosY(TopAwayY, SlideSeconds).SetEase(Ease.OutBack);
        }
        if (bottomBtns is not null)
        {
            for (int j = 0; j < bottomBtns.ChildCount; j++)
            {
                var b = bottomBtns.GetChild(j);
                if (!b.ActiveInHierarchy) continue;
                b.DOKill();
                b.DOAnchorPosY(BottomAwayY, BottomOutSeconds).SetDelay(j * BottomOutStagger);
            }
        }

        yield return SlideRows(ModeInX, ModeOffX);
        yield return new WaitForSeconds(OutTail);
        callback?.Invoke();
    }

    public void ToogleModeBtnClick(bool flag)
    {
        if (btnContain is null) return;
        foreach (var row in btnContain.Children)
            foreach (var b in row.Children)
                if (b.GetComponent<Button>() is { } button) button.interactable = flag;
    }

    public void ToogleModeBottomBtnClick(bool flag)
    {
        if (bottomBtns is null) return;
        foreach (var b in bottomBtns.Children)
            if (b.GetComponent<Button>() is { } button) button.interactable = flag;
    }

    /// <summary>The mode button with that row-major id, or null.</summary>
    public Node? GetModeBtn(int id)
    {
        if (btnContain is null || id < 0) return null;
        int i = 0;
        foreach (var row in btnContain.Children)
            foreach (var b in row.Children)
                if (i++ == id) return b;
        return null;
    }

    /// <summary>The direct child of the bottom bar with that name, or null.</summary>
    public Node? GetBottomBtn(string name) => bottomBtns?.Find(name) is { } n && n.Parent == bottomBtns ? n : null;

    /// <summary>Row by row, each row's two buttons fly from <paramref name="from"/> to <paramref name="to"/> (by column), 0.2 s apart.</summary>
    private IEnumerator SlideRows(float[] from, float[] to)
    {
        if (btnContain is null) yield break;
        for (int r = 0; r < btnContain.ChildCount; r++)
        {
            var row = btnContain.GetChild(r);
            for (int k = 0; k < row.ChildCount && k < from.Length; k++)
            {
                var b = row.GetChild(k);
                b.DOKill();
                b.AnchoredX = from[k];
                b.DOAnchorPosX(to[k], SlideSeconds).SetEase(Ease.OutBack);
            }
            yield return new WaitForSeconds(RowStagger);
        }
    }
}
