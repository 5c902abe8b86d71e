/*
 * Starts three redis-server nodes through RedisProcess, joins them with redis-cli into a cluster
 * without replicas, and waits until each reports a working state. The constructor does all of this
 * and stores a failure in Problem instead of throwing, so tests check Problem or let Flush throw
 * it. The node list is the shared state: addresses, flushing and disposal all go through it.
 */
using System.Diagnostics;
using StackExchange.Redis;

namespace Numbra.Board.Tests;

/// <summary>
/// A Redis Cluster of three masters on 127.0.0.1 (free ports, nothing kept on disk once it ends),
/// for the test run; each node stopped by its own process id.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-cluster-" + Guid.NewGuid().ToString("N"));
    private readonly List<RedisProcess> _nodes = new();

    public RedisCluster()
    {
        if (RedisProcess.Find() is null || FindCli() is not { } cli)
        {
            Problem = "redis-server or redis-cli is not installed";
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            var dir = Path.Combine(_dir, i.ToString());
            Directory.CreateDirectory(dir);
            // The config file name is relative to the node's own folder, so the three nodes don't
            // share one.
            var node = RedisProcess.InFolder(dir, "--cluster-enabled", "yes", "--cluster-config-file", "nodes.conf", "--appendonly", "no");
            // Added before the check, so Dispose also stops a node that failed to come up.
            _nodes.Add(node);
            if (node.Problem is not null)
            {
                Problem = node.Problem;
                return;
            }
        }
        var create = new ProcessStartInfo(cli) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Zero replicas makes all three nodes masters, and --cluster-yes accepts the proposed slot
        // layout without a prompt.
        foreach (var a in new[] { "--cluster", "create" }.Concat(_nodes.Select(n => n.Address)).Concat(new[] { "--cluster-replicas", "0", "--cluster-yes" }))
            create.ArgumentList.Add(a);
        using (var p = Process.Start(create)!)
        {
            // Both pipes are drained while redis-cli runs; a full one would block it until the
            // timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000) || p.ExitCode != 0)
            {
                Problem = "redis-cli --cluster create failed: " + errors.Result + output.Result;
                return;
            }
        }
        // The nodes agree on their slots a moment after the create: wait for every one to say ok.
        var until = DateTime.UtcNow.AddSeconds(20);
        using var c = ConnectionMultiplexer.Connect(Configuration);
        while (!_nodes.All(n => c.GetServer(n.Address).Execute("CLUSTER", "INFO").ToString()!.Contains("cluster_state:ok")))
        {
            if (DateTime.UtcNow > until)
            {
                Problem = "the cluster did not come up";
                return;
            }
            Thread.Sleep(50);
        }
    }

    public string? Problem { get; }

    /// <summary>The three masters as one connection string.</summary>
    public string Configuration => string.Join(",", _nodes.Select(n => n.Address));

    public IReadOnlyList<string> Masters => _nodes.Select(n => n.Address).ToList();

    /// <summary>Empties every node, for the next test.</summary>
    public void Flush()
    {
        if (Problem is not null) throw new InvalidOperationException(Problem);
        using var c = ConnectionMultiplexer.Connect(Configuration + ",allowAdmin=true");
        // A flush empties only the node it is sent to, hence one per master.
        foreach (var n in _nodes) c.GetServer(n.Address).FlushAllDatabases();
    }

    /// <summary>
    /// Looks for redis-cli only beside the redis-server that was found.
    /// </summary>
    private static string? FindCli() =>
        RedisProcess.Find() is { } server && Path.Combine(Path.GetDirectoryName(server)!, "redis-cli") is var cli && File.Exists(cli) ? cli : null;

    public void Dispose()
    {
        // Nodes stop first, so none still writes to the folder being deleted. The catch also
        // covers a folder never created, as when redis-server is missing.
        foreach (var n in _nodes) n.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class RedisClusterCollection : ICollectionFixture<RedisCluster>
{
    public const string Name = "redis cluster";
}
