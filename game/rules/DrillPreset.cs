using NorvaLib;

namespace Numbra.Game.Rules;

/// <summary>
/// A drill kept under a name; the history keeps its answers under that name. A shipped preset
/// shows its name in the player's language, but keeps its answers under the one name.
/// </summary>
public sealed record DrillPreset(string Name, DrillSettings Settings, Phrase? Label = null)
{
    /// <summary>The longest name a preset may have.</summary>
    public const int MaxName = 24;

    /// <summary>The presets every game has; a player's own come after them.</summary>
    public static readonly IReadOnlyList<DrillPreset> Shipped =
    [
        Of("Sprint 120 s", "add=2-100,2-100;sub=2-100,2-100;mul=2-12,2-100;div=2-12,2-100;time=120", Phrases.DrillSprint),
        Of("Times tables", "mul=1-12,1-12;count=20", Phrases.DrillTimesTables),
        Of("Two-digit sums", "add=10-99,10-99;count=20", Phrases.DrillTwoDigitSums),
    ];

    public string Line => DrillLine.Format(Settings);

    /// <summary>The name as a title shows it: a drill written out on the command line is "Drill".</summary>
    public string Title => Shown(Name);

    /// <summary>A preset's name as a button shows it: a written-out drill is "Drill", a shipped one in the player's language, a long name cut short.</summary>
    public static string Shown(string name) =>
        DrillLine.LooksLikeLine(name) ? Phrases.DrillName.Text
        : Shipped.FirstOrDefault(p => p.Name == name)?.Label is { } label ? label.Text
        : name.Length <= 16 ? name : name[..15] + "…";

    /// <summary>
    /// Whether <paramref name="name"/> may name a preset: 1 to <see cref="MaxName"/> printable characters beginning
    /// with a letter or digit (so no spreadsheet reads an exported name as a formula), no '=' or ';', not blank at the end.
    /// </summary>
    public static bool IsName(string name) =>
        name.Length is > 0 and <= MaxName && char.IsLetterOrDigit(name[0]) && name.TrimEnd() == name
        && !name.Any(c => char.IsControl(c) || c is '=' or ';');

    private static DrillPreset Of(string name, string line, Phrase label) =>
        new(name, DrillLine.Parse(line, out var error) ?? throw new InvalidOperationException($"shipped drill \"{name}\": {error}"), label);
}
