/*
 * Keeps a level's pending questions in question_list back to front: the last entry is the current
 * question, and new batches go in at index 0. tran_queue holds the three rows from top to bottom,
 * so its head is the row being answered. The LevelStart state refills both and draws the three
 * rows. To advance, MoveUp turns the queue, NextQuesion drops the answered question and draws the
 * new current one, and UpdateBottomQuestion fills the wrapped row. MoveUp has to come first,
 * because NextQuesion draws into whichever row heads the queue and UpdateBottomQuestion needs the
 * row MoveUp noted.
 */
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>
/// Makes the questions of a level and shows the current one and the next two in three stacked
/// rows; after each verdict the rows slide up and the answered row wraps to the bottom.
/// </summary>
public class MathsAndAnswerScript : Component, IQuestionFeed
{
    /// <summary>
    /// The order matters: Draw casts 0 to 3 to this type, and the drawing methods pass the same
    /// numbers as indexes into mathSymbols. With mix, AnswerOf gives 0 and Calcutate leaves the row
    /// untouched.
    /// </summary>
    public enum MathsType { addition = 0, subtraction = 1, multiplication = 2, division = 3, mix = 4 }

    public sealed class Question
    {
        public int num_a;
        public int num_b;
        public MathsType math_type;

        public Question(int a, int b, MathsType _type)
        {
            num_a = a;
            num_b = b;
            math_type = _type;
        }

        public int GetAnswer() => AnswerOf(math_type, num_a, num_b);

        /// <summary>The answer of <paramref name="a"/> <paramref name="type"/> <paramref name="b"/> (0 for a division by 0).</summary>
        public static int AnswerOf(MathsType type, int a, int b) => type switch
        {
            MathsType.addition => a + b,
            MathsType.subtraction => a - b,
            MathsType.multiplication => a * b,
            MathsType.division => b == 0 ? 0 : a / b,
            _ => 0,
        };
    }

    private static readonly PerApp<MathsAndAnswerScript> _instance = new();

    public Node item_01 = null!, item_02 = null!, item_03 = null!;
    /// <summary>
    /// The row MoveUp last sent to the bottom; null until the first slide, and UpdateBottomQuestion
    /// does nothing until then.
    /// </summary>
    private Node? bottom_tran;
    public Image? mathSymbolObject;
    public Sprite[] mathSymbols = Array.Empty<Sprite>();
    private int currentMode;
    public float timeForQuestion;
    /// <summary>
    /// Parts of the row UpdateUI wrote last, which is not the answered row after a call for another
    /// one.
    /// </summary>
    public Text? valueA, valueB;
    private float scoreMileStone;
    public float scoreMileStoneCount;
    public readonly List<Question> question_list = new();
    public readonly Queue<Node> tran_queue = new();
    private readonly int question_length = Helper.DebugRelease(5, 30);

    /// <summary>The parts of <see cref="item_01"/>, <see cref="item_02"/> and <see cref="item_03"/>, in that order.</summary>
    public QuestionRow[] Rows = Array.Empty<QuestionRow>();

    public static MathsAndAnswerScript? instance => _instance.Value;

    public int QuestionCount => question_list.Count;
    public int QuesionLength => question_length;
    public int CurrentMode => currentMode;
    public float ScoreMileStone => scoreMileStone;

    protected override void Awake()
    {
        // A living instance keeps its place; a later one takes over only when there is none or it
        // was destroyed.
        if (_instance.Value is null or { IsDestroyed: true }) _instance.Value = this;
    }

    protected override void Start()
    {
        var gm = GameManager.singleton!;
        // Removing first keeps the handler subscribed once even if Start runs again; otherwise one
        // LevelStart would build the level twice.
        gm.on_game_state_change -= OnGameStateChange;
        gm.on_game_state_change += OnGameStateChange;
    }

    protected override void OnDestroy()
    {
        if (GameManager.singleton is { } gm) gm.on_game_state_change -= OnGameStateChange;
        // Only the registered instance clears the entry, so destroying another one leaves the
        // registered one reachable.
        if (_instance.Value == this) _instance.Value = null;
    }

