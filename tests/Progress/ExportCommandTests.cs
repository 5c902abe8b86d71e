using Numbra.Tests.Application;
using Numbra.Tests.Game;

namespace Numbra.Tests.Progress;

/// <summary>--export-history: the history as CSV from the command line, without a window.</summary>
public sealed class ExportCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-export-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_command_writes_the_games_answers_as_csv_and_exits()
    {
        string data = Path.Combine(_dir, "data");
        List<AnswerRecord> rows;
        using (var host = new GameHost(dataDirectory: data))
        {
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host, wrongAt: new HashSet<int> { 5 });
            rows = ProgressHost.Answers(host);
        }
        string csv = Path.Combine(_dir, "out", "h.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(csv)!);
        var run = NumbraProcess.Run(["--data-dir", data, "--export-history", csv], TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains($"history: 30 answers written to {csv}", run.StandardError);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(HistoryCsv.Header, lines[0]);
        Assert.Equal(HistoryCsv.Format(rows).TrimEnd('\n').Split('\n'), lines);
        Assert.Equal(29, lines.Skip(1).Count(l => l.Split(',')[8] == "1"));
    }

    [Fact]
    public void A_fresh_data_folder_exports_the_header_alone()
    {
        string csv = Path.Combine(_dir, "empty.csv");
        var run = NumbraProcess.Run(["--data-dir", Path.Combine(_dir, "fresh"), "--export-history", csv], TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[] { HistoryCsv.Header }, File.ReadAllLines(csv));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
