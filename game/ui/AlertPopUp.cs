using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The in-game question: a title, a confirm and a cancel button and, optionally, a count-down
/// that cancels by itself when it runs out. At most one is open (the "PopUp" tag). It pops in
/// with the flash ease and shrinks away when closing.
///
/// One dialog fires at most one of its two events: once either has fired, or once it is
/// closing, further presses, ticks and back keys do nothing. A dialog that stays open after
/// confirming (<see cref="click_to_close"/> false) may be confirmed again, and cancelling it
/// then closes it without firing the cancel event.
///
/// Keyboard: focus stays on its buttons (confirm first), Enter presses the focused one, and the
/// back key cancels it instead of raising the quit question.
/// </summary>
public class AlertPopUp : Component, IScreen
{
    public enum PopType { Normal = 0, CountDown = 1 }
    public enum BtnType { Normal = 0, Vedio = 1 }

    public const string ResourceName = "AlertPopUp";
    public const string PopUpTag = "PopUp";
    public const float AppearSeconds = 0.5f;
    public const float CloseSeconds = 0.5f;
    public const float FirstTickDelay = 0.5f;
    public const float TickInterval = 0.8f;
    private const string CountDownName = "CountDown";

    private Action? _close_event;
    private Action? _sure_event;
    public Image? mask;
    public Node? contain;
    public bool click_to_close = true;
    public Button? sure_btn;
    public Button? no_btn;
    public Text? title;

    /// <summary>The line under the question; hidden unless given.</summary>
    public Text? message;
    public Text? count;
    private PopType _popType = PopType.Normal;
    public int max_count_time = 5;
    public int count_time;
    private BtnType _btnType = BtnType.Normal;

    private Fired _fired;
    private bool _closing;
    private Action? _after_close;
    private Button? _previousFocus;

    private enum Fired { None, Sure, Close }

    public int RestTime => max_count_time - count_time;

    public PopType popType => _popType;
    public BtnType btnType => _btnType;

    /// <summary>True from the start of the closing animation until the dialog is gone.</summary>
    public bool IsClosing => _closing;

    /// <summary>
    /// Opens the dialog under <paramref name="parent"/>, or returns null (creating nothing) while
    /// one is open or when the template is missing.
    /// </summary>
    public static AlertPopUp? Show(Node parent, Action? sure_event, Action? close_event)
    {
        var app = parent.App;
        if (app.Scenes.FindWithTag(PopUpTag) is not null) return null;
        var root = app.Resources.Load<Node>(ResourceName);
        var pop = root?.GetComponent<AlertPopUp>();
        if (root is null || pop is null)
        {
            app.Log.Info("no pop-up template is registered as \"" + ResourceName + "\"");
            root?.Destroy();
            return null;
        }
        root.Tag = PopUpTag;
        root.SetParent(parent);
        root.LocalScale = Vector2.One;
        root.AnchoredPosition = Vector2.Zero;
        root.SetActive(true);
        pop.InitEvent(sure_event, close_event);
        pop.Init();
        return pop;
    }

    public void InitEvent(Action? sure_event, Action? close_event)
    {
        _sure_event = sure_event;
        _close_event = close_event;
    }

    public void Init()
    {
        count?.node.SetActive(_popType == PopType.CountDown);
        bool vedio = _btnType == BtnType.Vedio;
        SureChild("vedio")?.SetActive(vedio);
        SureChild("text")?.SetActive(!vedio);
    }

    public void InitBtnType(BtnType _type)
    {
        _btnType = _type;
        Init();
    }

    public void ShowNormalBtn()
    {
        SureChild("vedio")?.SetActive(false);
        SureChild("text")?.SetActive(true);
    }

    public void InitTitle(string str)
    {
        if (title is not null) title.text = str;
        AlertPopUpTemplate.Fit(this, App.TextScale);
    }

    /// <summary>Shows <paramref name="str"/> on the line under the question.</summary>
    public void InitMessage(string str)
    {
        if (message is null) return;
        message.text = str;
        message.node.SetActive(true);
        AlertPopUpTemplate.Fit(this, App.TextScale);
    }

