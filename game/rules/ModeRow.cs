using NorvaLib;

namespace Numbra.Game.Rules;

/// <summary>
/// One way to play, as every part of the game knows it: its button on the mode screen (-1 for
/// none), the name the history keeps, its names, rules, board, price, colour, the name the
/// command line shows (the history's name is taken there too) and its board's title. A ladder row has no rules of its
/// own: its stages name their mode.
/// </summary>
public sealed record ModeRow(
    int Button,
    string Key,
    Phrase Name,
    ModeRules? Timed,
    PlayRules Play,
    int BoardId,
    int Price,
    string Colour,
    string? Command = null,
    Phrase? BoardTitle = null)
{
    /// <summary>The name the command line shows for this row.</summary>
    public string CommandName => Command ?? Key;

    /// <summary>The timed mode's rules; a ladder row has none.</summary>
    public ModeRules Rules => Timed ?? throw new InvalidOperationException($"\"{Key}\" takes its mode from its stage.");

}
