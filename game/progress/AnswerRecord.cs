/// <summary>One verdict as the history keeps it. A struct, so a level's answers fill a preallocated buffer.</summary>
public struct AnswerRecord
{
    /// <summary>UTC ticks of the verdict.</summary>
    public long time_utc;

    /// <summary>"aracade", "time", "limit", "master", "mission", "rally", "daily", "practice" or "drill".</summary>
    public string mode;

    /// <summary>The ladder stage's id, 0 outside the ladders.</summary>
    public int stage;
    public int a;
    public int b;
    public MathsAndAnswerScript.MathsType op;
    public int answer;
    public int typed;
    public bool correct;
    public int think_ms;
    public int type_ms;

    /// <summary>The drill preset's name, "" outside a drill.</summary>
    public string preset;

    public readonly DateTime TimeUtc => new(time_utc, DateTimeKind.Utc);

    /// <summary>The operator as the history writes it: + - * /.</summary>
    public static char OpChar(MathsAndAnswerScript.MathsType op) => op switch
    {
        MathsAndAnswerScript.MathsType.addition => '+',
        MathsAndAnswerScript.MathsType.subtraction => '-',
        MathsAndAnswerScript.MathsType.multiplication => '*',
        MathsAndAnswerScript.MathsType.division => '/',
        _ => '?',
    };

    public static MathsAndAnswerScript.MathsType? OpFromChar(char c) => c switch
    {
        '+' => MathsAndAnswerScript.MathsType.addition,
        '-' => MathsAndAnswerScript.MathsType.subtraction,
        '*' => MathsAndAnswerScript.MathsType.multiplication,
        '/' => MathsAndAnswerScript.MathsType.division,
        _ => null,
    };
}
