using System.Globalization;

namespace NorvaLib;

/// <summary>
/// One text the player sees, a column for each of <see cref="Languages"/>. A text with a number
/// or a name inside is a format string; its parts are filled in with <see cref="Format(object?)"/>.
/// </summary>
public sealed class Phrase
{
    private readonly string[] _columns;

    /// <remarks>Every column is required: a row without a language's text does not build.</remarks>
    public Phrase(string chinese, string english, string ja, string ko, string es, string fr, string de, string pt) =>
        _columns = new[] { chinese, english, ja, ko, es, fr, de, pt };

    /// <summary>The text in the app's language.</summary>
    public string Text => _columns[Languages.Current];

    /// <summary>The text in one language, by its column.</summary>
    public string this[int language] => _columns[language];

    public int Columns => _columns.Length;

    public string Format(object? a) => string.Format(CultureInfo.InvariantCulture, Text, a);

    public string Format(object? a, object? b) => string.Format(CultureInfo.InvariantCulture, Text, a, b);

    public string Format(object? a, object? b, object? c) => string.Format(CultureInfo.InvariantCulture, Text, a, b, c);

    public override string ToString() => Text;
}
