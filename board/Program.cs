using Numbra.Board;

// Socket completions run on the thread that polled them instead of hopping to the pool first:
// every handler here is asynchronous all the way down, and the hop was a third of a request's
// cost under load. An operator's own setting wins.
const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
if (Environment.GetEnvironmentVariable(InlineCompletions) is null) Environment.SetEnvironmentVariable(InlineCompletions, "1");

await using var app = BoardServer.Build(args);
await app.RunAsync();
