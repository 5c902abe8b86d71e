using System.Text.Json;
using Numbra.Engine;
using Numbra.Engine.Storage;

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
        Append(app, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        app.Log.Debug(_service + " " + kind + ": " + name + (value is null ? "" : " = " + value));
    }

    /// <summary>Past this the file starts over, the older lines kept once as analytics.jsonl.1.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // One append per line: a crash can at worst cut the last line short, never an earlier one.
    private static void Append(App app, ReadOnlySpan<byte> line)
    {
        var path = Path.Combine(app.DataDirectory, FileName);
        var status = SafeFile.TryAppend(path, line, MaxFileBytes, out var problem);
        try
        {
            switch (status)
            {
                case FileStatus.TooLarge:
                    File.Move(path, path + ".1", overwrite: true);
                    status = SafeFile.TryAppend(path, line, MaxFileBytes, out problem);
                    break;
                case FileStatus.NotRegular:
                    // A link or a pipe under our name: set it aside and write a file of our own.
                    var aside = DamagedFiles.MoveAside(path);
                    app.Log.Info($"analytics: {FileName} was {problem}; moved it to {Path.GetFileName(aside)}");
                    status = SafeFile.TryAppend(path, line, MaxFileBytes, out problem);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (status != FileStatus.Ok) app.Log.Info("analytics not kept: " + problem);
    }
}
