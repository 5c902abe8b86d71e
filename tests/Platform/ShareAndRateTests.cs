/*
 * Plays a game to its result screen and checks a share in order: press, short wait, picture file,
 * flash, then clipboard text and notice. Further tests cover the rate button, whose page comes
 * from a profile that UseStorePage swaps in, and the handing of links to the app's UrlOpener,
 * which some tests replace with their own. Time moves when a test steps the host, so intervals are
 * read from the app's clock and not from real time.
 */
using Numbra.Engine.Drawing;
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
        // Lets the result screen come in, so the share button can be pressed as soon as this
        // returns. The caller disposes the host.
        g.Step(8);
        return g;
    }

    /// <summary>How white the camera's flash washes the picture now (0 without a flash).</summary>
    private static float FlashAmount() =>
        Numbra.Engine.Drawing.Camera.main?.node.GetComponent<FlashEffect>() is { enabled: true } f ? f._amount : 0;

    /// <summary>
    /// The name is fixed, so a later share writes to the same path.
    /// </summary>
    private static string ShotPath(ResultHost g) => Path.Combine(g.App.DataDirectory, "screenshot.png");

    /// <summary>The shipped profile with the game's page set to <paramref name="page"/>.</summary>
    private static void UseStorePage(Numbra.Engine.App app, string page)
    {
        // Starts from the loaded profile, so store_page is the one value that differs. The same
        // object is handed out at each request for the resource.
        var profile = AppInfo.Load();
        profile.store_page = page;
        app.Resources.Register("AppInfo", () => profile);
    }

    [Fact]
    public void Share_saves_a_canvas_sized_rgb_picture_flashes_and_then_copies_the_brag_line_and_names_the_picture()
    {
        using var g = FinishedGame();
        Assert.True(ResultHost.ShareBtn.Press());
        double pressed = g.App.Clock.Time;
        g.StepUntil(() => File.Exists(ShotPath(g)), 2, "the screenshot");
        double shot = g.App.Clock.Time;
        Assert.Equal(0, FlashAmount()); // the picture is taken before the flash
        g.Host.Frames(1);
        // One frame after the picture the flash must be close to full strength, while the text has
        // not been copied yet.
        Assert.InRange(FlashAmount(), 0.9f, 1f);
        Assert.Null(g.App.ClipboardText);

        g.StepUntil(() => g.App.ClipboardText is not null, 2, "the share");
        // Text follows picture by half a second. The margins allow for whole frames: anything from
        // 0.48 to 0.55 passes.
        Assert.InRange(g.App.Clock.Time - shot, 0.5 - 0.02, 0.5 + 0.05);
        Assert.InRange(shot - pressed, 0.5, 0.7);
        g.Host.Frames(2);
        Assert.Equal(0, FlashAmount());

        var bytes = File.ReadAllBytes(ShotPath(g));
        Assert.True(PictureInfo.TryGetSize(bytes, out int w, out int h));
        Assert.Equal((720, 1280), (w, h));
        // In a PNG the 8-byte signature and the 8-byte chunk header come first, then width at 16
        // and height at 20, which puts the bit depth at 24 and the colour type at 25.
        Assert.Equal(8, bytes[24]);  // bit depth
        Assert.Equal(2, bytes[25]);  // RGB, no alpha

        // The shipped profile names no page of the game: the text ends with the sentence.
        Assert.Equal(g.Screens.LastShareText, g.App.ClipboardText);
        Assert.StartsWith("Hi,I Play This Game And My Brain Age is", g.App.ClipboardText);
        Assert.EndsWith(".What age you are?", g.App.ClipboardText);
        var notice = NativeDialogToast.Current!.message;
        Assert.EndsWith(" screenshot.png", notice);
        // The notice gives the file name without the folder it lies in.
        Assert.DoesNotContain(g.App.DataDirectory, notice);
        var events = AnalyticsLine.ReadAll(g.App.DataDirectory).Where(l => l.Kind == "event").Select(l => l.Name);
        Assert.Contains("Share", events);
    }

    [Fact]
    public void The_share_notice_of_two_lines_leaves_every_button_of_the_result_uncovered()
    {
        using var g = FinishedGame();
        Assert.True(ResultHost.ShareBtn.Press());
        g.StepUntil(() => NativeDialogToast.Current is not null, 3, "the share notice");
        var pill = NativeDialogToast.Current!.node.Children.Single();
        // Makes sure the notice really has two lines, as a shorter one could pass without testing
        // the taller pill.
        Assert.Contains('\n', pill.GetComponentInChildren<Numbra.Engine.UI.Text>()!.text);

        var buttons = new List<Button>();
        g.Host.Node("Canvas/GUI/GameSuccessMenu").GetComponentsInChildren(buttons, includeInactive: false);
        var shown = buttons.Where(b => b.node.ActiveInHierarchy).ToList();
        // Without this, an empty list would let the loop below pass without checking a single
        // button.
        Assert.NotEmpty(shown);
        foreach (var b in shown)
        {
            var overlap = pill.WorldRect.Intersect(b.node.WorldRect);
            // Touching edges are allowed: an overlap 40 wide and 0 high has no area.
            Assert.True(overlap.width * overlap.height == 0, $"the notice covers {b.node.Path}");
        }
    }

    // Sees, at the moment the picture is taken, whether the Share button's press halo is up.
    private sealed class HaloProbe(IScreenCapture inner, Numbra.Engine.Scene.Node effects) : IScreenCapture
    {
        /// <summary>
        /// Null until a picture is taken, so a test can wait for the answer and tell "no halo" from
        /// "no picture yet".
        /// </summary>
        public bool? HaloInPicture { get; private set; }

        public void WriteCanvasPng(string path)
        {
            // Looks before passing the call on, so it sees the scene as the picture is about to
            // show it.
            HaloInPicture = effects.Children.Any(c => c.ActiveInHierarchy && c.Name == "ShareBtn");
            inner.WriteCanvasPng(path);
        }
    }

    [Fact]
    public void The_picture_is_taken_without_the_press_halo_of_the_share_button()
    {
        using var g = FinishedGame();
        var effects = g.Screens.home_effect_contain;
        var probe = new HaloProbe(g.App.ScreenCapture, effects);
        g.App.ScreenCapture = probe;
        Assert.True(ResultHost.ShareBtn.Press());
        // Stops shortly before the picture is due. Seeing the halo here proves that the false
        // below means it was hidden for the picture, not that it had never appeared.
        g.Step(0.5);
        Assert.Contains(effects.Children, c => c.ActiveInHierarchy && c.Name == "ShareBtn"); // the press shows
        g.StepUntil(() => probe.HaloInPicture is not null, 2, "the picture");
        Assert.False(probe.HaloInPicture);
    }

    [Fact]
    public void A_second_share_replaces_the_picture_and_leaves_one_file()
    {
        using var g = FinishedGame();
        ResultHost.ShareBtn.Press();
        g.StepUntil(() => g.App.ClipboardText is not null, 3, "the first share");
        // Three bytes are far too few for a real picture, so a length above 3 later on shows that
        // the second share has replaced the file.
        File.WriteAllBytes(ShotPath(g), [1, 2, 3]);
        g.Step(1);
        Assert.True(ResultHost.ShareBtn.Press());
        g.StepUntil(() => new FileInfo(ShotPath(g)).Length > 3, 3, "the second picture");
        Assert.Single(Directory.GetFiles(g.App.DataDirectory, "screenshot*"));
        // Writing must not leave a temporary file beside the finished picture.
        Assert.Empty(Directory.GetFiles(g.App.DataDirectory, "*.tmp-*"));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_ends_the_share_without_flash_or_text()
    {
        using var g = FinishedGame();
        // A directory under that name makes writing the file fail without any change to access
        // rights.
        Directory.CreateDirectory(ShotPath(g)); // a folder where the picture should go
        ResultHost.ShareBtn.Press();
        g.Step(2);
        Assert.Null(g.App.ClipboardText);
        Assert.Equal(0, FlashAmount());
        // A failed share must not be counted as an event; the log line below is its trace.
        Assert.DoesNotContain("Share", AnalyticsLine.ReadAll(g.App.DataDirectory).Select(l => l.Name));
        Assert.Contains(g.App.Log.Lines, l => l.StartsWith("screenshot not written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("market://details?id=org.numbra.game", "")]
    [InlineData("https://www.taptap.cn/app/", " https://www.taptap.cn/app/")]
    [InlineData(" https://numbra.example/get ", " https://numbra.example/get")]
    public void The_share_text_carries_a_link_only_when_the_profile_names_a_web_page_of_the_game(string page, string tail)
    {
        using var g = FinishedGame();
        // The page is set after the game has run, so the share must look the profile up when it
        // happens and not keep a copy from the launch.
        UseStorePage(g.App, page);
        ResultHost.ShareBtn.Press();
        g.StepUntil(() => g.App.ClipboardText is not null, 3, "the share");
        Assert.Equal(g.Screens.LastShareText + tail, g.App.ClipboardText);
    }

    private const string RateBtn = "Canvas/GUI/HomeMenu/RateBtn";

    [Fact]
    public void Without_a_page_of_the_game_in_the_profile_the_home_screen_shows_no_rate_button()
    {
        using var g = new GameHost();
        g.Launch();
        g.Step(2);
        Assert.False(g.App.Scenes.Find(RateBtn)!.ActiveInHierarchy);
        Assert.False(g.Host.Press(RateBtn));
        Assert.Empty(g.App.OpenedUrls);
    }

    [Fact]
    public void The_home_screens_rate_button_opens_the_page_the_profile_names()
    {
        // The profile has to be in place before the start, because the home screen shows or hides
        // the button according to it.
        using var g = new GameHost(beforeStart: app => UseStorePage(app, "https://numbra.example/rate"));
        g.Launch();
        g.Step(2);
        Assert.True(g.App.Scenes.Find(RateBtn)!.ActiveInHierarchy);
        Assert.True(g.Host.Press(RateBtn));
        Assert.Equal(["https://numbra.example/rate"], g.App.OpenedUrls);
        g.Step(1);
        Assert.Null(NativeDialogToast.Current);
    }

    /// <summary>
    /// An opener can fail in two ways, by answering false or by a faulted task, and both must lead
    /// to the same notice. Functions are stored so that each task is created when the opener is
    /// called.
    /// </summary>
    public static TheoryData<string, Func<Task<bool>>> FailedOpenings => new()
    {
        { "refused", () => Task.FromResult(false) },
        { "broke", () => Task.FromException<bool>(new InvalidOperationException("no opener")) },
    };

    [Theory]
    [MemberData(nameof(FailedOpenings))]
    public void When_no_browser_takes_the_page_a_notice_says_so(string how, Func<Task<bool>> opening)
    {
        using var g = new GameHost(beforeStart: app => UseStorePage(app, "https://numbra.example/rate"));
        g.Launch();
        g.Step(2);
        g.App.UrlOpener = _ => opening();
        Assert.True(g.Host.Press(RateBtn), how);
        g.StepUntil(() => NativeDialogToast.Current is not null, 5, "the notice");
        Assert.Equal("No browser could be opened", NativeDialogToast.Current!.message);
    }

    [Fact]
    public async Task The_notice_waits_for_the_openers_answer_which_comes_from_another_thread()
    {
        using var g = new GameHost(language: "zh", beforeStart: app => UseStorePage(app, "https://numbra.example/rate"));
        g.Launch();
        g.Step(2);
        // The option keeps waiting code from running inside SetResult on the thread that calls it.
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        g.App.UrlOpener = _ => answer.Task;
        Assert.True(g.Host.Press(RateBtn));
        g.Step(3);
        // With the answer still open, silence is right: the notice must not be guessed from the
        // delay.
        Assert.Null(NativeDialogToast.Current);
        // The answer is given on a pool thread, and the notice is looked for after the next step
        // of the host.
        await Task.Run(() => answer.SetResult(false));
        g.Step(0.1);
        Assert.Equal("无法打开浏览器", NativeDialogToast.Current?.message);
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
        // This opener accepts whatever it gets, so a link that slipped through would appear in the
        // list.
        g.App.UrlOpener = u => { handed.Add(u); return Task.FromResult(true); };
        g.App.OpenUrl(url);
        Assert.Empty(handed);
        Assert.Empty(g.App.OpenedUrls);
    }

    [Fact]
    public void The_social_page_opens_in_the_players_language()
    {
        using var zh = new GameHost(language: "zh");
        // The static call acts on the app of the host just created, so the host must exist first.
        Utilities.OpenSocialPage();
        Assert.Equal([AppInfo.Load().WEIBO_LINK], zh.App.OpenedUrls);
    }
}
