/*
 * Turns raw uploads and board queries into validated keys and records, passes them to the store,
 * and builds the replies. An upload goes through ParseUpload and, only if that yields a value, on
 * to the store. A read takes its key from a cache of parsed queries, asks the store for the rows,
 * and reuses the JSON reply already built for that same list object. Both caches are shared by
 * concurrent calls, and the reply cache relies on the store not changing a list once it has
 * returned it.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Numbra.Board;

/// <summary>
/// The two endpoints as the game speaks them: a form upload and a board read. Every check
/// happens before anything is stored; a refusal says why in one line.
/// </summary>
public sealed class BoardProtocol
{
    public const string UploadPath = "/Rank/Sable417/Sable417.php";
    public const string BoardPath = "/Rank/Sable417/get_rank.php";
    public const string FormMediaType = "application/x-www-form-urlencoded";

    /// <summary>
    /// The order matters: ParseUpload reads values by position in this array, and its check for
    /// missing fields leaves out the last entry, so the optional day must stay last.
    /// </summary>
    private static readonly string[] UploadFields = { "id", "mode_id", "score", "play_time", "platform", "day" };

    private readonly IBoardStore _store;
    private readonly TimeProvider _time;
    /// <summary>Board queries seen before, so a read of a known board parses nothing; bounded, as anyone can send any query.</summary>
    private const int KnownQueries = 1024;

    /// <summary>
    /// Keyed by the list's identity, not its contents, and held weakly: once the store lets go of
    /// an old list, its reply can be collected too.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IReadOnlyList<BoardRow>, Task<BoardReply>> _replies = new();
    /// <summary>
    /// Keyed by the exact query text, so two spellings of one board take two entries. Entries
    /// cannot go stale, because ParseBoardQuery depends on nothing but the text.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, BoardKey> _queries = new(StringComparer.Ordinal);

    public BoardProtocol(IBoardStore store, BoardLimits limits, TimeProvider? time = null)
    {
        _store = store;
        Limits = limits;
        _time = time ?? TimeProvider.System;
    }

    public BoardLimits Limits { get; }
    public IBoardStore Store => _store;

    public async Task<BoardReply> UploadAsync(string? contentType, ReadOnlyMemory<byte> body, CancellationToken cancel = default)
    {
        var upload = ParseUpload(contentType, body.Span, out var reason);
        // ParseUpload returns null only through Fail, which sets the reason, so it is not null
        // here.
        if (upload is null) return BoardReply.Refuse(reason!);
        await _store.SubmitAsync(upload, cancel).ConfigureAwait(false);
        return BoardReply.Ok();
    }

    public Task<BoardReply> BoardAsync(string? query, CancellationToken cancel = default)
    {
        query ??= "";
        if (!_queries.TryGetValue(query, out var board))
        {
            if (ParseBoardQuery(query, out var reason) is not { } parsed) return Task.FromResult(BoardReply.Refuse(reason!));
            board = parsed;
            // Only queries that parsed are kept, so refused ones use up no room. Nothing is
            // evicted: once full, a new query is parsed each time. Count and add are separate
            // steps, so simultaneous calls can pass the bound slightly.
            if (_queries.Count < KnownQueries) _queries.TryAdd(query, board);
        }
        var rows = _store.TopAsync(board, cancel);
        // Rows that are ready at once skip the async state machine. A pending, failed or cancelled
        // task goes to Later, where the await passes any exception to the caller.
        return rows.IsCompletedSuccessfully ? ReplyFor(rows.Result) : Later(rows);

        async Task<BoardReply> Later(Task<IReadOnlyList<BoardRow>> pending) => await ReplyFor(await pending.ConfigureAwait(false)).ConfigureAwait(false);
    }

    /// <summary>A store hands back the same list while its board is unchanged: its reply is written once, and handed out as one finished task.</summary>
    private Task<BoardReply> ReplyFor(IReadOnlyList<BoardRow> rows)
    {
        if (_replies.TryGetValue(rows, out var reply)) return reply;
        reply = Task.FromResult(new BoardReply(200, BoardReply.Json, WriteRows(rows)));
        // Two calls may both miss and build the reply. AddOrUpdate lets the later one win where
        // Add would throw, and both hold the same bytes.
        _replies.AddOrUpdate(rows, reply);
        return reply;
    }

    /// <summary>The upload in <paramref name="body"/>, or null with the reason it is refused.</summary>
    public Upload? ParseUpload(string? contentType, ReadOnlySpan<byte> body, out string? reason)
    {
        reason = null;
        // Size and media type are checked before parsing, so an oversized body costs no parsing
        // work.
        if (body.Length > Limits.MaxBodyBytes) return Fail(out reason, $"the body is larger than {Limits.MaxBodyBytes} bytes");
        if (!IsForm(contentType)) return Fail(out reason, "the body must be " + FormMediaType);
        var pairs = FormFields.Parse(body, out var formError, UploadFields);
        if (pairs is null) return Fail(out reason, formError!);

        var values = new string?[UploadFields.Length];
        foreach (var (name, value) in pairs)
        {
            int i = Array.IndexOf(UploadFields, name);
            if (i < 0) return Fail(out reason, "the form has a field that is not part of an upload");
            // A filled slot means the name came before, so a repeat is refused even when both
            // values agree.
            if (values[i] is not null) return Fail(out reason, $"field '{name}' is repeated");
            values[i] = value;
        }
        // Stops before day, which is needed or forbidden depending on the mode, and the mode is
        // not known yet.
        for (int i = 0; i < UploadFields.Length - 1; i++)
            if (values[i] is null) return Fail(out reason, $"field '{UploadFields[i]}' is missing");

        string id = values[0]!, platform = values[4]!;
        string? day = values[5];
        if (!IsShortPrintable(id, Limits.MaxIdLength)) return Fail(out reason, $"id must be 1 to {Limits.MaxIdLength} printable ASCII characters without spaces");
        if (Natural(values[1]) is not { } modeId || !BoardRules.IsMode(modeId)) return Fail(out reason, $"mode_id must be 1 to {BoardRules.LastModeId}");
        if (Natural(values[2]) is not { } score) return Fail(out reason, "score must be a non-negative integer");
        if (Natural(values[3]) is not { } playTime) return Fail(out reason, "play_time must be a non-negative integer");
        if (!IsShortPrintable(platform, Limits.MaxPlatformLength)) return Fail(out reason, $"platform must be 1 to {Limits.MaxPlatformLength} printable ASCII characters without spaces");
        var (min, max) = Limits.ScoreRange(modeId);
        // Both ends are allowed: with the default range of 0 to 150 for mode 2, 150 passes and 151
        // is refused.
        if (score < min || score > max) return Fail(out reason, $"score {score} is outside {min}..{max} for mode_id {modeId}");

        string boardDay = "";
        if (BoardRules.HasDays(modeId))
        {
            if (day is null) return Fail(out reason, "field 'day' is missing (YYYY-MM-DD)");
            if (ParseDay(day) is not { } date) return Fail(out reason, "day must be a date as YYYY-MM-DD");
            var today = DateOnly.FromDateTime(_time.GetUtcNow().UtcDateTime);
            // Day numbers make this a plain distance across month and year ends. A slack of 1
            // accepts yesterday, today and tomorrow in UTC.
            if (Math.Abs(date.DayNumber - today.DayNumber) > Limits.DailySlackDays) return Fail(out reason, "day is not today");
            // The text can serve as the key as it stands, because ParseDay accepts just one
            // spelling of a date.
            boardDay = day;
        }
        else if (day is not null) return Fail(out reason, $"field 'day' belongs to mode_id {BoardRules.DailyModeId} only");

        return new Upload(new BoardKey(modeId, boardDay), id, score, playTime, platform);
    }

    /// <summary>The board a query ("?mode_id=2", "?mode_id=6&amp;day=2026-12-23") names, or null with the reason.</summary>
    public static BoardKey? ParseBoardQuery(string? query, out string? reason)
    {
        reason = null;
        var raw = System.Text.Encoding.ASCII.GetBytes((query ?? "").TrimStart('?'));
        var pairs = FormFields.Parse(raw, out var formError);
        if (pairs is null) return FailKey(out reason, "the query is malformed");
        string? mode = null, day = null;
        // Unlike an upload, a query may carry other names, which are ignored. The day is checked
        // for form only, so a board of any date can be read.
        foreach (var (name, value) in pairs)
        {
            if (name == "mode_id")
            {
                if (mode is not null) return FailKey(out reason, "mode_id is repeated");
                mode = value;
            }
            else if (name == "day")
            {
                if (day is not null) return FailKey(out reason, "day is repeated");
                day = value;
            }
        }
        if (Natural(mode) is not { } modeId || !BoardRules.IsMode(modeId)) return FailKey(out reason, $"mode_id must be 1 to {BoardRules.LastModeId}");
        if (!BoardRules.HasDays(modeId))
            return day is null ? new BoardKey(modeId, "") : FailKey(out reason, $"day belongs to mode_id {BoardRules.DailyModeId} only");
        if (day is null) return FailKey(out reason, "day is missing (YYYY-MM-DD)");
        if (ParseDay(day) is null) return FailKey(out reason, "day must be a date as YYYY-MM-DD");
        return new BoardKey(modeId, day);
    }

    /// <summary>The reply body: [{"id":…,"score":…,"rank":1}, …].</summary>
    public static byte[] WriteRows(IReadOnlyList<BoardRow> rows)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + rows.Count * 48);
        // Disposing the writer flushes its last bytes into the buffer, so the block must end
        // before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            for (int i = 0; i < rows.Count; i++)
            {
                json.WriteStartObject();
                json.WriteString("id", rows[i].Id);
                json.WriteNumber("score", rows[i].Score);
                // Rank is the position in the list, so the store's order decides it and equal
                // scores get different ranks. No rows gives [].
                json.WriteNumber("rank", i + 1);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static bool IsForm(string? contentType)
    {
        if (contentType is null) return false;
        // Parameters after the semicolon are dropped, so a type followed by "; charset=utf-8"
        // still matches.
        var media = contentType.Split(';', 2)[0].Trim();
        return media.Equals(FormMediaType, StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsShortPrintable(string s, int max)
    {
        if (s.Length == 0 || s.Length > max) return false;
        // The range from '!' to '~' is printable ASCII without the space, which comes just before
        // '!'.
        foreach (var c in s)
            if (c < '!' || c > '~') return false;
        return true;
    }

    /// <summary>Digits only (no sign, no point, no blanks), within an int.</summary>
    private static int? Natural(string? s)
    {
        // Ten digits is the length of int.MaxValue and always fits a long, so the parse below
        // cannot overflow: 2147483647 passes and 2147483648 gives null. Leading zeros are
        // accepted, so "007" is 7.
        if (string.IsNullOrEmpty(s) || s.Length > 10) return null;
        foreach (var c in s)
            if (c < '0' || c > '9') return null;
        return long.Parse(s, CultureInfo.InvariantCulture) is var v && v <= int.MaxValue ? (int)v : null;
    }

    /// <summary>
    /// Null also covers well-formed days the calendar lacks, such as 30 February.
    /// </summary>
    private static DateOnly? ParseDay(string s) =>
        s.Length == 10 && DateOnly.TryParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>
    /// Sets the reason and returns null in one expression, so each check above can refuse in a
    /// single return.
    /// </summary>
    private static Upload? Fail(out string? reason, string why)
    {
        reason = why;
        return null;
    }

    private static BoardKey? FailKey(out string? reason, string why)
    {
        reason = why;
        return null;
    }
}
