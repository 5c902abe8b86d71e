/*
 * Reads analytics.jsonl back into records, one for each line in file order, so tests can compare
 * what was reported.
 */
using System.Text.Json;

namespace Numbra.Tests.Platform;

/// <summary>One report as analytics.jsonl keeps it.</summary>
internal sealed record AnalyticsLine(string Service, string Kind, string Name, string? Value, DateTime Time)
{
    /// <summary>
    /// A missing file gives an empty list, but a malformed line or a missing property throws and
    /// fails the test.
    /// </summary>
    public static List<AnalyticsLine> ReadAll(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, "analytics.jsonl");
        if (!File.Exists(path)) return new();
        var lines = new List<AnalyticsLine>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var value = r.GetProperty("value");
            // The strings are copied out before the document is disposed. Times come back as UTC,
            // and one without an offset is taken as UTC, so they compare with DateTime.UtcNow.
            lines.Add(new AnalyticsLine(
                r.GetProperty("service").GetString()!, r.GetProperty("kind").GetString()!, r.GetProperty("name").GetString()!,
                value.ValueKind == JsonValueKind.Null ? null : value.GetString(),
                DateTime.Parse(r.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal)));
        }
        return lines;
    }
}
