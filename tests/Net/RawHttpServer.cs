using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Numbra.Tests.Net;

/// <summary>
/// A server on 127.0.0.1 that answers each connection with raw bytes chosen by the request's
/// path, so a test can send what no well-behaved server would. It serves a bounded number of
/// connections and stops by itself after a time limit.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    private readonly Func<string, byte[]?> _reply;
    private readonly Task _loop;
    private int _connections;
    private const int MaxConnections = 40;

    /// <param name="reply">The whole response for a path, or null to hold the connection open without answering.</param>
    public RawHttpServer(Func<string, byte[]?> reply)
    {
        _reply = reply;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int Connections => Volatile.Read(ref _connections);

    public static byte[] Response(string head, byte[]? body = null)
    {
        body ??= [];
        var text = head.Replace("\n", "\r\n") + "\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(text), .. body];
    }

    public static byte[] Redirect(string location, int status = 302) =>
        Response($"HTTP/1.1 {status} Moved\nLocation: {location}\nContent-Length: 0\nConnection: close");

    public static byte[] Ok(string body) => Ok(Encoding.UTF8.GetBytes(body));

    public static byte[] Ok(byte[] body) =>
        Response($"HTTP/1.1 200 OK\nContent-Type: application/json\nContent-Length: {body.Length}\nConnection: close", body);

    /// <summary>A body with no length given, ended by closing the connection.</summary>
    public static byte[] OkUntilClose(byte[] body) =>
        Response("HTTP/1.1 200 OK\nContent-Type: application/json\nConnection: close", body);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested && Connections < MaxConnections)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var path = head.Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
                var bytes = _reply(path);
                if (bytes is null)
                {
                    // Say nothing until the server stops.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await stream.WriteAsync(bytes, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (seen.Length < 16 * 1024 && !seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) break;
            seen.Append((char)one[0]);
        }
        return seen.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
