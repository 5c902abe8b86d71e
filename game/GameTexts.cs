/// <summary>
/// Texts the game shows that are made while playing, listed so their glyphs are ready before
/// they are first needed.
/// </summary>
public static class GameTexts
{
    public static readonly string[] All =
    {
        "继续?", "Continue?", "时间到!", "Time's up!", "排名: ", "Rank: ",
        "退出", "Quit", "退出游戏？", "Quit Game ?", "是", "Yes", "否", "No", "好", "OK",
        "0123456789.+-x?", "脑力口算", "Mental arithmetic", "任务 ", "Mission ", "拉力 ", "Rally ",
        "时间", "Time", "极限", "Limit", "大师", "Master", "街机", "Arcade",
        "分享文字已复制，图片已保存：", "Share text copied; picture saved as /",
    };
}
