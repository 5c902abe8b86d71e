using NorvaLib;

namespace Numbra.Game.Rules;

/// <summary>
/// One way to play, as every part of the game knows it: its button on the mode screen (-1 for
/// none), the name the command line and the history use, its names, rules, board, price and colour.
/// A ladder row has no rules of its own: its stages name their mode.
/// </summary>
public sealed record ModeRow(
    int Button,
    string Key,
    Phrase Name,
    ModeRules? Timed,
    PlayRules Play,
    int BoardId,
    int Price,
    string Colour)
{
    /// <summary>The timed mode's rules; a ladder row has none.</summary>
    public ModeRules Rules => Timed ?? throw new InvalidOperationException($"\"{Key}\" takes its mode from its stage.");

}
