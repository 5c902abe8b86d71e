using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>
/// Asks for the Latin glyphs of its text to be made ready before English first shows, so the
/// first English text appears without a hitch.
/// </summary>
public class TextLoader : Component
{
    /// <summary>a–z, A–Z, 0–9, the ASCII punctuation, then the space: 95 characters.</summary>
    public const string Glyphs =
        "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789!@#$%^&*()-_+=~`[]{}|\\:;\"'<>,.?/ ";

    private static readonly PerApp<Action<string>> _prepare = new();

    /// <summary>
    /// How the host makes glyphs ready (the window's font atlas); without one there is nothing to do.
    /// Set per app.
    /// </summary>
    public static Action<string>? PrepareGlyphs
    {
        get => _prepare.Value;
        set => _prepare.Value = value;
    }

    protected override void Start()
    {
        if (GetComponent<Text>() is not null) PrepareGlyphs?.Invoke(Glyphs);
    }
}
