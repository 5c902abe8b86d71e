using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Numbra.Engine.Hosting;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Result;

using App = Numbra.Engine.App;

/// <summary>The headless game with a leaderboard address, and the result screen's parts.</summary>
public sealed class ResultHost : IDisposable
{
    public static Node Menu => GUIManager.Instance!.gameSuccessMenu;
    public static ResultView View => GUIManager.Instance!.Result;
    public static Node RestartBtn => GUIManager.Instance!.restartBtn;
    public static Node ModeBtn => GUIManager.Instance!.modeBtn;
    public static Node ShareBtn => GUIManager.Instance!.shareBtn;
    public static Node RankBtn => GUIManager.Instance!.rankBtn;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-result-" + Guid.NewGuid().ToString("N"));
    private readonly bool _ownsDirectory = true;

    /// <summary>An address the game refuses without a request: no board at all, so no rank.</summary>
    public const string NoBoard = "none:";

    /// <param name="leaderboardUrl">The server; null plays on the game's own board; <see cref="NoBoard"/> for none.</param>
    public string DataDirectory => _dir;

    public ResultHost(string? leaderboardUrl = NoBoard, string language = "en", string? dataDirectory = null)
    {
        if (dataDirectory is not null)
        {
            _dir = dataDirectory;
            _ownsDirectory = false;
        }
        var app = NumbraGame.Create(new GameOptions
        {
            DataDirectory = _dir,
            Language = language,
            Seed = 4321,
            KeepLogLines = true,
            LeaderboardUrl = leaderboardUrl,
        });
        Host = new HeadlessHost(app);
    }

    public HeadlessHost Host { get; }
    public App App => Host.App;
    public GameManager GM => GameManager.singleton!;
    public ScoreManager Score => ScoreManager.Instance;
    public GUIManager Screens => GUIManager.Instance!;
    public UIManager UI => UIManager.Instance!;
    public State State => GM.GameState;

    public void Step(double seconds) => Host.Step(seconds);
    public void StepUntil(Func<bool> c, double timeout = 30, string? what = null) => Host.StepUntil(c, timeout, what);

    public void Launch() => StepUntil(() => State == State.Home, 5, "home");

    /// <summary>Ends a free-play game of <paramref name="mode"/> with these counters, straight from the home screen.</summary>
    public void FinishFreePlay(GameManager.Mode mode, int right, int wrong = 0)
    {
        if (State == State.None) Launch();
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        GM.GameMode = mode;
        Score.RightNum = right;
        Score.Score = right;
        Score.WrongNum = wrong;
        GM.GameState = State.LevelFinish;
    }

    /// <summary>Ends a ladder stage (the one in force) with <paramref name="right"/> right answers.</summary>
    public void FinishStage(GameConfig.Mode ladder, int right)
    {
        if (State == State.None) Launch();
        var config = GameConfig.Instance;
        config.GameMode = ladder;
        var stage = ladder == GameConfig.Mode.Mission ? config.Mission! : config.RallyMission!;
        GM.GameMode = stage.mission_type;
        Score.RightNum = right;
        Score.Score = right;
        GM.GameState = State.LevelFinish;
    }

    /// <summary>Runs frames without moving the clock until <paramref name="condition"/> holds (for replies from the network).</summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 10) => Host.PumpUntil(condition, what, seconds);

    public Node Node(string path) => Host.Node(path);
    public bool Active(string path) => Host.IsActive(path);
    public string Text(string path) => Host.Text(path);
    public float Y(string path) => Node(path).AnchoredY;
    public bool Pressable(string path) => Node(path).GetComponent<Button>()!.IsPressable && Node(path).GetComponent<Button>()!.interactable;

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDirectory)
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Presses a button's node and reads whether it can be pressed, as a tap would find it.</summary>
public static class ButtonNode
{
    private static Button ButtonOf(Node n) => n.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{n.Name}\" has no button.");

    public static bool Press(this Node n) => ButtonOf(n).Press();

    public static bool Pressable(this Node n) => ButtonOf(n).IsPressable && ButtonOf(n).interactable;
}

/// <summary>
/// A leaderboard server on 127.0.0.1 for one test: records every request, answers the upload
/// with "ok" and the board with <see cref="Board"/>. It takes a bounded number of requests and
/// stops by itself after a time limit.
/// </summary>
public sealed class RankServer : IDisposable
{
    public sealed record Request(string Method, string PathAndQuery, string ContentType, string Body)
    {
        public List<KeyValuePair<string, string>> Form =>
            Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=', 2))
                .Select(kv => new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : "")))
                .ToList();
    }

    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly List<Request> _requests = new();
    private readonly Task _loop;
    private const int MaxRequests = 20;

    public RankServer()
    {
        _listener = Listen("/", out int port);
        Port = port;
        BaseUrl = $"http://127.0.0.1:{Port}";
        _stop.Token.Register(() => { try { _listener.Stop(); } catch (ObjectDisposedException) { } });
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl { get; }

    /// <summary>The board reply body.</summary>
    public string Board { get; set; } = "[]";

    public int UploadStatus { get; set; } = 200;

    /// <summary>While reset, board replies wait (bounded by the server's life).</summary>
    public ManualResetEventSlim BoardGate { get; } = new(true);

    /// <summary>While reset, the reply to the first board request waits; later requests are answered meanwhile.</summary>
    public ManualResetEventSlim FirstBoardGate { get; } = new(true);

    /// <summary>The board for every request after the first; <see cref="Board"/> when null.</summary>
    public string? LaterBoard { get; set; }

    public IReadOnlyList<Request> Requests
    {
        get { lock (_requests) return _requests.ToList(); }
    }

    public int BoardRequests => Requests.Count(r => r.PathAndQuery.Contains("get_rank.php"));

    /// <summary>
    /// A started listener on a free port of 127.0.0.1 under <paramref name="path"/>. Another test may
    /// take the port between finding it and binding it, so a taken one is tried again.
    /// </summary>
    public static HttpListener Listen(string path, out int port)
    {
        for (int attempt = 1; ; attempt++)
        {
            port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}{path}");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                // Left to the collector: closing it would look the taken port up once more.
            }
        }
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        var handlers = new List<Task>();
        for (int n = 0; n < MaxRequests && !_stop.IsCancellationRequested; n++)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { break; }
            // Each request on its own, so a held board reply does not hold up the others.
            handlers.Add(Task.Run(() => Handle(ctx)));
        }
        await Task.WhenAll(handlers);
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        string body;
        using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        var path = ctx.Request.Url!.PathAndQuery;
        int boardIndex;
        lock (_requests)
        {
            _requests.Add(new Request(ctx.Request.HttpMethod, path, ctx.Request.ContentType ?? "", body));
            boardIndex = _requests.Count(r => r.PathAndQuery.Contains("get_rank.php")) - 1;
        }
        string reply = "ok";
        int status = 200;
        if (path.Contains("get_rank.php"))
        {
            try
            {
                if (boardIndex == 0) FirstBoardGate.Wait(_stop.Token);
                BoardGate.Wait(_stop.Token);
            }
            catch (OperationCanceledException) { }
            reply = boardIndex == 0 ? Board : LaterBoard ?? Board;
        }
        else status = UploadStatus;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(reply);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        BoardGate.Set();
        FirstBoardGate.Set();
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        // After Stop, Close looks the port up again and may bind it anew, failing when another
        // test has taken it meanwhile; the listener is released either way.
        try { _listener.Close(); } catch (HttpListenerException) { }
        _stop.Dispose();
    }
}
