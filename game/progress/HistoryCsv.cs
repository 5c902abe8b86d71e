using System.Globalization;
using System.Text;
using Numbra.Engine.Storage;

/// <summary>The history as CSV: one header line, then one row per answer, oldest first.</summary>
public static class HistoryCsv
{
    public const string Header = "time_utc,mode,stage,a,op,b,answer,typed,correct,think_ms,type_ms";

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
              .Append(r.type_ms.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Writes the history of <paramref name="store"/> to <paramref name="path"/> (whole or not at all); returns the rows written.</summary>
    public static int Export(HistoryStore store, string path)
    {
        var answers = store.ReadAnswers();
        AtomicFile.WriteAllText(path, Format(answers));
        return answers.Count;
    }
}
