using Numbra.Engine.UI;
using Numbra.Tests.Game;
using Numbra.Tests.Result;
using NorvaLib;

namespace Numbra.Tests.Platform;

/// <summary>Sharing the result (picture, flash, text to the clipboard, notice) and opening the store to rate.</summary>
public sealed class ShareAndRateTests
{
    private static ResultHost FinishedGame()
    {
        var g = new ResultHost();
        g.Launch();
        g.FinishFreePlay(GameManager.Mode.Time, 12);
        g.Step(8);
        return g;
    }

    /// <summary>How white the camera's flash washes the picture now (0 without a flash).</summary>
    private static float FlashAmount() =>
        Numbra.Engine.Drawing.Camera.main?.node.GetComponent<FlashEffect>() is { enabled: true } f ? f._amount : 0;

    private static string ShotPath(ResultHost g) => Path.Combine(g.App.DataDirectory, "screenshot.png");

    [Fact]
    public void Share_saves_a_canvas_sized_rgb_picture_flashes_and_then_copies_the_brag_line_with_the_share_link()
    {
        using var g = FinishedGame();
        Assert.True(g.Host.Press(ResultHost.ShareBtn));
        double pressed = g.App.Clock.Time;
        g.StepUntil(() => File.Exists(ShotPath(g)), 2, "the screenshot");
        double shot = g.App.Clock.Time;
        Assert.Equal(0, FlashAmount()); // the picture is taken before the flash
        g.Host.Frames(1);
        Assert.InRange(FlashAmount(), 0.9f, 1f);
        Assert.Null(g.App.ClipboardText);

        g.StepUntil(() => g.App.ClipboardText is not null, 2, "the share");
        Assert.InRange(g.App.Clock.Time - shot, 0.5 - 0.02, 0.5 + 0.05);
        Assert.InRange(shot - pressed, 0.5, 0.7);
        g.Host.Frames(2);
        Assert.Equal(0, FlashAmount());

        var bytes = File.ReadAllBytes(ShotPath(g));
        Assert.True(PictureInfo.TryGetSize(bytes, out int w, out int h));
        Assert.Equal((720, 1280), (w, h));
        Assert.Equal(8, bytes[24]);  // bit depth
        Assert.Equal(2, bytes[25]);  // RGB, no alpha

        var share = "https://play.google.com/store/apps/details?id=org.numbra.game";
        Assert.Equal(g.Screens.LastShareText + " " + share, g.App.ClipboardText);
        Assert.StartsWith("Hi,I Play This Game And My Brain Age is", g.App.ClipboardText);
        Assert.Contains(ShotPath(g), NativeDialogToast.Current!.message);
        var events = AnalyticsLine.ReadAll(g.App.DataDirectory).Where(l => l.Kind == "event").Select(l => l.Name);
        Assert.Contains("Share", events);
    }

    [Fact]
    public void A_second_share_replaces_the_picture_and_leaves_one_file()
    {
        using var g = FinishedGame();
        g.Host.Press(ResultHost.ShareBtn);
        g.StepUntil(() => g.App.ClipboardText is not null, 3, "the first share");
        File.WriteAllBytes(ShotPath(g), [1, 2, 3]);
        g.Step(1);
        Assert.True(g.Host.Press(ResultHost.ShareBtn));
        g.StepUntil(() => new FileInfo(ShotPath(g)).Length > 3, 3, "the second picture");
        Assert.Single(Directory.GetFiles(g.App.DataDirectory, "screenshot*"));
        Assert.Empty(Directory.GetFiles(g.App.DataDirectory, "*.tmp-*"));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_ends_the_share_without_flash_or_text()
    {
        using var g = FinishedGame();
        Directory.CreateDirectory(ShotPath(g)); // a folder where the picture should go
        g.Host.Press(ResultHost.ShareBtn);
        g.Step(2);
        Assert.Null(g.App.ClipboardText);
        Assert.Equal(0, FlashAmount());
        Assert.DoesNotContain("Share", AnalyticsLine.ReadAll(g.App.DataDirectory).Select(l => l.Name));
        Assert.Contains(g.App.Log.Lines, l => l.StartsWith("screenshot not written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_home_screens_rate_button_opens_the_store_web_page()
    {
        using var g = new GameHost();
        g.Launch();
        g.Step(2);
        Assert.True(g.Host.Press("Canvas/GUI/HomeMenu/RateBtn"));
        Assert.Equal(["https://play.google.com/store/apps/details?id=org.numbra.game"], g.App.OpenedUrls);
    }

    [Theory]
    [InlineData("market://details?id=org.numbra.game")]
    [InlineData("itms-apps://apps.apple.com/app/id1")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://")]
    public void Links_other_than_web_pages_are_never_handed_to_the_opener(string url)
    {
        using var g = new GameHost();
        var handed = new List<string>();
        g.App.UrlOpener = handed.Add;
        g.App.OpenUrl(url);
        Assert.Empty(handed);
        Assert.Empty(g.App.OpenedUrls);
    }

    [Fact]
    public void The_social_page_opens_in_the_players_language()
    {
        using var zh = new GameHost(language: "zh");
        Utilities.OpenSocialPage();
        Assert.Equal([AppInfo.Load().WEIBO_LINK], zh.App.OpenedUrls);
    }
}
