using Numbra.App.Window;
using Numbra.Engine.Storage;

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
        if (parsed.VersionRequested)
        {
            Console.Out.WriteLine($"numbra {GameVersion.Text}");
            return 0;
        }
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine($"numbra: {Engine.Log.Redact(error)}");
            Console.Error.WriteLine(CommandLine.HelpHint);
            return CommandLine.ExitUsage;
        }
        var options = parsed.Options!;
        if (options.IconsDirectory is { } icons)
            return AppIcon.WriteTheme(icons);
        // Only reads the game's files: no lock, so it runs beside a game on the same folder.
        if (options.ExportHistory is { } csv)
            return HistoryExport.Run(options, csv);
        try
        {
            if (options.GalleryDirectory is { } gallery)
            {
                // The gallery plays in a folder of its own; the player's is only kept out of its way.
                string? playerData = options.DataDirectory is { } given ? Path.GetFullPath(given) : GameOptionsDefaults.DataDirectory(out _);
                return new Gallery.GalleryRunner(gallery, options.GalleryLanguages, playerData, options.WindowSize, Log).Run();
            }
            string data = DataFolderSetup.Resolve(options);
            // Refused before a window opens, not after the seconds the picture waits for.
            if (options.ScreenshotPath is { } shot && !OutputFile.Check(shot, data, out _, out var problem))
                throw new GameStartException($"Will not write the screenshot to {Path.GetFullPath(shot)}: {problem}");
            // Held until the process ends: a second game on this folder is refused, not raced.
            using var held = DataFolderSetup.Claim(data, named: options.DataDirectory is not null, Log);
            // A preset's name is known only once the data folder is.
            if (options.Drill is { } drill && DrillStart.Find(data, drill, out var unknown) is null)
            {
                Console.Error.WriteLine($"numbra: {Engine.Log.Redact(unknown)}");
                Console.Error.WriteLine(CommandLine.HelpHint);
                return CommandLine.ExitUsage;
            }
            return new GameWindow(options, data, Log).Run();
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
