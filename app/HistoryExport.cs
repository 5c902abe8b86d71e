namespace Numbra.App;

/// <summary>--export-history: the answer history as CSV, with no window.</summary>
internal static class HistoryExport
{
    public static int Run(LaunchOptions options, string file)
    {
        string target = Path.GetFullPath(file);
        try
        {
            string dir = DataFolderSetup.Resolve(options);
            Directory.CreateDirectory(dir);
            using var store = HistoryStore.Open(dir);
            store.DrainLog(Console.Error.WriteLine);
            int rows = HistoryCsv.Export(store, target);
            store.DrainLog(Console.Error.WriteLine);
            Console.Error.WriteLine($"history: {rows} answers written to {target}");
            return 0;
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"numbra: {e.Message}");
            return Program.ExitStartFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"numbra: cannot write the history to {target}: {e.Message}");
            return Program.ExitStartFailed;
        }
    }
}
