using Numbra.Board;

await using var app = BoardServer.Build(args);
await app.RunAsync();
