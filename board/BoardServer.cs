namespace Numbra.Board;

/// <summary>
/// The leaderboard server: the upload and board endpoints, a health check, one store chosen by
/// configuration ("Board:Store" sqlite or redis) and a per-address limit on uploads, kept in Redis
/// on that store so that every server of one Redis shares it.
/// </summary>
public static class BoardServer
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Hosting's own logs tell of requests coming and going, below warnings; while any level of
        // them is on, every request makes a logging scope, most of what a board read allocated.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        var section = builder.Configuration.GetSection("Board");
        var limits = BoardLimits.From(key => section[key]);
        int perMinute = Math.Max(1, section.GetValue("UploadsPerMinute", 60));
        // Far above any real form; the endpoint checks the exact limit itself.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = Math.Max(limits.MaxBodyBytes, 1) * 4L);

        builder.Services.AddSingleton<IBoardStore>(_ => new BestsSeenStore(OpenStore(section, limits)));
        builder.Services.AddSingleton(sp => new BoardProtocol(sp.GetRequiredService<IBoardStore>(), limits, sp.GetService<TimeProvider>()));
        builder.Services.AddSingleton<IUploadLimit>(sp => sp.GetRequiredService<IBoardStore>() is BestsSeenStore { Inner: RedisBoardStore redis }
            ? new RedisUploadLimit(redis.Redis, perMinute)
            : new LocalUploadLimit(perMinute));

        var app = builder.Build();
        // The store is opened now: a wrong store name or an unreachable Redis stops the start, not the first upload.
        var store = app.Services.GetRequiredService<IBoardStore>();
        // The handlers hold their singletons: one that asks the request's services for them makes a scope a request.
        var board = app.Services.GetRequiredService<BoardProtocol>();
        var limit = app.Services.GetRequiredService<IUploadLimit>();
        app.MapPost(BoardProtocol.UploadPath, (HttpContext http) => Upload(http, board, limit));
        app.MapGet(BoardProtocol.BoardPath, async (HttpContext http) =>
            await Send(http, await board.BoardAsync(http.Request.QueryString.Value, http.RequestAborted)));
        app.MapGet("/health", async (HttpContext http) =>
        {
            bool up = await store.PingAsync(http.RequestAborted);
            http.Response.StatusCode = up ? 200 : 503;
            http.Response.ContentType = BoardReply.Plain;
            await http.Response.WriteAsync(up ? "ok\n" : "store unavailable\n");
        });
        return app;
    }

    private static IBoardStore OpenStore(IConfigurationSection section, BoardLimits limits)
    {
        var kind = (section["Store"] ?? "sqlite").Trim().ToLowerInvariant();
        return kind switch
        {
            "sqlite" => new SqliteBoardStore(section["Sqlite"] is { Length: > 0 } file ? file : "board.db", limits.Rows),
            "redis" => OpenRedis(section, limits),
            _ => throw new InvalidOperationException($"Board:Store must be sqlite or redis, not '{kind}'"),
        };
    }

    private static RedisBoardStore OpenRedis(IConfigurationSection section, BoardLimits limits)
    {
        var store = new RedisBoardStore(section["Redis"] is { Length: > 0 } redis ? redis : "127.0.0.1:6379", limits.Rows,
            section.GetValue("Shards", 1), TimeSpan.FromMilliseconds(section.GetValue("MaxStaleMs", 100)));
        // Boards of earlier layouts are brought over before the first request: the one that ranked
        // every player first, so the boards from before shards land in what it leaves.
        int ranked = RedisWholeRankings.MoveAsync(store.Redis).GetAwaiter().GetResult();
        if (ranked > 0) Console.Error.WriteLine($"board: moved {ranked} shard(s) that ranked every player; the old keys are kept as *{RedisWholeRankings.KeptSuffix}");
        int moved = RedisEarlierBoards.MoveAsync(store).GetAwaiter().GetResult();
        if (moved > 0) Console.Error.WriteLine($"board: moved {moved} board(s) of the earlier Redis layout; the old sets are kept as *:best{RedisEarlierBoards.KeptSuffix}");
        return store;
    }

    private static async Task Upload(HttpContext http, BoardProtocol board, IUploadLimit limit)
    {
        // Every upload counts, refused and bad ones too. The count is asked for at once and awaited
        // after the body is in: on Redis its round trip overlaps the read.
        var allowed = limit.TryTakeAsync(http.Connection.RemoteIpAddress ?? System.Net.IPAddress.None, http.RequestAborted).AsTask();
        var request = http.Request;
        int max = board.Limits.MaxBodyBytes;
        // Read at most one byte past the limit, whatever the headers claimed.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(max + 1);
        BoardReply reply;
        try
        {
            int n = 0;
            bool tooLarge = request.ContentLength > max;
            try
            {
                while (!tooLarge && n <= max)
                {
                    int read = await request.Body.ReadAsync(buffer.AsMemory(n, max + 1 - n), http.RequestAborted);
                    if (read == 0) break;
                    n += read;
                }
            }
            catch (BadHttpRequestException)
            {
                tooLarge = true;
            }
            if (!await allowed) reply = TooMany(limit.PerMinute);
            else if (tooLarge) reply = TooLarge(max);
            else reply = await board.UploadAsync(request.ContentType, buffer.AsMemory(0, n), http.RequestAborted);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        await Send(http, reply);
    }

    private static BoardReply TooMany(int perMinute) =>
        new(StatusCodes.Status429TooManyRequests, BoardReply.Plain, System.Text.Encoding.UTF8.GetBytes($"too many uploads from this address: at most {perMinute} a minute\n"));

    private static BoardReply TooLarge(int max) => BoardReply.Refuse($"the body is larger than {max} bytes");

    private static async Task Send(HttpContext http, BoardReply reply)
    {
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = reply.ContentType;
        http.Response.ContentLength = reply.Body.Length;
        await http.Response.Body.WriteAsync(reply.Body, http.RequestAborted);
    }
}