    public void OnGameStateChange(BaseGameManager.State state, BaseGameManager.State old_state)
    {
        if (state == BaseGameManager.State.LevelStart) OnGameStart();
    }

    private void OnGameStart()
    {
        scoreMileStone = scoreMileStoneCount;
        GameManager.singleton!.timeForQuestion = timeForQuestion;
        currentMode = 4;
        tran_queue.Clear();
        tran_queue.Enqueue(item_01);
        tran_queue.Enqueue(item_02);
        tran_queue.Enqueue(item_03);
        question_list.Clear();
        // The batch must bring at least three questions, since the rows below read the last three
        // entries. With 30 queued they are indexes 29, 28 and 27.
        GenerateQuesion();
        InitGamePosition();
        int n = QuestionCount;
        Calcutate(question_list[n - 1], item_01);
        Calcutate(question_list[n - 2], item_02);
        Calcutate(question_list[n - 3], item_03);
        // Draws the top row a second time so that valueA, valueB and mathSymbolObject point at it
        // instead of at item_03, which was drawn last.
        MathsProblem();
    }

    /// <summary>Queues a batch behind the pending questions; the current one stays current.</summary>
    public void GenerateQuesion()
    {
        if (DrillRun.Current is not null)
        {
            DrillRun.Instance!.Queue(question_list, question_length);
            return;
        }
        Func<int, int, int> next = App.Random.Next;
        // Inserting at index 0 puts each new question behind those waiting, since questions are
        // taken from the end.
        for (int i = 0; i < question_length; i++) question_list.Insert(0, Draw(next));
    }

    /// <summary>
    /// One question as free play draws it: a type, two digits, and for a division by 0 a divisor
    /// of 1 to 9 instead (the first digit is the quotient). <paramref name="next"/>(lo, hi) is a
    /// number from lo to hi − 1.
    /// </summary>
    public static Question Draw(Func<int, int, int> next)
    {
        // The daily questions run through this method with a seeded generator, so changing the
        // number, order or ranges of these calls changes every day's set. The upper bound 4 is
        // exclusive, which keeps mix out.
        var type = (MathsType)next(0, 4);
        int x = next(0, 10);
        int y = next(0, 10);
        if (type == MathsType.division)
        {
            // Multiplying the quotient by the divisor makes the division come out even: x = 7 and
            // y = 4 give 28 / 4, and x = 6 with y = 0 and a new draw of 3 gives 18 / 3.
            int divisor = y == 0 ? next(1, 10) : y;
            return new Question(x * divisor, divisor, type);
        }
        // The larger digit goes first so the answer is never negative: 3 and 8 become 8 - 3.
        return type == MathsType.subtraction ? new Question(Math.Max(x, y), Math.Min(x, y), type) : new Question(x, y, type);
    }

    public int GetAnswer() => question_list.Count == 0 ? 0 : question_list[^1].GetAnswer();

    /// <summary>
    /// When the last question is removed, MathsProblem finds the list empty and the row keeps its
    /// old numbers.
    /// </summary>
    public void NextQuesion()
    {
        if (question_list.Count > 0) question_list.RemoveAt(question_list.Count - 1);
        MathsProblem();
    }

    public void MathsProblem()
    {
        if (question_list.Count == 0) return;
        Calcutate(question_list[^1], GetTarget());
    }

    public void UpdateBottomQuestion()
    {
        if (bottom_tran is null) return;
        // With fewer than three questions left there is nothing for the third row, so it is hidden
        // until InitGamePosition shows it at the next level start.
        if (question_list.Count < 3)
        {
            bottom_tran.SetActive(false);
            return;
        }
        Calcutate(question_list[^3], bottom_tran);
    }

    /// <summary>
    /// True while the last question is still being answered, and also when the list is empty.
    /// </summary>
    public bool IsGameOver() => question_list.Count < 2;

