using System.Diagnostics;
using System.Globalization;
using Numbra.Board.Bench;

// Load on the leaderboard server, on 127.0.0.1 only: fill one board with N players, then run
// uploads and board reads side by side for a fixed time, for each store.
// Usage: dotnet build board -c Release && dotnet run -c Release --project bench/Board --
//        [--store sqlite|redis|both] [--players 1000000] [--seconds 10] [--uploaders 112] [--readers 16]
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
var deadline = Stopwatch.StartNew();
foreach (var store in options.Stores)
{
    if (deadline.Elapsed > options.Limit)
    {
        Console.WriteLine("board-bench: time limit reached; stopping");
        break;
    }
    await LoadRun.Run(store, server, options);
}
return 0;
