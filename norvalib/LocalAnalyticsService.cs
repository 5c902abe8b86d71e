using System.Text.Json;
using Numbra.Engine;

namespace NorvaLib;

/// <summary>
/// An analytics service that keeps its reports on the player's machine: one JSON object per line
/// (service, kind, name, value, UTC time) appended to analytics.jsonl in the data folder. A report
/// that cannot be written is dropped: reports never stop the game.
/// </summary>
public sealed class LocalAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string _service;

    public LocalAnalyticsService(string service) => _service = service;

    public void Report(string kind, string name, string? value)
    {
        var app = App.CurrentOrNull;
        if (app is null) return;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("service", _service);
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            if (value is null) json.WriteNull("value");
            else json.WriteString("value", value);
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            // One append per line: a crash can at worst cut the last line short, never an earlier one.
            using var file = new FileStream(Path.Combine(app.DataDirectory, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Info("analytics not kept: " + e.Message);
        }
        app.Log.Info(_service + " " + kind + ": " + name + (value is null ? "" : " = " + value));
    }

}
