using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Game.Rules;
using NorvaLib;
using Question = MathsAndAnswerScript.Question;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The drill being played: its preset, the questions it draws, the problems left on the HUD,
/// and its report when a level of it ends. Leaving for the menus ends the drill.
/// </summary>
public sealed class DrillRun : GameStateListener
{
    private static readonly PerApp<DrillRun> _instance = new();

    private int _shownLeft = -1;
    private int? _best;

    public static DrillRun? Instance => _instance.Value;

    public HistoryStore? Store { get; set; }
    public DrillPresetStore? Presets { get; set; }

    /// <summary>The keypad's minus key, shown where answers may be negative.</summary>
    public Node? MinusKey { get; set; }

    /// <summary>The result screen's drill card.</summary>
    public DrillResult? Result { get; set; }

    /// <summary>The preset being played, or null outside a drill.</summary>
    public DrillPreset? Playing { get; private set; }

    /// <summary>The rules of the drill being played.</summary>
    public DrillRules? Rules { get; private set; }

    /// <summary>The report of the last level of the drill, filled when it ends.</summary>
    public DrillReport? LastReport { get; private set; }

    /// <summary>The rules of the drill in force, or null outside one.</summary>
    public static DrillRules? RulesInForce => Instance?.Rules;

    public static DrillPreset? Current => Instance?.Playing;

    protected override void Awake() => _instance.Value = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>The drill of <paramref name="preset"/> is played from the next count-down on.</summary>
    public void Begin(DrillPreset preset)
    {
        Playing = preset;
        Rules = new DrillRules(preset.Settings);
        LastReport = null;
        _best = Store?.DrillBest(preset.Name);
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        GameManager.singleton!.GameMode = Rules.Id;
    }

    protected override void OnGameStateChange(State state, State old_state)
    {
        switch (state)
        {
            case State.Home:
            case State.ModeSelect:
            case State.MissionSelect:
                Playing = null;
                Rules = null;
                break;
            // Practice or the daily run begun over a drill's result ends the drill.
            case State.PreStart when SideRun.Current != SideRun.Kind.None:
                Playing = null;
                Rules = null;
                break;
            case State.LevelStart:
                _shownLeft = -1;
                LastReport = null;
                ShowMinusKey(Rules is { Negatives: true });
                FitRows(Playing?.Settings);
                break;
            case State.LevelFinish when Playing is not null:
                OnLevelFinish();
                break;
            case State.LevelFinish:
                Result?.Hide();
                break;
        }
    }

    /// <summary>The 0 key gives up half its width to the minus key, and takes it back.</summary>
    private void ShowMinusKey(bool show)
    {
        if (MinusKey is not { } minus || minus.ActiveSelf == show) return;
        minus.SetActive(show);
        var zero = UIManager.Instance!.Keypad.Digits[0].node;
        float width = show ? GameScene.KeyWidth : 2 * GameScene.KeyWidth + GameScene.KeyGap;
        zero.SizeDelta = new System.Numerics.Vector2(width, zero.SizeDelta.Y);
        zero.AnchoredX = width / 2;
    }

    private float _operandSize, _answerSize;

    /// <summary>Longer numbers are drawn smaller, so they stay in their places; the four modes' two digits keep the designed size.</summary>
    private void FitRows(DrillSettings? settings)
    {
        if (MathsAndAnswerScript.instance is not { Rows.Length: > 0 } maths) return;
        if (_answerSize == 0) (_operandSize, _answerSize) = (maths.Rows[0].ValueA.fontSize, maths.Rows[0].Answer.fontSize);
        float operand = Fit(_operandSize, settings?.OperandDigits() ?? 2, 2.5f);
        float answer = Fit(_answerSize, settings is null ? 2 : settings.AnswerDigits() + (settings.Negatives ? 1 : 0), 3.5f);
        foreach (var row in maths.Rows)
        {
            row.ValueA.fontSize = operand;
            row.ValueB.fontSize = operand;
            row.Answer.fontSize = answer;
        }
    }

    /// <summary>The size at which <paramref name="characters"/> fit where <paramref name="fit"/> fit at <paramref name="size"/>.</summary>
    private static float Fit(float size, int characters, float fit) => characters <= fit ? size : MathF.Floor(size * fit / characters);

    /// <summary>A batch of the drill's questions behind the pending ones: a counted drill's problems all at once.</summary>
    public void Queue(List<Question> list, int batch)
    {
        var settings = Playing!.Settings;
        int n = settings.Count is int count ? count - list.Count : batch;
        for (int i = 0; i < n; i++) list.Insert(0, DrillDraw.Next(settings, App.Random));
    }

    /// <summary>A counted drill shows the problems left where the mode's name goes (its name is on the setup and the result).</summary>
    protected override void Update()
    {
        if (Playing is not { Settings.Counted: true } || GameManager.singleton?.GameState != State.LevelStart) return;
        if (MathsAndAnswerScript.instance is not { } maths || UIManager.Instance?.mode_text is not { } label) return;
        int left = GameManager.singleton.Round.Asking ? maths.QuestionCount : 0;
        if (left == _shownLeft) return;
        _shownLeft = left;
        label.text = Phrases.DrillLeft.Format(left);
    }

    private void OnLevelFinish()
    {
        var round = GameManager.singleton!.Round;
        if (round.Phase != Phase.Ended || AnswerRecorder.Instance is not { } recorder) return;
        var outcome = round.Outcome();
        LastReport = DrillReport.Make(outcome, recorder.Level, _best);
        _best = LastReport.Best;
        Result?.Show(LastReport, outcome.Right, outcome.Wrong);
    }
}
