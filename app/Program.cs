using Numbra.App.Window;

namespace Numbra.App;

/// <summary>Entry point: reads the command line, runs the window, turns failures into exit codes.</summary>
internal static class Program
{
    public const int ExitStartFailed = 1;

    /// <summary>A fault in the game itself (EX_SOFTWARE); the report carries the stack trace for a bug report.</summary>
    public const int ExitInternalError = 70;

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
            Console.Error.WriteLine($"numbra: {Engine.Log.Redact(error)}");
            Console.Error.WriteLine(CommandLine.HelpHint);
            return CommandLine.ExitUsage;
        }
        if (parsed.Options!.ExportHistory is { } csv)
            return HistoryExport.Run(parsed.Options, csv);
        try
        {
            if (parsed.Options!.GalleryDirectory is { } gallery)
                return new Gallery.GalleryRunner(gallery, parsed.Options.WindowSize, Log).Run();
            return new GameWindow(parsed.Options!, Log).Run();
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"numbra: {Engine.Log.Redact(e.Message)}");
            return ExitStartFailed;
        }
        catch (Exception e)
        {
            // Caught rather than left to the runtime so the window's clean-up (flushing the
            // preferences, closing the window) runs on the way out.
            Console.Error.WriteLine($"numbra: internal error, please report it: {Engine.Log.Redact(e.ToString())}");
            return ExitInternalError;
        }
    }

    // Every line, whichever part of the program writes it, leaves without an address's credentials.
    private static void Log(string line) => Console.Error.WriteLine(Engine.Log.Redact(line));
}
