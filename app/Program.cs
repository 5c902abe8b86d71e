using Numbra.App.Window;

namespace Numbra.App;

/// <summary>Entry point: reads the command line, runs the window, turns failures into exit codes.</summary>
internal static class Program
{
    public const int ExitStartFailed = 1;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            Console.Out.Write(CommandLine.HelpText);
            return 0;
        }
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine($"numbra: {error}");
            Console.Error.WriteLine(CommandLine.HelpHint);
            return CommandLine.ExitUsage;
        }
        try
        {
            return new GameWindow(parsed.Options!, Log).Run();
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"numbra: {e.Message}");
            return ExitStartFailed;
        }
    }

    private static void Log(string line) => Console.Error.WriteLine(line);
}
