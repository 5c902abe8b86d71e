using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// Switches a scene text (content and size) or a scene picture by the system language. Scenes are
/// built in code, so the language is applied when the component starts, after its fields are set.
/// </summary>
public class Localize : Component
{
    /// <summary>True: leave the content alone, switch only font and size.</summary>
    public bool only_change_font;

    /// <summary>
    /// The face for English; none keeps the designed one. Texts are drawn in the window's one face,
    /// so a name here is scene content with nothing to switch yet.
    /// </summary>
    public string? english_font;

    /// <summary>Font size for English; 0 keeps the designed size.</summary>
    public int english_font_size;

    /// <summary>Font size for Chinese; 0 keeps the designed size.</summary>
    public int china_font_size;

    public string chinese = "";
    public string english = "";

    /// <summary>Picture for Chinese (image objects); none keeps the designed picture.</summary>
    public Sprite? china_pic;

    /// <summary>Picture for English (image objects); none keeps the designed picture.</summary>
    public Sprite? english_pic;

    /// <summary>The face this object's text was given for English, if any (the text has no face of its own).</summary>
    public string? AppliedFont { get; private set; }

    protected override void Start()
    {
        bool china = Helper.IsChina();
        var text = GetComponent<Text>();
        var image = GetComponent<Image>();
        if (!china && text is not null && !string.IsNullOrEmpty(english_font)) AppliedFont = english_font;
        if (text is not null && !only_change_font) text.text = china ? chinese : english;
        if (image is not null) SetPicture(image, china ? china_pic : english_pic);
        if (text is not null) SetSize(text, china ? china_font_size : english_font_size);
    }

    /// <summary>Sets the content to the language's string; font, size and picture stay.</summary>
    public void UpdateText()
    {
        if (GetComponent<Text>() is { } text) text.text = Helper.Lanugage(chinese, english);
    }

    /// <summary>English content, picture and size whatever the system language (the font stays).</summary>
    public void ForceEnglish() => Apply(english, english_pic, english_font_size);

    /// <summary>Chinese content, picture and size whatever the system language.</summary>
    public void ForceChina() => Apply(chinese, china_pic, china_font_size);

    private void Apply(string content, Sprite? pic, int size)
    {
        var text = GetComponent<Text>();
        if (text is not null)
        {
            text.text = content;
            SetSize(text, size);
        }
        if (GetComponent<Image>() is { } image) SetPicture(image, pic);
    }

    // A size or picture left unset in code-built content keeps the design rather than blanking it.
    private static void SetSize(Text text, int size)
    {
        if (size > 0) text.fontSize = size;
    }

    private static void SetPicture(Image image, Sprite? pic)
    {
        if (pic is not null) image.sprite = pic;
    }
}
