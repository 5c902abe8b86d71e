using System.Reflection;

namespace NorvaLib;

/// <summary>
/// Every text the player sees, one row each, a column per language. The window prepares the
/// glyphs of every column, so a change of language draws without waiting for a font build.
/// </summary>
public static class Phrases
{
    // The game's name and the launch cover
    public static readonly Phrase Tagline = new("脑力口算", "Mental arithmetic");

    // Modes and ladders
    public static readonly Phrase Arcade = new("街机", "Arcade");
    public static readonly Phrase Time = new("时间", "Time");
    public static readonly Phrase Limit = new("极限", "Limit");
    public static readonly Phrase Master = new("大师", "Master");
    public static readonly Phrase Quest = new("任务", "Quest");
    public static readonly Phrase Rally = new("拉力", "Rally");
    public static readonly Phrase Daily = new("每日挑战", "Daily");
    public static readonly Phrase Practice = new("练习", "Practice");
    public static readonly Phrase MissionNumber = new("任务 {0}", "Mission {0}");
    public static readonly Phrase RallyNumber = new("拉力 {0}", "Rally {0}");

    // Home and the mode screen
    public static readonly Phrase Home = new("主页", "Home");
    public static readonly Phrase Start = new("开始", "Start");
    public static readonly Phrase Back = new("返回", "Back");
    public static readonly Phrase Stats = new("统计", "Stats");
    public static readonly Phrase NoEnoughCoins = new("金币不够，购买失败", "No Enough Coins");
    public static readonly Phrase BuyMode = new("花费{0}金币购买这个模式?", "Use {0} Coin To Buy ?");
    public static readonly Phrase BuyModeNote = new("{0} · 你有 {1} 金币", "{0} · you have {1} coins");
    public static readonly Phrase AllMissionsDone = new("恭喜完成全部挑战!!!", "Congratulation!!!You Finish All Missions!!!");
    public static readonly Phrase DoneOn = new("已完成 {0}", "done {0}");

    // Playing
    public static readonly Phrase TimesUp = new("时间到!", "Time's up!");
    public static readonly Phrase ContinueOffer = new("继续?", "Continue?");
    public static readonly Phrase LiveRank = new("排名: {0}", "Rank: {0}");

    // The result screen
    public static readonly Phrase Retry = new("重来", "Retry");
    public static readonly Phrase Next = new("下一个", "Next");
    public static readonly Phrase Mode = new("模式", "Mode");
    public static readonly Phrase Rank = new("排行", "Rank");
    public static readonly Phrase Share = new("分享", "Share");
    public static readonly Phrase WorldRank = new("世界排名", "World rank");
    public static readonly Phrase TimeUsed = new("用时", "Time");
    public static readonly Phrase WrongTime = new("答错 (每个 +5 秒)", "Wrong (+5 s each)");
    public static readonly Phrase TotalTime = new("总时间", "Total time");
    public static readonly Phrase BrainAge = new("大脑年龄", "Brain age");
    public static readonly Phrase RightAnswers = new("答对", "Right answers");
    public static readonly Phrase Score = new("得分", "Score");
    public static readonly Phrase MissionComplete = new("任务完成", "Mission Complete");
    public static readonly Phrase MissionFail = new("任务失败", "Mission Fail");
    public static readonly Phrase BestRankInfo = new("当前最好成绩排行榜", "Best Rank Info");
    public static readonly Phrase DailyOn = new("每日挑战 {0}", "Daily {0}");
    public static readonly Phrase TodaysBoard = new("今日榜上成绩 {0} 秒", "On today's board: {0} s");
    public static readonly Phrase NowRight = new("现在答对", "Now right");
    public static readonly Phrase Faster = new("更快了", "Faster");
    public static readonly Phrase ToLearn = new("还要学", "Left to learn");
    public static readonly Phrase FasterFact = new("{0}：{1}→{2}秒", "{0}: {1}→{2} s");
    public static readonly Phrase AndMore = new("还有 {0} 个", "+{0} more");
    public static readonly Phrase KeepPractising = new("继续练习，进步会出现在这里", "Keep practising: progress shows here");
    public static readonly Phrase NothingToLearn = new("答错过的都答对了", "No missed facts left");

