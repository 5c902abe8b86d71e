namespace Numbra.App.Text;

/// <summary>
/// The CJK script a language is drawn in: the fontconfig query for it, the characters a font
/// must map to have it, and the face of the Noto Sans CJK collection made for it. Latin
/// languages take the Chinese one, for the languages' own names in the settings.
/// </summary>
public sealed record CjkScript(string Name, string Pattern, string Probe, int NotoFace)
{
    public static readonly CjkScript Chinese = new("Chinese", "sans-serif:lang=zh-cn", "中文数字", 2);
    public static readonly CjkScript Japanese = new("Japanese", "sans-serif:lang=ja", "日本語かな", 0);
    public static readonly CjkScript Korean = new("Korean", "sans-serif:lang=ko", "한국어", 1);

    /// <summary>The script for one of the game's language codes ("ja", "de"...).</summary>
    public static CjkScript For(string language) => language switch
    {
        "ja" => Japanese,
        "ko" => Korean,
        _ => Chinese,
    };

    /// <summary>The one line said when no font has this script.</summary>
    public string Warning => $"numbra: no {Name} font found (install fonts-noto-cjk); {Name} text will not render";
}
