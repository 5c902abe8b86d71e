/*
 * Tests the promotion button of the mode screen against PromoServer, which serves the bytes a test
 * puts in Files and records requests in Paths. A typical test fills Files, calls OpenModeScreen,
 * waits with Until for the button's scale or a log line, then checks the screen, the cache and the
 * requests. Two clocks are at work: Step advances game time for holds, animations and retries,
 * while network replies need the real time that Until and Settle allow. The list is saved as
 * moregame.json in the data folder and icons go below moregame beside it. Smaller tests call the
 * list parser, the path check and the picture header reader directly.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Numbra.Engine.Drawing;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Platform;

/// <summary>The cross-promotion button of the mode screen against a promotion server on 127.0.0.1.</summary>
public sealed class MoreGameTests : IDisposable
{
    private const string Button = "Canvas/GUI/ModelSelectMenu/MoreGame";
    private static readonly byte[] Icon = PngWriter.Solid(8, 8, 200, 40, 40);
    /// <summary>
    /// Differs from Icon in size and colour, so its bytes cannot be mistaken for the other's.
    /// </summary>
    private static readonly byte[] OtherIcon = PngWriter.Solid(6, 6, 40, 200, 40);

    // The game's own profile has an empty apple_id: entries with an empty one count as its own.
    private const string GoodEntry = "{ \"url\": \"icons/good.png\", \"apple_id\": \"111\", \"package_name\": \"org.example.good\" }";

    /// <summary>
    /// The game gets the data folder below this one, so a file written one level too high lands
    /// here, where the tests can see it and Dispose removes it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "numbra-promo-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Skips the logo and waits for the home state before switching to ModeSelect, the state whose
    /// menu holds the button. The caller disposes the host; the data folder stays, because it is
    /// passed in.
    /// </summary>
    private BootHost OpenModeScreen(string? promoUrl, string? assets = null)
    {
        var g = new BootHost(Data, logo: false, promoUrl: promoUrl, assets: assets);
        g.ReachHome();
        g.GM.GameState = State.ModeSelect;
        return g;
    }

    /// <summary>
    /// Zero means hidden. Only the X axis is read, so tests that care about both axes compare
    /// LocalScale itself.
    /// </summary>
    private static float Scale(BootHost g) => g.Host.Node(Button).LocalScale.X;

    /// <summary>Steps the game (in frames of real time, so replies from the network can come) until the condition holds.</summary>
    private static void Until(BootHost g, Func<bool> condition, string what)
    {
        // The limit is measured in real time, so a reply that never comes fails with the name of
        // what was awaited and does not hang the run.
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > 10) throw new TimeoutException("still waiting for " + what);
            g.Host.Frames(1);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Without_a_promotion_server_nothing_is_asked_and_the_button_stays_hidden()
    {
        using var g = OpenModeScreen(null);
        g.Step(3);
        Assert.Equal(0f, Scale(g));
        // A received list would have been saved under this name, so its absence shows that none
        // arrived.
        Assert.False(File.Exists(Path.Combine(Data, "moregame.json")));
    }

    [Fact]
    public void With_promotion_switched_off_in_the_profile_no_request_is_made()
    {
        // The profile is edited in a copy, because other tests read the shipped assets. Only files
        // directly in the folder are copied.
        var assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets")))
            File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        // The replacement matches the exact text, spacing included. If AppInfo.json were laid out
        // differently nothing would be replaced, promotion would stay on, and the check for no
        // requests would be what notices.
        File.WriteAllText(Path.Combine(assets, "AppInfo.json"),
            File.ReadAllText(Path.Combine(assets, "AppInfo.json")).Replace("\"no_use_moregame\": false", "\"no_use_moregame\": true"));
        using var server = new PromoServer();
        // A working list is on offer, so an empty Paths means that the game did not ask, not that
        // it asked in vain.
        server.Files["moregame/moregame.json"] = Utf8("{ \"all_parts\": [" + GoodEntry + "] }");
        using var g = OpenModeScreen(server.BaseUrl, assets);
        g.Step(1);
        // Real time for a stray request to reach the server; the second Step would then let the
        // game act on a reply.
        Thread.Sleep(200);
        g.Step(1);
        Assert.Empty(server.Paths);
        Assert.Equal(0f, Scale(g));
    }

    [Fact]
    public void A_good_entry_is_cached_and_cycles_while_entries_that_try_to_leave_the_folder_are_skipped()
    {
        using var server = new PromoServer();
        // Seven refused entries surround one foreign entry and the game's own. In the raw string
        // both backslashes of the third url reach the JSON, where they are one escaped backslash.
        server.Files["moregame/moregame.json"] = Utf8("""
            { "all_parts": [
              { "url": "../evil.png", "apple_id": "1", "package_name": "x" },
              { "url": "/tmp/evil.png", "apple_id": "2", "package_name": "x" },
              { "url": "icons\\evil.png", "apple_id": "3", "package_name": "x" },
              { "url": "icons/../../evil.png", "apple_id": "4", "package_name": "x" },
              { "url": "icons/%2e%2e/evil.png", "apple_id": "5", "package_name": "x" },
              { "url": 7, "apple_id": "6" },
              "not an entry",
            """ + GoodEntry + """
            ,
              { "url": "icons/own.png", "apple_id": "", "package_name": "org.numbra.game" }
            ], "unknown": 1 }
            """);
        server.Files["icons/good.png"] = Icon;
        server.Files["icons/own.png"] = OtherIcon;
        // Served on purpose: if a climbing path were followed, the download would succeed and
        // leave a file for the checks below to find.
        server.Files["evil.png"] = Icon;

        using (var g = OpenModeScreen(server.BaseUrl))
        {
            Until(g, () => Scale(g) > 0, "the button to grow in");
            Until(g, () => Scale(g) >= 1f, "the full size");
            Assert.Equal(Vector2.One, g.Host.Node(Button).LocalScale);
            Assert.Equal("https://play.google.com/store/apps/details?id=org.example.good", MoreGame.Instance!.open_url);

            // Held 3 s, then 0.3 s to shrink.
            g.Step(2.9);
            Assert.Equal(1f, Scale(g));
            // Counted from full size, this is 3.35 s, just past the end of the shrinking at 3.3 s.
            g.Step(0.45);
            Assert.Equal(0f, Scale(g));
            // The pause, then the only foreign entry again.
            g.Step(0.45);
            Assert.Equal(0f, Scale(g));
            g.Step(0.4);
            Assert.True(Scale(g) > 0);
            Assert.Equal("https://play.google.com/store/apps/details?id=org.example.good", MoreGame.Instance!.open_url);

            Assert.True(g.Host.Press(Button));
            Assert.Equal(["https://play.google.com/store/apps/details?id=org.example.good"], g.App.OpenedUrls);
            Assert.Contains("ClickMoreGame", AnalyticsLine.ReadAll(Data).Select(l => l.Name));
            // Seven entries were refused but six lines match: the bare string is no object, and
            // such entries are counted in a line of their own.
            Assert.Equal(6, g.App.Log.Lines.Count(l => l.StartsWith("moregame: skipped the entry", StringComparison.Ordinal)));
        }

        // The list comes first, then the icons in list order. The game's own icon is fetched
        // although its entry is never shown, and none of the refused paths was requested.
        Assert.Equal(new[] { "moregame/moregame.json", "icons/good.png", "icons/own.png" }, server.Paths);
        Assert.Equal(Icon, File.ReadAllBytes(Path.Combine(Data, "moregame", "icons", "good.png")));
        // Nothing outside the data folder, and nothing from the list outside its own folder.
        Assert.Equal(new[] { "data" }, Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(_root, "evil*", SearchOption.AllDirectories));
        var fromList = Directory.GetFiles(Path.Combine(Data, "moregame"), "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Data, p).Replace('\\', '/')).Order();
        Assert.Equal(new[] { "moregame/icons/good.png", "moregame/icons/own.png" }, fromList);
    }

    [Fact]
    public void The_next_start_without_network_uses_the_saved_list_and_icons()
    {
        using (var server = new PromoServer())
        {
            server.Files["moregame/moregame.json"] = Utf8("{ \"all_parts\": [" + GoodEntry + "] }");
            server.Files["icons/good.png"] = Icon;
            using var g = OpenModeScreen(server.BaseUrl);
            Until(g, () => Scale(g) > 0, "the first start's button");
        }
        // The server is disposed by now, so whatever appears on this second start must come from
        // the data folder.
        var gone = "http://127.0.0.1:1/"; // nothing listens on port 1
        using var offline = OpenModeScreen(gone);
        Until(offline, () => Scale(offline) > 0, "the button from the cache");
        Assert.Equal("https://play.google.com/store/apps/details?id=org.example.good", MoreGame.Instance!.open_url);
    }

    [Fact]
    public void With_an_icon_scale_of_one_point_two_each_grow_ends_at_that_scale_on_both_axes()
    {
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = Utf8("{ \"all_parts\": [" + GoodEntry + "] }");
        server.Files["icons/good.png"] = Icon;
        using var g = OpenModeScreen(server.BaseUrl);
        // Set before the wait, so the first growth already aims at 1.2.
        MoreGame.Instance!.icon_scale = 1.2f;
        Until(g, () => Scale(g) > 0, "the button to grow in");
        g.Step(0.35);
        Assert.Equal(new Vector2(1.2f, 1.2f), g.Host.Node(Button).LocalScale);
        // One full turn of 4.2 s: a hold of 3 s, shrinking, a pause of 0.5 s and growing. Each
        // animation gets 0.35 s for its 0.3 s, so the check falls inside the next hold.
        g.Step(3 + 0.35 + 0.5 + 0.35);
        Assert.Equal(new Vector2(1.2f, 1.2f), g.Host.Node(Button).LocalScale);
    }

    /// <summary>
    /// The replies go wrong at successive depths: not JSON at all, JSON whose root is no object, an
    /// object without all_parts, and all_parts of the wrong type.
    /// </summary>
    public static TheoryData<string, string> BadLists => new()
    {
        { "not json", "<html>hello</html>" },
        { "an array", "[1, 2]" },
        { "no parts", "{ \"parts\": [] }" },
        { "parts not an array", "{ \"all_parts\": \"icons/good.png\" }" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_reply_that_is_not_a_list_is_ignored_and_the_saved_list_kept(string what, string reply)
    {
        // List and icon are put in place before the game starts, as an earlier run would have left
        // them, so the button can appear without any download.
        Directory.CreateDirectory(Path.Combine(Data, "moregame", "icons"));
        var saved = "{ \"all_parts\": [" + GoodEntry + "] }";
        File.WriteAllText(Path.Combine(Data, "moregame.json"), saved);
        File.WriteAllBytes(Path.Combine(Data, "moregame", "icons", "good.png"), Icon);
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = Utf8(reply);
        using var g = OpenModeScreen(server.BaseUrl);
        Until(g, () => Scale(g) > 0, "the button from the saved list");
        Assert.Equal(saved, File.ReadAllText(Path.Combine(Data, "moregame.json")));
        Assert.Contains(g.App.Log.Lines, l => l.Contains("not a promotion list", StringComparison.Ordinal));
        // The parameter only names the case in the test output; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void An_icon_that_is_no_picture_or_too_big_is_not_kept_and_the_button_stays_hidden()
    {
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = Utf8("""
            { "all_parts": [
              { "url": "icons/text.png", "apple_id": "1", "package_name": "a" },
              { "url": "icons/huge.png", "apple_id": "2", "package_name": "b" }
            ] }
            """);
        server.Files["icons/text.png"] = Utf8("#!/bin/sh\necho not a picture\n");
        // Begins with a real 8 x 8 PNG, so its header is in order and only the number of bytes can
        // get it refused.
        var huge = new byte[MoreGame.MaxIconBytes + 1024];
        Icon.CopyTo(huge, 0);
        server.Files["icons/huge.png"] = huge;
        using var g = OpenModeScreen(server.BaseUrl);
        // Three paths are the list and both icons. This shows that they were requested, not that
        // the replies were handled, hence the further wait for the log line.
        Until(g, () => server.Paths.Count == 3, "both icon requests");
        g.Step(1);
        Until(g, () => g.App.Log.Lines.Any(l => l.Contains("icons/huge.png", StringComparison.Ordinal)), "the oversized icon's verdict");
        g.Step(1);
        Assert.Equal(0f, Scale(g));
        // Passes when the icon folder was never created as well as when it exists but is empty.
        Assert.False(Directory.Exists(Path.Combine(Data, "moregame", "icons")) && Directory.GetFiles(Path.Combine(Data, "moregame", "icons")).Length > 0);
        Assert.Equal(State.ModeSelect, g.GM.GameState);
    }

    [Fact]
    public void A_list_ending_with_this_game_goes_from_the_entry_before_it_back_to_the_first()
    {
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = Utf8("""
            { "all_parts": [
              { "url": "a.png", "apple_id": "1", "package_name": "org.example.a" },
              { "url": "b.png", "apple_id": "2", "package_name": "org.example.b" },
              { "url": "own.png", "apple_id": "", "package_name": "org.numbra.game" }
            ] }
            """);
        server.Files["a.png"] = Icon;
        server.Files["b.png"] = OtherIcon;
        server.Files["own.png"] = Icon;
        using var g = OpenModeScreen(server.BaseUrl);
        Until(g, () => Scale(g) > 0, "the first icon");
        var shown = new List<string>();
        // A turn takes about 4.1 s: growing 0.3, holding 3, shrinking 0.3 and pausing 0.5. The
        // fourth name follows three turns, about 12.3 s, which fits in 14 s at 60 frames a second.
        for (int f = 0; f < 60 * 14 && shown.Count < 4; f++)
        {
            var url = MoreGame.Instance!.open_url;
            // Records a url only when it differs from the last one, so the frames of one turn
            // leave a single item.
            if (shown.Count == 0 || shown[^1] != url) shown.Add(url);
            g.Host.Frames(1);
        }
        Assert.Equal(new[] { "org.example.a", "org.example.b", "org.example.a", "org.example.b" },
            shown.Select(u => u[(u.IndexOf("id=", StringComparison.Ordinal) + 3)..]));
    }

    [Fact]
    public void A_list_of_ten_thousand_bad_entries_says_so_in_a_few_lines()
    {
        var lines = new List<string>();
        // Half of the entries are not objects and half are objects with a climbing path, because
        // the two kinds are reported differently. One good entry at the end shows that parsing
        // goes on past them.
        var bad = string.Join(",", Enumerable.Repeat("1", 5_000).Concat(Enumerable.Range(0, 5_000).Select(i => $"{{ \"url\": \"../{i}.png\" }}")));
        var config = MoreGameConfig.Parse("{ \"all_parts\": [" + bad + "," + GoodEntry + "] }", lines.Add);
        Assert.Equal(["icons/good.png"], config!.all_parts.Select(p => p.url));
        // The upper bound is NamedSkips lines for single entries, one for the remaining bad paths
        // and one for the non-objects.
        Assert.InRange(lines.Count, 2, MoreGameConfig.NamedSkips + 2);
        Assert.Contains(lines, l => l.Contains("5000", StringComparison.Ordinal) && l.Contains("not an object", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains((5000 - MoreGameConfig.NamedSkips).ToString(), StringComparison.Ordinal));
    }

    /// <summary>A few frames of real time, for a request that was going to be made to reach the server.</summary>
    private static void Settle(BootHost g)
    {
        // Takes about 0.3 s of real time, but also moves the game clock by 30 frames, which
        // callers that watch a retry time must allow for.
        for (int i = 0; i < 30; i++)
        {
            g.Host.Frames(1);
            Thread.Sleep(10);
        }
    }

    /// <summary>A real small PNG whose header is made to claim another size, as a hostile icon's would.</summary>
    private static byte[] Claiming(int width, int height)
    {
        // Cloned because Icon is shared by the tests and must keep its real header.
        var png = (byte[])Icon.Clone();
        // A PNG has an 8-byte signature, then 4 bytes of chunk length and 4 of chunk type, so the
        // width starts at byte 16 and the height at 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// The id also goes into the package name, so entry 2 opens org.example.p2. It must not be
    /// empty, or the entry would count as the game's own.
    /// </summary>
    private static string Entry(string url, int id) => $"{{ \"url\": \"{url}\", \"apple_id\": \"{id}\", \"package_name\": \"org.example.p{id}\" }}";

    /// <summary>
    /// Ids are numbered from 1 in the order of the urls.
    /// </summary>
    private static byte[] List(params string[] urls) =>
        Utf8("{ \"all_parts\": [" + string.Join(",", urls.Select((u, i) => Entry(u, i + 1))) + "] }");

    /// <summary>
    /// Paths are made relative, given forward slashes and sorted by ordinal value, so one expected
    /// list fits every platform. The moregame folder must exist, or GetFiles throws.
    /// </summary>
    private string[] CachedIcons() =>
        Directory.GetFiles(Path.Combine(Data, "moregame"), "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Path.Combine(Data, "moregame"), p).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    // A JPEG's first segments: start, an APP0 of 16 bytes, then the frame with its height and width.
    private static byte[] JpegHead(byte frame, int width, int height) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, frame, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1,
    ];

    /// <summary>
    /// A size of 0, 0 marks bytes from which no size can be read. The cut JPEG keeps 24 bytes: 2
    /// for the start, 18 for APP0 and 4 of the frame, ending before height and width. Decoding is
    /// limited by area, not by side: 9000 x 7 is 63,000 pixels and fits, while 8000 x 8000 is
    /// 64,000,000 against a limit of 16,777,216.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Headers => new()
    {
        { "a PNG", PngWriter.Solid(300, 20, 1, 2, 3), 300, 20 },
        { "a PNG claiming 8000 x 8000", Claiming(8000, 8000), 8000, 8000 },
        { "a baseline JPEG", JpegHead(0xC0, 640, 480), 640, 480 },
        { "a progressive JPEG", JpegHead(0xC2, 9000, 7), 9000, 7 },
        { "a JPEG whose data comes before any frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x08, 1, 2, 3, 4, 5, 6], 0, 0 },
        { "a JPEG cut short in its frame", JpegHead(0xC0, 640, 480)[..24], 0, 0 },
        { "a Huffman table is no frame", JpegHead(0xC4, 640, 480), 0, 0 },
        { "text", Utf8("#!/bin/sh\necho not a picture\n"), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void A_pictures_size_is_read_from_its_header(string what, byte[] bytes, int width, int height)
    {
        bool read = PictureInfo.TryGetSize(bytes, out int w, out int h);
        Assert.True(read == width > 0, what);
        // Without a readable header the out values are not checked, so no case relies on them.
        if (read) Assert.Equal((width, height), (w, h));
        // Whatever loads a picture hands a decoder only a size it can bear.
        Assert.Equal(read && (long)width * height <= 4096L * 4096, PictureInfo.FitsDecoding(bytes));
    }

    [Fact]
    public void An_icon_of_more_than_512_pixels_a_side_is_refused_before_decoding_and_not_kept()
    {
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = List("icons/huge.png", "icons/wide.png", "icons/good.png");
        server.Files["icons/huge.png"] = Claiming(8000, 8000);
        // One pixel over the limit on one side and small in area, so only the check on the side
        // can refuse it.
        server.Files["icons/wide.png"] = Claiming(513, 16);
        server.Files["icons/good.png"] = Icon;
        int decoded = 0;
        using var g = OpenModeScreen(server.BaseUrl);
        var headless = g.App.TextureLoader;
        // Wraps the headless loader to count decodes. It can only be set once the App exists, and
        // the wait below then runs the icons through it.
        g.App.TextureLoader = bytes => { decoded++; return headless(bytes); };
        Until(g, () => Scale(g) > 0, "the good icon");
        Assert.Equal(["icons/good.png"], MoreGame.Instance!.load_sprites.Keys);
        // Three icons were offered and one was decoded, so the other two were turned away on their
        // headers alone.
        Assert.Equal(1, decoded);
        Assert.Equal(["icons/good.png"], CachedIcons());
        Assert.Contains(g.App.Log.Lines, l => l.Contains("icons/huge.png is 8000 x 8000 pixels", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kept_icon_too_large_to_show_is_not_decoded_and_is_fetched_again()
    {
        Directory.CreateDirectory(Path.Combine(Data, "moregame", "icons"));
        File.WriteAllText(Path.Combine(Data, "moregame.json"), Encoding.UTF8.GetString(List("icons/good.png")));
        // Left by an older game, which kept icons of any size.
        File.WriteAllBytes(Path.Combine(Data, "moregame", "icons", "good.png"), Claiming(8000, 8000));
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = List("icons/good.png");
        server.Files["icons/good.png"] = Icon;
        using var g = OpenModeScreen(server.BaseUrl);
        Until(g, () => g.App.Log.Lines.Any(l => l.Contains("fetched again", StringComparison.Ordinal)), "the kept icon's verdict");
        // The kept file was refused before it became a sprite, and its replacement is not there
        // yet.
        Assert.Empty(MoreGame.Instance!.load_sprites);

        // The new download waits for the first retry delay, so game time is moved past it before
        // waiting for the reply.
        g.Step(MoreGame.FirstRetrySeconds + 1);
        Until(g, () => Scale(g) > 0, "the icon fetched again");
        Assert.Equal(Icon, File.ReadAllBytes(Path.Combine(Data, "moregame", "icons", "good.png")));
    }

    [Fact]
    public void The_icons_shown_together_never_exceed_the_total_however_many_the_list_gives()
    {
        var urls = Enumerable.Range(0, 20).Select(i => $"i{i}.png").ToArray();
        // Each icon has the largest side allowed, so the limit on total pixels is reached before
        // the list ends: 16 of the 20 are loaded.
        var full = PngWriter.Solid(MoreGame.MaxIconSide, MoreGame.MaxIconSide, 9, 9, 9);
        using var server = new PromoServer();
        server.Files["moregame/moregame.json"] = List(urls);
        foreach (var u in urls) server.Files[u] = full;
        using var g = OpenModeScreen(server.BaseUrl);
        Until(g, () => Scale(g) > 0, "the icons");
        var loaded = MoreGame.Instance!.load_sprites;
        Assert.Equal(16, loaded.Count);
        Assert.True(MoreGame.Instance.LoadedPixels <= MoreGame.MaxTotalPixels);
        // The rest are kept on disk for a shorter list, not dropped as damaged.
        Assert.Equal(20, CachedIcons().Length);
    }

    [Fact]
    public void The_icon_folder_keeps_only_the_current_lists_icons()
    {
        using var outside = new Numbra.Tests.Storage.TempDirectory();
        File.WriteAllBytes(Path.Combine(outside.Path, "theirs.png"), Icon);
        using (var server = new PromoServer())
        {
            server.Files["moregame/moregame.json"] = List("old/a.png", "b.png");
            server.Files["old/a.png"] = Icon;
            server.Files["b.png"] = OtherIcon;
            using var g = OpenModeScreen(server.BaseUrl);
            Until(g, () => Scale(g) > 0, "the first list's icons");
            Assert.Equal(["b.png", "old/a.png"], CachedIcons());
        }
        // A link in the folder is removed as a link; what it points at is not touched.
        Directory.CreateSymbolicLink(Path.Combine(Data, "moregame", "elsewhere"), outside.Path);
        using (var server = new PromoServer())
        {
            // Compared with the first list, old/a.png is gone, b.png stays and c.png is new, so
            // removing, keeping and fetching are tested in one start.
            server.Files["moregame/moregame.json"] = List("b.png", "c.png");
            server.Files["b.png"] = OtherIcon;
            server.Files["c.png"] = Icon;
            using var g = OpenModeScreen(server.BaseUrl);
            // The button can appear with the first icon that loads, so the count is awaited too
            // before the folder is checked.
            Until(g, () => Scale(g) > 0 && MoreGame.Instance!.load_sprites.Count == 2, "the second list's icons");
            Assert.Equal(["b.png", "c.png"], CachedIcons());
            Assert.Equal(["b.png", "c.png"], MoreGame.Instance!.load_sprites.Keys.Order());
            // b.png was kept, not fetched again.
            Assert.Equal(["moregame/moregame.json", "c.png"], server.Paths);
        }
        // Removing the last icon of a subfolder must take the subfolder with it.
        Assert.False(Directory.Exists(Path.Combine(Data, "moregame", "old")));
        Assert.True(File.Exists(Path.Combine(outside.Path, "theirs.png")));
    }

    [Fact]
    public void An_icon_that_failed_is_asked_for_again_later_less_often_each_time()
    {
        using var server = new PromoServer();
        // No file is served for late.png yet, so the first tries fail.
        server.Files["moregame/moregame.json"] = List("late.png");
        using var g = OpenModeScreen(server.BaseUrl);
        Until(g, () => server.Paths.Count == 2, "the first try");
        // Stops a second early because Settle adds 30 frames, about half a second, and the retry
        // must still not be due after it.
        g.Step(MoreGame.FirstRetrySeconds - 1);
        Settle(g);
        Assert.Equal(2, server.Paths.Count);
        // Two more seconds carry the game clock past the first delay, so the second try falls due.
        g.Step(2);
        Until(g, () => server.Paths.Count == 3, "the second try");
        // The next try waits twice as long.
        g.Step(MoreGame.FirstRetrySeconds + 1);
        Settle(g);
        Assert.Equal(3, server.Paths.Count);
        server.Files["late.png"] = Icon;
        // Together with the step and the Settle above, this passes twice FirstRetrySeconds since
        // the second try. The icon was put on the server beforehand, so the third try succeeds.
        g.Step(MoreGame.FirstRetrySeconds);
        Until(g, () => Scale(g) > 0, "the icon at the third try");
        Assert.Equal(["moregame/moregame.json", "late.png", "late.png", "late.png"], server.Paths);
    }

    /// <summary>
    /// The refused paths each break a rule: empty, parent step, absolute, empty segment, backslash,
    /// colon, single dot, trailing slash, percent sign, query or blank. Two dots in a row are
    /// refused even inside a name, as in a..b.png, where they would not climb.
    /// </summary>
    [Theory]
    [InlineData("icons/good.png", true)]
    [InlineData("a.png", true)]
    [InlineData("deep/er/icon-1_2.jpg", true)]
    [InlineData("", false)]
    [InlineData("../x.png", false)]
    [InlineData("a/../x.png", false)]
    [InlineData("a..b.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b.png", false)]
    [InlineData("a\\b.png", false)]
    [InlineData("C:x.png", false)]
    [InlineData("./x.png", false)]
    [InlineData("a/b/", false)]
    [InlineData("%2e%2e/x.png", false)]
    [InlineData("x.png?y=1", false)]
    [InlineData("ico n.png", false)]
    public void An_icon_path_must_stay_inside_the_icon_folder(string url, bool safe) =>
        Assert.Equal(safe, MoreGameConfig.IsSafeIconPath(url));

    public void Dispose()
    {
        // The parser and header tests never create this folder; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
