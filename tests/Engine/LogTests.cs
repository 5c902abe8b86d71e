using Numbra.Engine;

namespace Numbra.Tests.Engine;

/// <summary>The log shows what a player needs, keeps tracing for --verbose, never shows an address's credentials and never floods.</summary>
public sealed class LogTests
{
    [Theory]
    [InlineData("http: http://user:pass@host/list.json: refused", "http: http://***@host/list.json: refused")]
    [InlineData("https://only-user@example.org:8443/x", "https://***@example.org:8443/x")]
    [InlineData("http://u:p@ss@host/a", "http://***@host/a")] // a raw '@' in the password
    [InlineData("from http://a:b@one/ to https://c:d@two/", "from http://***@one/ to https://***@two/")]
    [InlineData("HTTP://Admin:Secret@HOST", "HTTP://***@HOST")]
    [InlineData("http://host/path@not-a-user", "http://host/path@not-a-user")]
    [InlineData("http://host/?q=a@b", "http://host/?q=a@b")]
    [InlineData("write to player@example.org", "write to player@example.org")]
    [InlineData("git: svn+ssh://me:pw@host/repo failed", "git: svn+ssh://***@host/repo failed")]
    [InlineData("(https://u:p@h) and ftp://x@y?z", "(https://***@h) and ftp://***@y?z")]
    [InlineData("http://a@b://c@d/e", "http://***@b://***@d/e")]
    [InlineData("http://host https://other/x@y", "http://host https://other/x@y")]
    [InlineData("http://user pass@host", "http://user pass@host")]
    [InlineData("://u:p@host and 9://u:p@host", "://u:p@host and 9://u:p@host")]
    public void An_address_is_shown_without_its_user_name_and_password(string line, string shown)
    {
        var sink = new List<string>();
        var log = new Log(sink.Add, keepLines: true);
        log.Info(line);
        log.Debug(line);
        Assert.Equal(shown, Assert.Single(sink));
        Assert.Equal([shown, shown], log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_sink_only_when_verbose_while_warnings_always_do(bool verbose)
    {
        var sink = new List<string>();
        var log = new Log(sink.Add, keepLines: true, verbose: verbose);
        log.Debug("engine event: GameStart:Google");
        log.Info("settings: cannot read settings.json now");
        Assert.Equal(verbose ? ["engine event: GameStart:Google", "settings: cannot read settings.json now"] : ["settings: cannot read settings.json now"], sink);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Ten_thousand_warnings_of_one_kind_show_a_few_and_say_the_rest_are_held_back()
    {
        var sink = new List<string>();
        var log = new Log(sink.Add);
        for (int i = 0; i < 10_000; i++) log.Info($"moregame: entry {i} is not an object");
        log.Info("history: a level's answers were not kept");
        Assert.Equal(Log.MaxRepeats + 2, sink.Count);
        Assert.Equal("moregame: entry 0 is not an object", sink[0]);
        Assert.Contains("not shown", sink[Log.MaxRepeats]);
        Assert.Equal("history: a level's answers were not kept", sink[^1]);

        // Tracing asked for with --verbose is shown whole.
        var verbose = new List<string>();
        var traced = new Log(verbose.Add, verbose: true);
        for (int i = 0; i < 100; i++) traced.Debug($"mobile user_property: PlayTime = {i}");
        Assert.Equal(100, verbose.Count);
    }
}