    // Sharing
    public static readonly Phrase ShareFree = new("我在玩这个《Numbra》的游戏,我的大脑年龄是{0}。你的会是多少呢？", "Hi,I Play This Game And My Brain Age is{0}.What age you are?");
    public static readonly Phrase ShareMission = new("我在玩这个《Numbra》的游戏，我正在挑战这个任务{0},你能比我做的更好吗？", "Hey,I play this Game and i challenge this quest{0},Can you better than me?");
    public static readonly Phrase ShareRally = new("我在玩这个《Numbra》的游戏，我正在挑战这个拉力赛{0},你能比我做的更好吗？", "Hey,I play this Game and i challenge this rally{0},Can you better than me?");
    public static readonly Phrase ShareSaved = new("分享文字已复制，图片已保存：{0}", "Share text copied; picture saved as {0}");
    public static readonly Phrase NoBrowser = new("无法打开浏览器", "No browser could be opened");

    // The leaderboard's titles
    public static readonly Phrase ArcadeRank = new("街机排行", "Arcade");
    public static readonly Phrase TimeRank = new("时间排行", "Time");
    public static readonly Phrase LimitRank = new("极限排行", "Limit");
    public static readonly Phrase MasterRank = new("大师排行", "Master");
    public static readonly Phrase RallyRank = new("拉力排行", "Rally");
    public static readonly Phrase DailyRank = new("每日排行 {0}", "Daily {0}");

    // Settings
    public static readonly Phrase Settings = new("设置", "Settings");
    public static readonly Phrase Sound = new("声音", "Sound");
    public static readonly Phrase Language = new("语言", "Language");
    public static readonly Phrase FollowSystem = new("跟随系统", "System");
    public static readonly Phrase FullScreen = new("全屏", "Full screen");
    public static readonly Phrase Done = new("完成", "Done");
    public static readonly Phrase VersionNumber = new("版本 {0}", "Version {0}");
    public static readonly Phrase On = new("开", "On");
    public static readonly Phrase Off = new("关", "Off");

    // Dialogs
    public static readonly Phrase Quit = new("退出", "Quit");
    public static readonly Phrase QuitGame = new("退出游戏？", "Quit Game ?");
    public static readonly Phrase Yes = new("是", "Yes");
    public static readonly Phrase No = new("否", "No");
    public static readonly Phrase Ok = new("好", "OK");

    // Statistics
    public static readonly Phrase Reading = new("读取中…", "Reading…");
    public static readonly Phrase ExportCsv = new("导出 CSV", "Export CSV");
    public static readonly Phrase Exporting = new("正在导出…", "Exporting…");
    public static readonly Phrase ExportedTo = new("已导出 {0} 条到 {1}", "Exported {0} answers to {1}");
    public static readonly Phrase ExportFailed = new("导出失败", "Export failed");
    public static readonly Phrase NoHistory = new("还没有记录：玩一局，这里就会出现你的进步。", "No history yet: play a game and your progress shows here.");
    public static readonly Phrase Add = new("加法", "Add");
    public static readonly Phrase Subtract = new("减法", "Subtract");
    public static readonly Phrase Multiply = new("乘法", "Multiply");
    public static readonly Phrase Divide = new("除法", "Divide");
    public static readonly Phrase Slowest = new("最慢：{0}", "Slowest: {0}");
    public static readonly Phrase SlowFact = new("{0}（{1}秒）", "{0} ({1} s)");
    public static readonly Phrase BrainAgeByDay = new("大脑年龄（每天最佳）", "Brain age (best of each day)");
    public static readonly Phrase RecordSeconds = new("{0} 纪录（秒）", "{0} record (s)");
    public static readonly Phrase RecordRight = new("{0} 纪录（答对）", "{0} record (right)");
    public static readonly Phrase NoRecord = new("还没有纪录", "no record yet");
    public static readonly Phrase NoBrainAge = new("还没有大脑年龄：练习不计，玩一局计时模式吧", "no brain age yet: practice has none, play a timed mode");
    public static readonly Phrase AnswersPerDay = new("每天答题数", "Answers per day");
    public static readonly Phrase ThinkAndType = new("思考和输入（秒）", "Think and type (s)");
    public static readonly Phrase Think = new("思考", "think");
    public static readonly Phrase Type = new("输入", "type");