    int IQuestionFeed.Answer => GetAnswer();
    bool IQuestionFeed.OnLast => IsGameOver();

    /// <summary>Slides the rows up one row; the queue turns at once, the old top row wraps when the slide ends.</summary>
    public void MoveUp(float time, Action? callback)
    {
        var tran = GetTarget();
        float height = tran.RectSize.Y;
        bottom_tran = tran;
        // Adding the head again and then removing it turns 1, 2, 3 into 2, 3, 1, so GetTarget
        // names the new top row while the slide is still running.
        tran_queue.Enqueue(tran);
        tran_queue.Dequeue();
        item_01.DOAnchorPosY(item_01.AnchoredY + height, time);
        item_02.DOAnchorPosY(item_02.AnchoredY + height, time);
        // The three slides share one duration, so the end of this one stands for all. Targets
        // build on the present positions, so a slide should have ended before the next begins.
        item_03.DOAnchorPosY(item_03.AnchoredY + height, time).OnComplete(() =>
        {
            // With rows 100 high, the top row goes from -64 to 36 and then down 300 to -264, the
            // bottom slot. The start slots are 100 apart, so the row height has to match that.
            tran.AnchoredPosition = new System.Numerics.Vector2(tran.AnchoredX, tran.AnchoredY - 3 * height);
            RowOf(tran).Answer.text = "?";
            callback?.Invoke();
        });
    }

    public Node GetTarget() => tran_queue.Peek();

    /// <summary>The row being answered, with its parts.</summary>
    public QuestionRow TargetRow => RowOf(GetTarget());

    public QuestionRow RowOf(Node row)
    {
        foreach (var r in Rows)
            if (r.Node == row) return r;
        // A node missing from Rows stops here, so Rows must cover all three items before a level
        // starts.
        throw new ArgumentException($"\"{row.Name}\" is not a question row.", nameof(row));
    }

    public void Calcutate(Question question, Node? target_item)
    {
        switch (question.math_type)
        {
            case MathsType.addition: AdditionMethod(question.num_a, question.num_b, target_item); break;
            case MathsType.subtraction: SubtractionMethod(question.num_a, question.num_b, target_item); break;
            case MathsType.multiplication: MultiplicationMethod(question.num_a, question.num_b, target_item); break;
            case MathsType.division: DivisionMethod(question.num_a, question.num_b, target_item); break;
        }
    }

    public void AdditionMethod(int num_a, int num_b, Node? target_item) => UpdateUI(num_a, num_b, 0, target_item);
    public void SubtractionMethod(int num_a, int num_b, Node? target_item) => UpdateUI(num_a, num_b, 1, target_item);
    public void MultiplicationMethod(int num_a, int num_b, Node? target_item) => UpdateUI(num_a, num_b, 2, target_item);
    public void DivisionMethod(int num_a, int num_b, Node? target_item) => UpdateUI(num_a, num_b, 3, target_item);

    public void UpdateUI(int num_a, int num_b, int symbol_index, Node? target_item)
    {
        // A null target means the row being answered.
        var row = RowOf(target_item ?? GetTarget());
        valueA = row.ValueA;
        valueB = row.ValueB;
        valueA.SetNumber(num_a);
        valueB.SetNumber(num_b);
        mathSymbolObject = row.Symbol;
        // With too few sprites the row keeps its former symbol instead of failing.
        if (symbol_index < mathSymbols.Length) mathSymbolObject.sprite = mathSymbols[symbol_index];
    }

    /// <summary>Shows the three rows in their start slots, one row apart below the top.</summary>
    public void InitGamePosition()
    {
        float x = item_01.AnchoredX;
        item_01.SetActive(true);
        item_02.SetActive(true);
        item_03.SetActive(true);
        item_01.AnchoredPosition = new System.Numerics.Vector2(x, -64);
        item_02.AnchoredPosition = new System.Numerics.Vector2(x, -164);
        item_03.AnchoredPosition = new System.Numerics.Vector2(x, -264);
    }

    public void MileStoneProcess() { }
}
