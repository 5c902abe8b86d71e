using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Numbra.Board.Bench;

/// <summary>
/// The ceiling to compare the board with: a bare ASP.NET Core minimal API on the board's two paths
/// that reads the upload form and answers "ok", and answers a read with a fixed body of the board's
/// size. Nothing stored, nothing checked.
/// </summary>
public static class BareServer
{
    public static async Task Run(string url, int bodyBytes)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var ok = "ok\n"u8.ToArray();
        var board = new byte[bodyBytes];
        Array.Fill(board, (byte)' ');
        app.MapPost("/Rank/Sable417/Sable417.php", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            http.Response.StatusCode = form.Count == 5 ? 200 : 400;
            http.Response.ContentType = "text/plain; charset=utf-8";
            http.Response.ContentLength = ok.Length;
            await http.Response.Body.WriteAsync(ok, http.RequestAborted);
        });
        app.MapGet("/Rank/Sable417/get_rank.php", async (HttpContext http) =>
        {
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = board.Length;
            await http.Response.Body.WriteAsync(board, http.RequestAborted);
        });
        app.Urls.Add(url);
        await app.RunAsync();
    }
}
