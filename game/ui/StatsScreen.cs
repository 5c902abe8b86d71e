using System.Collections;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.UI;
using NorvaLib;
using Numbra.Game.Rules;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The statistics screen over the home or result screen: heat maps and charts of the history,
/// practice, and the CSV export. The history is read and summed off the main thread.
/// </summary>
public sealed class StatsScreen : Component, IScreen
{
    private static readonly PerApp<StatsScreen> _instance = new();

    /// <summary>The room the charts scroll in: below the title, above the status line and the buttons.</summary>
    public const float ViewTop = 100, ViewBottom = 150;

    public Node content = null!;
    public ScrollView scroll = null!;
    public Text status = null!;
    public Text loading = null!;
    public Button back_btn = null!, practice_btn = null!, export_btn = null!;

    /// <summary>Shows the whole history or one drill preset's; its label names which.</summary>
    public Button filter_btn = null!;
    public Text filter_text = null!;
    public HistoryStore? Store { get; set; }

    private Task<HistoryStats>? _reading;
    private HistoryStats? _stats;
    private Button? _returnFocus;
    private State _openedIn;

    public static StatsScreen? Instance => _instance.Value;

    /// <summary>The numbers now shown; null while they are being read.</summary>
    public HistoryStats? Stats => _stats;

    public bool IsOpen => node.ActiveSelf;

    /// <summary>The latest work off the main thread (reading the history, writing the CSV), for a test to wait on.</summary>
    public Task? Background { get; private set; }

    protected override void Awake() => _instance.Value = this;

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    public void Open(Button? returnFocus)
    {
        if (IsOpen) return;
        _returnFocus = returnFocus;
        App.ScreenStack.Enter(this);
    }

    Component IScreen.Owner => this;

    void IScreen.OnBack() => Close();

    void IScreen.OnEnter()
    {
        _openedIn = GameManager.singleton!.GameState;
        node.SetActive(true);
        node.SetAsLastSibling();
        status.text = "";
        export_btn.interactable = Store is { Available: true };
        GetComponent<FocusScope>()!.defaultFocus = back_btn;
        App.Input.SetFocus(back_btn);
        _presets = [];
        // Opened over a drill's result, it shows that drill's preset first.
        Read(_openedIn == State.LevelFinish ? DrillRun.Current?.Name : null);
    }

    private IReadOnlyList<string> _presets = [];

    /// <summary>Reads the numbers of the whole history, or of one drill preset's answers.</summary>
    private void Read(string? preset)
    {
        StopCoroutine(nameof(ShowWhenRead));
        Clear();
        loading.node.SetActive(true);
        _stats = null;
        practice_btn.interactable = false;
        filter_btn.interactable = false;
        filter_text.text = preset is null ? Phrases.AllPlay.Text : DrillPreset.Shown(preset);
        var store = Store;
        var today = ProgressClock.Today();
        _reading = Task.Run(() => HistoryStats.Read(store, today, preset));
        Background = _reading;
        StartCoroutine(ShowWhenRead(), nameof(ShowWhenRead));
    }

    /// <summary>The next drill preset the history holds, after the last one the whole history again.</summary>
    public void OnClickFilter()
    {
        if (_stats is null) return;
        SoundManager.Instance?.PlayClickSound();
        int at = _stats.Preset is { } shown ? _presets.ToList().IndexOf(shown) : -1;
        Read(at + 1 < _presets.Count ? _presets[at + 1] : null);
    }

    private IEnumerator ShowWhenRead()
    {
        var reading = _reading!;
        yield return new WaitUntil(() => reading.IsCompleted);
        loading.node.SetActive(false);
        _stats = reading.IsCompletedSuccessfully ? reading.Result : HistoryStats.Empty(ProgressClock.Today());
        Store?.DrainLog(App.Log.Info);
        StatsCharts.Build(content, _stats, App.TextScale);
        scroll.ScrollTo(0);
        practice_btn.interactable = true;
        _presets = _stats.Presets;
        filter_btn.interactable = _presets.Count > 0;
    }

    private void Clear()
    {
        content.SizeDelta = content.SizeDelta with { Y = 0 };
        scroll.ScrollTo(0);
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i);
            child.SetParent(null);
            child.Destroy();
        }
    }

    public void Close()
    {
        if (IsOpen) App.ScreenStack.Leave(this);
    }

    void IScreen.OnLeave()
    {
        SoundManager.Instance?.PlayClickSound();
        StopCoroutine(nameof(ShowWhenRead));
        node.SetActive(false);
        Clear();
        if (_returnFocus is { IsPressable: true }) App.Input.SetFocus(_returnFocus);
    }

    /// <summary>Practice on the weakest facts, from the screen the statistics were opened over.</summary>
    public void OnClickPractice()
    {
        if (_stats is null) return;
        var stats = _stats;
        SoundManager.Instance?.PlayClickSound();
        practice_btn.interactable = false;
        var gm = GameManager.singleton!;
        var gui = GUIManager.Instance!;
        var from = _openedIn;
        Close();
        SideRun.Instance!.BeginPractice(stats);
        if (from == State.LevelFinish)
        {
            gui.ToogleResultBtnEnable(false);
            ScoreManager.Instance.Save();
            gm.ResetLevelScore();
            gui.StartCoroutine(gui.ResultOutAnimation(() =>
            {
                gm.isGameOver = false;
                gm.GameState = State.PreStart;
            }));
            return;
        }
        ProgressHome.Instance?.SetInteractable(false);
        gui.HomeOut(() =>
        {
            gui.homeMenu.SetActive(false);
            gm.GameState = State.PreStart;
        });
    }

    /// <summary>Writes the history as CSV into the data folder, off the main thread, and says where.</summary>
    public void OnClickExport()
    {
        var store = Store;
        if (store is null) return;
        SoundManager.Instance?.PlayClickSound();
        export_btn.interactable = false;
        string path = Path.Combine(App.DataDirectory, HistoryCsv.ExportName);
        status.text = Phrases.Exporting.Text;
        var writing = Task.Run(() => HistoryCsv.Export(store, path));
        Background = writing;
        StartCoroutine(SayWhenWritten(writing, path), nameof(SayWhenWritten));
    }

    private IEnumerator SayWhenWritten(Task<int> writing, string path)
    {
        yield return new WaitUntil(() => writing.IsCompleted);
        export_btn.interactable = true;
        if (writing.IsCompletedSuccessfully)
        {
            // The file, not its folder: a whole path runs over the screen (the log has it).
            status.text = Phrases.ExportedTo.Format(writing.Result, Path.GetFileName(path));
            App.Log.Info("history: exported to " + path);
        }
        else
        {
            status.text = Phrases.ExportFailed.Text;
            App.Log.Info("history: export failed: " + writing.Exception?.GetBaseException().Message);
        }
    }
}
