using Numbra.Engine;

namespace NorvaLib;

public static partial class Helper
{
    /// <summary>
    /// Whether the system language is Chinese (any variant: simplified, traditional, a region).
    /// Read afresh on every call, so texts made after a change follow the new language.
    /// </summary>
    public static bool IsChina() => IsChineseTag(App.CurrentOrNull?.SystemLanguage);

    /// <summary>The Chinese string on a Chinese system, the English one on any other.</summary>
    public static string Lanugage(string chinese_str, string english_str) => IsChina() ? chinese_str : english_str;

    /// <summary>
    /// Whether a language tag names Chinese: "zh", "zh-CN", "zh_TW.UTF-8", "ZH-Hant", a locale list
    /// such as "zh_CN:en_US" (its first entry decides), or the platform names "Chinese",
    /// "ChineseSimplified" and "ChineseTraditional".
    /// </summary>
    public static bool IsChineseTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return false;
        var first = tag.AsSpan().Trim();
        int colon = first.IndexOf(':');
        if (colon >= 0) first = first[..colon];
        int end = first.IndexOfAny("-_.@");
        var language = end >= 0 ? first[..end] : first;
        return language.Equals("zh", StringComparison.OrdinalIgnoreCase)
            || language.Equals("Chinese", StringComparison.OrdinalIgnoreCase)
            || language.Equals("ChineseSimplified", StringComparison.OrdinalIgnoreCase)
            || language.Equals("ChineseTraditional", StringComparison.OrdinalIgnoreCase);
    }
}
