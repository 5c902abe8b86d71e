/// <summary>Texts of the progress features made while playing, so the window has their glyphs ready.</summary>
public static class ProgressTexts
{
    /// <summary>
    /// Many entries are fragments to be joined with values, so the first two list single
    /// characters: a line such as "Exported 120 answers to " takes its digits from the first entry,
    /// not from a phrase. Chinese wording mostly comes right before its English, but the lone "秒"
    /// breaks the pairing, so an entry's index does not tell its language. A reworded text needs
    /// its new characters here too.
    /// </summary>
    public static readonly string[] All =
    {
        "0123456789-:.,→·+−×÷ /%()（）：…", "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_",
        "每日挑战 ", "Daily ", "今日榜上成绩 ", "On today's board: ", " 秒", " s", "秒",
        "现在答对：", "Now right: ", "更快：", "Faster: ", "继续练习，进步会出现在这里", "Keep practising: progress shows here",
        "还没有记录：玩一局，这里就会出现你的进步。", "No history yet: play a game and your progress shows here.",
        "加法", "Add", "减法", "Subtract", "乘法", "Multiply", "除法", "Divide",
        "绿色全对，红色常错，越暗越慢；除法按除数（行）和商（列）",
        "green: always right, red: often wrong, darker: slower; division by divisor (row) and quotient (column)",
        "最慢：", "Slowest: ", "大脑年龄（每天最佳）", "Brain age (best of each day)",
        " 纪录（秒）", " record (s)", " 纪录（答对）", " record (right)", "还没有纪录", "no record yet",
        "每天答题数", "Answers per day", "思考和输入（秒）", "Think and type (s)", "思考", "think", "输入", "type",
        "正在导出…", "Exporting…", "已导出 ", "Exported ", " 条到 ", " answers to ", "导出失败", "Export failed",
        "读取中…", "Reading…", "已完成 ", "done ", "练习", "Practice", "统计", "Stats",
    };
}