    /// <summary>Counts down from <paramref name="max_count"/>: the first tick after 0.5 s, then one every 0.8 s.</summary>
    public void InitCount(int max_count)
    {
        _popType = PopType.CountDown;
        max_count_time = max_count;
        Init();
        count?.SetNumber(RestTime);
        CancelInvoke(CountDownName);
        if (_closing) return;
        InvokeRepeating(CountDownName, FirstTickDelay, TickInterval, CountDown);
    }

    private void CountDown()
    {
        if (RestTime > 0)
        {
            count_time += 1;
            count?.SetNumber(RestTime);
            return;
        }
        count?.SetNumber(RestTime);
        CancelInvoke(CountDownName);
        Cancel();
    }

    /// <summary>
    /// Stops the count-down and shrinks the dialog away; at the end runs <paramref name="callback"/>
    /// and removes the dialog. A second call while closing adds its callback to the same end.
    /// </summary>
    public void Close(Action? callback)
    {
        _after_close += callback;
        if (_closing) return;
        _closing = true;
        CancelInvoke(CountDownName);
        if (sure_btn is not null) sure_btn.interactable = false;
        if (no_btn is not null) no_btn.interactable = false;
        if (contain is null)
        {
            Finish();
            return;
        }
        contain.DOKill();
        contain.DOScale(0.2f, CloseSeconds).OnComplete(Finish);
    }

    private void Finish()
    {
        if (IsDestroyed) return;
        var after = _after_close;
        _after_close = null;
        // Gone from the scene before the callback runs, so the callback may open the next dialog.
        node.Tag = "Untagged";
        node.SetActive(false);
        after?.Invoke();
        node.Destroy();
    }

    // Appearance and buttons ----------------------------------------------------------

    protected override void OnEnable() => App.ScreenStack.Enter(this);

    protected override void OnDisable() => App.ScreenStack.Leave(this);

    Component IScreen.Owner => this;

    void IScreen.OnBack() => OnBackKey();

    void IScreen.OnEnter()
    {
        count_time = 0;
        if (contain is not null)
        {
            contain.DOKill();
            contain.LocalScale = Vector2.Zero;
            contain.DOScale(1, AppearSeconds).SetEase(Ease.Flash);
        }
        if (sure_btn is not null)
        {
            sure_btn.RemoveAllListeners();
            sure_btn.AddListener(OnSureClick);
        }
        if (no_btn is not null)
        {
            no_btn.RemoveAllListeners();
            no_btn.AddListener(OnNoClick);
        }
        if (GetComponent<FocusScope>() is { } scope) scope.defaultFocus = sure_btn;
        _previousFocus = App.Input.Focused;
        App.Input.SetFocus(sure_btn);
    }

    void IScreen.OnLeave()
    {
        var focused = App.Input.Focused;
        if (focused is null || focused == sure_btn || focused == no_btn)
            App.Input.SetFocus(_previousFocus is { IsDestroyed: false, IsPressable: true } p ? p : null);
    }

    protected override void Update() => Utilities.HandleBackKey();

    private void OnSureClick()
    {
        if (_closing || _fired == Fired.Close) return;
        Helper.PlaySound("click");
        if (!click_to_close)
        {
            _fired = Fired.Sure;
            _sure_event?.Invoke();
            return;
        }
        _fired = Fired.Sure;
        Close(() => _sure_event?.Invoke());
    }

    private void OnNoClick()
    {
        if (_closing) return;
        Helper.PlaySound("click");
        Cancel();
    }

    // The back key is the cancel button; while closing it is taken and ignored.
    private void OnBackKey()
    {
        if (!_closing) OnNoClick();
    }

    /// <summary>Closes as cancelled: the cancel event fires at the end unless a confirm already fired.</summary>
    private void Cancel()
    {
        if (_fired == Fired.Sure)
        {
            Close(null);
            return;
        }
        _fired = Fired.Close;
        Close(() => _close_event?.Invoke());
    }

    private Node? SureChild(string name) => sure_btn?.node.Find(name);
}