    // The older menus
    public static readonly Phrase ClassicMenu = new("经典菜单", "Classic menu");
    public static readonly Phrase Play = new("开始", "Play");
    public static readonly Phrase MoreGames = new("更多游戏", "More games");
    public static readonly Phrase About = new("关于", "About");
    public static readonly Phrase Rate = new("评分", "Rate");
    public static readonly Phrase ChooseASum = new("选择算式", "Choose a sum");
    public static readonly Phrase Addition = new("加法 +", "Addition +");
    public static readonly Phrase Subtraction = new("减法 −", "Subtraction −");
    public static readonly Phrase Multiplication = new("乘法 ×", "Multiplication ×");
    public static readonly Phrase Division = new("除法 ÷", "Division ÷");
    public static readonly Phrase Mix = new("混合", "Mix");

    // Accessibility
    public static readonly Phrase ReducedMotion = new("减少动效", "Reduced motion", ja: "動きを減らす", ko: "동작 줄이기", es: "Menos movimiento", fr: "Moins d'animations", de: "Weniger Bewegung", pt: "Menos movimento");
    public static readonly Phrase TextSize = new("文字大小", "Text size", ja: "文字サイズ", ko: "글자 크기", es: "Tamaño del texto", fr: "Taille du texte", de: "Textgröße", pt: "Tamanho do texto");
    public static readonly Phrase Percent = new("{0}%", "{0}%", ja: "{0}%", ko: "{0}%", es: "{0} %", fr: "{0} %", de: "{0} %", pt: "{0}%");
    public static readonly Phrase HeatRight = new("全对", "always right", ja: "いつも正解", ko: "항상 정답", es: "siempre bien", fr: "toujours juste", de: "immer richtig", pt: "sempre certo");
    public static readonly Phrase HeatWrong = new("常错", "often wrong", ja: "よく間違える", ko: "자주 틀림", es: "a menudo mal", fr: "souvent faux", de: "oft falsch", pt: "muitas vezes errado");
    public static readonly Phrase HeatSlowAndDivision = new("越暗越慢；除法按除数（行）和商（列）",
        "darker: slower; division by divisor (row) and quotient (column)",
        ja: "濃いほど遅い；割り算は除数（行）と商（列）", ko: "어두울수록 느림; 나눗셈은 제수(행)와 몫(열)",
        es: "más oscuro: más lento; división por divisor (fila) y cociente (columna)",
        fr: "plus sombre : plus lent ; division par diviseur (ligne) et quotient (colonne)",
        de: "dunkler: langsamer; Division nach Divisor (Zeile) und Quotient (Spalte)",
        pt: "mais escuro: mais lento; divisão por divisor (linha) e quociente (coluna)");

    /// <summary>Signs drawn between the table's texts: the sums and the lists that join them.</summary>
    public const string Signs = "+−×÷→·";

    /// <summary>Every row of the table.</summary>
    public static IReadOnlyList<Phrase> All => _all ??= typeof(Phrases)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Phrase))
        .Select(f => (Phrase)f.GetValue(null)!)
        .ToArray();

    private static Phrase[]? _all;

    /// <summary>Every column of every row, and the signs, for the fonts to prepare.</summary>
    public static IEnumerable<string> Glyphs()
    {
        foreach (var p in All)
            for (int i = 0; i < p.Columns; i++) yield return p[i];
        yield return Signs;
    }
}
