/*
 * Gives a test a running board to talk to over HTTP, whichever store is behind it. Start either
 * builds the server in this process on a free loopback port or puts an HttpClient straight onto
 * the local board's handler, while StartProcess wraps a server in another process. All of them end
 * in the same BaseUrl and Client, so Post and Get, and Upload and Board built on them, work alike
 * for each. DisposeAsync must run at the end, since it stops whatever was started and deletes the
 * temporary directory.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Numbra.Board.Tests;

/// <summary>The real server on 127.0.0.1 (a free port) with one store, for one test.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>
    /// Which of these three are set tells DisposeAsync what to take down: a redis server has no
    /// directory, a local board no app, and a separate process neither.
    /// </summary>
    private readonly WebApplication? _app;
    private readonly string? _dir;
    private readonly BoardProcess? _process;

    private ServerHost(WebApplication app, string? dir)
    {
        _app = app;
        _dir = dir;
        // The app must have been started already: it was asked for port 0, and the port really
        // bound is listed here only after the start.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseUrl = addresses.First().TrimEnd('/');
        Client = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>
    /// No socket is opened to reach this board: the client hands its requests directly to the
    /// handler, and disposing the client disposes the handler too.
    /// </summary>
    private ServerHost(HttpMessageHandler handler, string dir)
    {
        _dir = dir;
        BaseUrl = LocalBoardHandler.BaseUrl;
        Client = new HttpClient(handler) { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    private ServerHost(BoardProcess process)
    {
        _process = process;
        BaseUrl = process.BaseUrl;
        Client = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public string BaseUrl { get; }
    public HttpClient Client { get; }

    /// <summary>
    /// Starts a server on <paramref name="store"/> ("sqlite", a fresh file; or "redis"), or "local":
    /// the game's own board behind a client, with the same settings.
    /// </summary>
    public static async Task<ServerHost> Start(string store, RedisProcess? redis, params string[] settings)
    {
        string? dir = null;
        if (store == "local")
        {
            dir = Path.Combine(Path.GetTempPath(), "numbra-board-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // Splits at the first = only, so a value may contain more of them: "Board:Rows=3"
            // becomes key "Board:Rows" with value "3", found below when the limits ask for "Rows".
            // A setting without = or a repeated key throws.
            var flat = settings.Select(s => s.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
            var limits = BoardLimits.From(key => flat.GetValueOrDefault("Board:" + key));
            return new ServerHost(new LocalBoardHandler(Path.Combine(dir, "leaderboard.db"), new SocketsHttpHandler(), limits), dir);
        }
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--Board:Store=" + store };
        if (store == "sqlite")
        {
            dir = Path.Combine(Path.GetTempPath(), "numbra-board-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            args.Add("--Board:Sqlite=" + Path.Combine(dir, "board.db"));
        }
        else if (redis is not null) args.Add("--Board:Redis=" + redis.FreshDatabase());
        // The caller's settings come last, and the last value of a key wins: a test passing its
        // own Board:Redis replaces the fresh database above, which lets several servers share one.
        args.AddRange(settings.Select(s => "--" + s));
        var app = BoardServer.Build(args.ToArray());
        await app.StartAsync();
        return new ServerHost(app, dir);
    }

    /// <summary>A server in a process of its own (see <see cref="BoardProcess"/>), with the same settings as <see cref="Start"/> takes.</summary>
    public static async Task<ServerHost> StartProcess(params string[] settings) => new(await BoardProcess.Start(settings));

    public static string Today => DateTime.UtcNow.ToString("yyyy-MM-dd");

    /// <summary>
    /// Only the id is escaped; the other fields enter the form exactly as given.
    /// </summary>
    public static string Form(string id, int mode, long score, string playTime = "12", string platform = "LinuxPlayer", string? day = null) =>
        $"id={Uri.EscapeDataString(id)}&mode_id={mode}&score={score}&play_time={playTime}&platform={platform}" + (day is null ? "" : "&day=" + day);

    public async Task<(int Status, string Body)> Post(string body, string contentType = "application/x-www-form-urlencoded")
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var reply = await Client.PostAsync("/Rank/Sable417/Sable417.php", content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Passing means the server answered 200, not that the row changed: a score worse than the
    /// player's best also passes.
    /// </summary>
    public async Task Upload(string id, int mode, long score, string? day = null)
    {
        var (status, body) = await Post(Form(id, mode, score, day: day));
        Assert.True(status == 200, $"upload {id} {mode} {score}: {status} {body}");
    }

    public async Task<(int Status, string Body)> Get(string query)
    {
        using var reply = await Client.GetAsync("/Rank/Sable417/get_rank.php" + query);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The board as (id, score, rank) rows.</summary>
    public async Task<List<(string Id, int Score, int Rank)>> Board(int mode, string? day = null)
    {
        var (status, body) = await Get($"?mode_id={mode}" + (day is null ? "" : "&day=" + day));
        Assert.True(status == 200, body);
        return JsonNode.Parse(body)!.AsArray()
            .Select(r => ((string)r!["id"]!, (int)r["score"]!, (int)r["rank"]!))
            .ToList();
    }

    /// <summary>
    /// The directory goes last, after the client and server that use the database in it; if a file
    /// is still held, the directory is left behind rather than failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        _process?.Dispose();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        if (_dir is not null)
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
