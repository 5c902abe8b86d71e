using System.Diagnostics;
using System.Globalization;
using Numbra.Board.Bench;

// Load on the leaderboard server, on 127.0.0.1 only: fill one board with N players, then run
// uploads and board reads side by side for a fixed time, for each store.
// Usage: dotnet build board -c Release && dotnet run -c Release --project bench/Board --
//        [--store sqlite|redis|both] [--players 1000000] [--seconds 10] [--uploaders 112] [--readers 16]
//        [--mode load|compare|shards] [--repeats 3] [--wrk-seconds 5] [--wrk-threads 4]
//        [--server-cores 0-7] [--wrk-cores 8-11] [--redis-cores 12-14] [--figures uploads,reads] [--servers 2]
// compare: wrk against the board and against a bare ASP.NET Core API in turn, and the ratios
// (--figures: only those whose names hold one of the words);
// shards: wrk uploads to one board with 1 and with 3 shards on a three-master Redis Cluster,
//         through --servers board servers side by side, and straight through the store with no server in front.
if (args.Length == 3 && args[0] == "--bare")
{
    await BareServer.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
    return 0;
}
if (args.Length == 6 && args[0] == StoreDriver.Flag)
{
    int Arg(int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
    await StoreDriver.Run(args[1], Arg(2), Arg(3), Arg(4), args[5]);
    return 0;
}
// The load generator's own sockets complete inline as the server's do, so it leaves the cores to the server.
if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") is null)
    Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
var options = BenchOptions.Parse(args);
var server = options.ServerDll ?? ServerProcess.FindDll();
if (server is null || !File.Exists(server))
{
    Console.Error.WriteLine("board-bench: build the server first: dotnet build board -c Release (or pass --server PATH/numbra-board.dll)");
    return 2;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"board-bench: {options.Players:N0} players, {options.Seconds} s mixed, {options.Uploaders} uploaders + {options.Readers} readers, {Environment.ProcessorCount} cores"));
if (options.Mode != "load" && !Wrk.Installed)
{
    Console.Error.WriteLine("board-bench: wrk is not installed (Debian: apt-get install wrk)");
    return 2;
}
Environment.SetEnvironmentVariable("BENCH_PLAYERS", options.Players.ToString(CultureInfo.InvariantCulture));
var deadline = Stopwatch.StartNew();
foreach (var store in options.Stores)
{
    if (deadline.Elapsed > options.Limit)
    {
        Console.WriteLine("board-bench: time limit reached; stopping");
        break;
    }
    if (options.Mode == "shards")
    {
        await CompareRun.Shards(server, options);
        break;
    }
    if (options.Mode == "compare") await CompareRun.Run(store, server, options);
    else await LoadRun.Run(store, server, options);
}
return 0;
