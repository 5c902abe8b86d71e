using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Numbra.Engine.Storage;

/// <summary>The history as CSV: one header line, then one row per answer, oldest first.</summary>
public static class HistoryCsv
{
    public const string Header = "time_utc,mode,stage,a,op,b,answer,typed,correct,think_ms,type_ms,preset";

    /// <summary>The name the statistics screen writes into the data folder.</summary>
    public const string ExportName = "history.csv";

    public static string Format(IReadOnlyList<AnswerRecord> answers)
    {
        var sb = new StringBuilder(Header.Length + 2 + answers.Count * 48);
        sb.Append(Header).Append('\n');
        foreach (var r in answers)
        {
            sb.Append(HistoryStore.FormatTime(r.time_utc)).Append(',')
              .Append(r.mode).Append(',')
              .Append(r.stage.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.a.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(AnswerRecord.OpChar(r.op)).Append(',')
              .Append(r.b.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.answer.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.typed.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.correct ? '1' : '0').Append(',')
              .Append(r.think_ms.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.type_ms.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(Field(r.preset)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A text field as CSV has it: quoted, quotes doubled, when it holds a comma or a quote (a drill's own text has commas).</summary>
    public static string Field(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.AsSpan().IndexOfAny(',', '"') < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>Writes the history of <paramref name="store"/> to <paramref name="path"/> (whole or not at all); returns the rows written.</summary>
    public static int Export(HistoryStore store, string path)
    {
        var answers = store.ReadAnswers();
        AtomicFile.WriteAllText(path, Format(answers));
        return answers.Count;
    }

    /// <summary>
    /// The answers in the history of <paramref name="directory"/>, only read: nothing there is
    /// made afresh or set aside, so a game may be playing on it. An empty list when there is no
    /// history yet, null with why when there is one that cannot be read.
    /// </summary>
    public static List<AnswerRecord>? ReadAnswersOnly(string directory, out string? problem)
    {
        problem = null;
        string path = Path.Combine(directory, HistoryStore.FileName);
        var list = new List<AnswerRecord>();
        try
        {
            if (Path.Exists(directory) && !Directory.Exists(directory))
            {
                problem = $"{directory} is not a folder";
                return null;
            }
            foreach (var file in DataFolder.DatabaseFiles(path))
            {
                // SQLite would wait on a pipe, or read through a link.
                var kind = SafeFile.KindOf(file);
                if (kind is not (FileKind.Missing or FileKind.Regular))
                {
                    problem = $"{Path.GetFileName(file)} is not a regular file ({kind.ToString().ToLowerInvariant()})";
                    return null;
                }
            }
            if (SafeFile.KindOf(path) == FileKind.Missing) return list;
            try
            {
                ReadAnswersFrom(path, list);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == CantOpen && !File.Exists(path + "-wal"))
            {
                // A read-only folder cannot hold the shared-memory file a reader needs; with no
                // write-ahead log beside it, nothing can be writing the file, so it is read as it stands.
                list.Clear();
                ReadAnswersFrom(new Uri(path).AbsoluteUri + "?immutable=1", list);
            }
            return list;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or InvalidCastException)
        {
            problem = e.Message;
            return null;
        }
    }

    private const int CantOpen = 14;

    private static void ReadAnswersFrom(string source, List<AnswerRecord> list)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        HistoryStore.ReadAnswers(db, list);
    }
}
