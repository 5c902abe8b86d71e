using System.Text;
using Numbra.Engine.Storage;

namespace Numbra.App;

/// <summary>
/// --export-history: the answer history as CSV, with no window. It only reads the data folder
/// (no lock; nothing there is made afresh or set aside), so it may run beside a game.
/// </summary>
internal static class HistoryExport
{
    public static int Run(LaunchOptions options, string file)
    {
        string target = Path.GetFullPath(file);
        try
        {
            string dir = DataFolderSetup.Resolve(options);
            // Checked before the history is read, so a refusal costs nothing.
            if (!OutputFile.Check(target, dir, out _, out var refused))
                return Fail($"will not write the history to {target}: {refused}");
            if (HistoryCsv.ReadAnswersOnly(dir, out var unreadable) is not { } answers)
                return Fail($"cannot read the history in {Path.Combine(dir, HistoryStore.FileName)}: {unreadable}");
            bool replaced = OutputFile.Write(target, dir, Encoding.UTF8.GetBytes(HistoryCsv.Format(answers)));
            Console.Error.WriteLine(replaced
                ? $"history: {answers.Count} answers written to {target} (replaced the file that was there)"
                : $"history: {answers.Count} answers written to {target}");
            return 0;
        }
        catch (GameStartException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot write the history to {target}: {e.Message}");
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"numbra: {message}");
        return Program.ExitStartFailed;
    }
}
