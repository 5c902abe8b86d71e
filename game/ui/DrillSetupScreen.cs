using System.Globalization;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;
using MathsType = MathsAndAnswerScript.MathsType;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The drill's setup over the mode screen: a preset to start from, then the operators, each
/// operand's range, a fixed operand, negatives and the end, each a button that steps through its
/// choices; a name typed on the keyboard, and Save keeps it as a preset under it; Play starts it.
/// The drill is checked as its one-line form.
/// </summary>
public sealed class DrillSetupScreen : Component, IScreen
{
    /// <summary>The numbers a range's end steps through.</summary>
    public static readonly int[] Ends = [0, 1, 2, 3, 5, 7, 9, 10, 12, 20, 25, 50, 99, 100, 500, 999];

    /// <summary>The fixed operand's choices; 0 stands for none.</summary>
    public static readonly int[] FixedChoices = [0, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    private static readonly Color LeftOut = new(0.45f, 0.45f, 0.5f, 1);

    private static readonly MathsType[] Operators = [MathsType.addition, MathsType.subtraction, MathsType.multiplication, MathsType.division];

    /// <summary>One operator's row: its switch's label, the four range ends (first operand's low and high, then the second's) and the dash of each range.</summary>
    public sealed record OperatorRow(MathsType Op, Text ToggleText, Button[] Ends, Text[] EndTexts, Node[] Dashes);

    public Text name_text = null!, preset_text = null!, fixed_text = null!, neg_text = null!, end_text = null!, status = null!;
    public Button save_btn = null!, play_btn = null!;
    public OperatorRow[] rows = [];
    public DrillPresetStore? Presets { get; set; }

    private static readonly PerApp<DrillSetupScreen> _instance = new();
    public static DrillSetupScreen? Instance => _instance.Value;

    private readonly bool[] _on = new bool[4];
    private readonly int[,] _ends = new int[4, 4];
    private int _fixed, _end, _preset;
    private bool _neg;
    private string _name = "";
    private Button? _returnFocus;

    /// <summary>The drill as set now (null when it is no drill, and <see cref="Problem"/> says why), under the preset's name while unchanged.</summary>
    public DrillPreset? Drill { get; private set; }
    public string Problem { get; private set; } = "";

    public bool IsOpen => node.ActiveSelf;

    protected override void Awake() => _instance.Value = this;

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    Component IScreen.Owner => this;

    public void Open(Button? returnFocus)
    {
        if (IsOpen) return;
        _returnFocus = returnFocus;
        App.ScreenStack.Enter(this);
    }

    public void Close()
    {
        if (IsOpen) App.ScreenStack.Leave(this);
    }

    void IScreen.OnBack() => Close();

    void IScreen.OnEnter()
    {
        node.SetActive(true);
        node.SetAsLastSibling();
        Load(Math.Clamp(_preset, 0, AllPresets.Count - 1));
        App.Input.TakingText = true;
        GetComponent<FocusScope>()!.defaultFocus = play_btn;
        App.Input.SetFocus(play_btn);
    }

    void IScreen.OnLeave()
    {
        SoundManager.Instance?.PlayClickSound();
        App.Input.TakingText = false;
        node.SetActive(false);
        if (_returnFocus is { IsPressable: true }) App.Input.SetFocus(_returnFocus);
    }

    private IReadOnlyList<DrillPreset> AllPresets => Presets?.All ?? DrillPreset.Shipped;

    /// <summary>Sets everything from the preset at <paramref name="index"/>.</summary>
    private void Load(int index)
    {
        _preset = index;
        var preset = AllPresets[index];
        var s = preset.Settings;
        for (int i = 0; i < Operators.Length; i++)
        {
            var o = s.Of(Operators[i]);
            _on[i] = o is not null;
            var first = o?.First ?? new OperandRange(2, 12);
            var second = o?.Second ?? first;
            (_ends[i, 0], _ends[i, 1], _ends[i, 2], _ends[i, 3]) = (first.Min, first.Max, second.Min, second.Max);
        }
        _fixed = s.Fixed ?? 0;
        _neg = s.Negatives;
        // A preset of the player's own is saved over under its name; a shipped one under a new name.
        _name = Presets?.Own.Contains(preset) == true ? preset.Name : "";
        _end = s.Seconds is int t ? DrillSettings.SecondChoices.ToList().IndexOf(t) : DrillSettings.SecondChoices.Count + DrillSettings.CountChoices.ToList().IndexOf(s.Count!.Value);
        Refresh();
    }

    /// <summary>The drill's one-line form as set.</summary>
    public string Line()
    {
        var parts = new List<string>();
        for (int i = 0; i < Operators.Length; i++)
        {
            if (!_on[i]) continue;
            string first = Range(_ends[i, 0], _ends[i, 1]);
            parts.Add(DrillLine.NameOf(Operators[i]) + "=" + (_fixed > 0 ? first : first + "," + Range(_ends[i, 2], _ends[i, 3])));
        }
        if (_fixed > 0) parts.Add("fixed=" + Number(_fixed));
        if (_neg) parts.Add("neg=yes");
        int seconds = DrillSettings.SecondChoices.Count;
        parts.Add(_end < seconds ? "time=" + Number(DrillSettings.SecondChoices[_end]) : "count=" + Number(DrillSettings.CountChoices[_end - seconds]));
        return string.Join(';', parts);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Range(int lo, int hi) => Number(lo) + "-" + Number(hi);

    private void Refresh()
    {
        var preset = AllPresets[_preset];
        var settings = DrillLine.Parse(Line(), out var problem);
        Problem = problem;
        Drill = settings is null ? null
            : DrillLine.Format(settings) == preset.Line ? preset : new DrillPreset(DrillLine.Format(settings), settings);
        string name = preset.Label?.Text ?? preset.Name;
        preset_text.text = Drill == preset ? name : Phrases.DrillChanged.Format(name);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            row.ToggleText.text = FactKey.Sign(row.Op) + (_on[i] ? " ✓" : "");
            // An operator left out is dimmed, not only missing its tick.
            if (row.ToggleText.node.Parent?.GetComponent<Image>() is { } pill) pill.color = _on[i] ? Color.white : LeftOut;
            for (int k = 0; k < 4; k++)
            {
                row.EndTexts[k].text = Number(_ends[i, k]);
                // With a fixed operand an operator has one range.
                row.Ends[k].node.SetActive(_on[i] && (k < 2 || _fixed == 0));
            }
            row.Dashes[0].SetActive(_on[i]);
            row.Dashes[1].SetActive(_on[i] && _fixed == 0);
        }
        ShowName();
        fixed_text.text = _fixed > 0 ? Phrases.DrillFixed.Format(_fixed) : Phrases.DrillNoFixed.Text;
        neg_text.text = _neg ? Phrases.DrillNegatives.Text : Phrases.DrillNoNegatives.Text;
        int seconds = DrillSettings.SecondChoices.Count;
        end_text.text = _end < seconds ? Phrases.DrillSeconds.Format(DrillSettings.SecondChoices[_end]) : Phrases.DrillProblems.Format(DrillSettings.CountChoices[_end - seconds]);
        status.text = Drill is null ? problem : "";
        play_btn.interactable = Drill is not null;
        save_btn.interactable = Drill is not null;
    }

    private void ShowName() => name_text.text = _name.Length == 0 ? Phrases.DrillNameHint.Text : Phrases.DrillNameField.Format(_name);

    /// <summary>Typed characters go to the name; Backspace takes the last one back.</summary>
    protected override void Update()
    {
        var input = App.Input;
        string typed = input.TextThisFrame;
        bool erase = input.GetKeyDown(Numbra.Engine.Input.Key.Backspace);
        if (typed.Length == 0 && !erase) return;
        string name = _name;
        if (erase && name.Length > 0) name = name[..^1];
        foreach (char c in typed)
            if (name.Length < DrillPreset.MaxName && !char.IsControl(c) && c is not ('=' or ';') && !(c == ' ' && name.Length == 0)) name += c;
        if (name == _name) return;
        _name = name;
        ShowName();
    }

    private void Changed()
    {
        SoundManager.Instance?.PlayClickSound();
        Refresh();
    }

    public void OnClickPreset()
    {
        Load((_preset + 1) % AllPresets.Count);
        SoundManager.Instance?.PlayClickSound();
    }

    public void OnClickToggle(int row)
    {
        _on[row] = !_on[row];
        Changed();
    }

    /// <summary>A range end steps to the next of <see cref="Ends"/>, after the last back to the first.</summary>
    public void OnClickEnd(int row, int end)
    {
        int at = Array.FindIndex(Ends, v => v > _ends[row, end]);
        _ends[row, end] = Ends[at < 0 ? 0 : at];
        Changed();
    }

    public void OnClickFixed()
    {
        _fixed = FixedChoices[(Array.IndexOf(FixedChoices, _fixed) + 1) % FixedChoices.Length];
        Changed();
    }

    public void OnClickNeg()
    {
        _neg = !_neg;
        Changed();
    }

    public void OnClickEndOfDrill()
    {
        _end = (_end + 1) % (DrillSettings.SecondChoices.Count + DrillSettings.CountChoices.Count);
        Changed();
    }

    /// <summary>Keeps the drill as set: over the player's own preset it started from, else as a new one.</summary>
    public void OnClickSave()
    {
        if (Drill is null || Presets is null) return;
        SoundManager.Instance?.PlayClickSound();
        string name = _name.Trim().Length > 0 ? _name.Trim() : NextName();
        bool written = Presets.Save(new DrillPreset(name, Drill.Settings), out var problem);
        int at = Presets.All.ToList().FindIndex(p => p.Name == name);
        if (at >= 0) Load(at);
        status.text = written ? Phrases.DrillSaved.Format(name) : problem;
    }

    /// <summary>"My drill 1", "My drill 2" …: the first not taken.</summary>
    private string NextName()
    {
        for (int n = 1; ; n++)
        {
            string name = Phrases.DrillMine.Format(n);
            if (Presets!.Find(name) is null) return name;
        }
    }

    /// <summary>Starts the drill as set, from the mode screen.</summary>
    public void OnClickPlay()
    {
        if (Drill is not { } drill) return;
        var ui = UIManager.Instance!;
        Close();
        ui.ToogleModeBottomBtnClick(false);
        ui.StartCoroutine(ui.ModeOutAni(() =>
        {
            DrillRun.Instance!.Begin(drill);
            GameManager.singleton!.GameState = State.PreStart;
        }));
    }
}
