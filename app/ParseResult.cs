namespace Numbra.App;

/// <summary>
/// The outcome of reading the command line: options to run with, a request for help or the version,
/// or one message saying what is wrong.
/// </summary>
public sealed record ParseResult
{
    private ParseResult() { }

    public LaunchOptions? Options { get; private init; }
    public bool HelpRequested { get; private init; }
    public bool VersionRequested { get; private init; }
    public string? Error { get; private init; }

    public static ParseResult Run(LaunchOptions options) => new() { Options = options };
    public static ParseResult Help() => new() { HelpRequested = true };
    public static ParseResult Version() => new() { VersionRequested = true };
    public static ParseResult Fail(string message) => new() { Error = message };
}
