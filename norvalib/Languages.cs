using Numbra.Engine;

namespace NorvaLib;

/// <summary>
/// The languages the game speaks, in the order of a <see cref="Phrase"/>'s columns. A language
/// is chosen by the primary subtag of the app's language ("zh_TW.UTF-8" is Chinese, "pt_BR" is
/// Portuguese); any other language reads English.
/// </summary>
public static class Languages
{
    public const int Chinese = 0;
    public const int English = 1;
    public const int Japanese = 2;
    public const int Korean = 3;
    public const int Spanish = 4;
    public const int French = 5;
    public const int German = 6;
    public const int Portuguese = 7;

    /// <summary>Each column's language tag, as the settings store it and --lang takes it.</summary>
    public static readonly string[] Codes = { "zh", "en", "ja", "ko", "es", "fr", "de", "pt" };

    /// <summary>Each language's name in itself, as the settings offer it.</summary>
    public static readonly string[] Names = { "中文", "English", "日本語", "한국어", "Español", "Français", "Deutsch", "Português" };

    /// <summary>The column of the app's language, read afresh so a change shows in the next text made.</summary>
    public static int Current => IndexOf(App.CurrentOrNull?.SystemLanguage);

    /// <summary>The code of the language a tag or locale name reads ("de_DE.UTF-8" reads "de").</summary>
    public static string CodeOf(string? tag) => Codes[IndexOf(tag)];

    /// <summary>The column for a language tag or locale name; English for one the game does not speak.</summary>
    public static int IndexOf(string? tag)
    {
        if (Helper.IsChineseTag(tag)) return Chinese;
        if (string.IsNullOrWhiteSpace(tag)) return English;
        var first = tag.AsSpan().Trim();
        int colon = first.IndexOf(':');
        if (colon >= 0) first = first[..colon];
        int end = first.IndexOfAny("-_.@");
        var language = end >= 0 ? first[..end] : first;
        for (int i = 0; i < Codes.Length; i++)
            if (language.Equals(Codes[i], StringComparison.OrdinalIgnoreCase)) return i;
        return English;
    }
}
