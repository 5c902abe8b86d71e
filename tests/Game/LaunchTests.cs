/*
 * Starts the whole game, on a fresh folder or one prepared by the test, and checks what a launch
 * does to the screen, the preferences and the binary save. The save tests put GameData.dat in
 * place before they build the host, because the game reads it while it is created, then check the
 * controller's fields and the file left on disk. The remaining tests step the virtual clock
 * through the cover's fade or add a second controller. A host that is given a folder does not
 * delete it, so those tests do so in a finally block.
 */
using System.Formats.Nrbf;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using NorvaLib;

namespace Numbra.Tests.Game;

using App = Numbra.Engine.App;

public class LaunchTests
{
    /// <summary>
    /// Only makes up a unique path. A test that puts a save there must create the folder first; the
    /// two-run test leaves that to the game.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "numbra-launch-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_first_state_change_is_none_to_home_about_a_second_after_the_first_frame()
    {
        using var g = new GameHost();
        var changes = new List<(BaseGameManager.State, BaseGameManager.State, double)>();
        // Subscribed before the first frame runs, so no change can slip by. The handler gets the
        // new state first and the old one second.
        g.GM.on_game_state_change += (s, o) => changes.Add((s, o, g.App.Clock.Time));
        g.Step(0.9);
        Assert.Empty(changes);
        Assert.True(g.UI.fade_image.node.ActiveInHierarchy);
        g.Step(0.3);
        var first = Assert.Single(changes);
        Assert.Equal((BaseGameManager.State.Home, BaseGameManager.State.None), (first.Item1, first.Item2));
        Assert.InRange(first.Item3, 1.0, 1.1);
        Assert.False(g.UI.fade_image.node.ActiveInHierarchy);
    }

    [Fact]
    public void Two_runs_count_two_openings_and_keep_one_user_id_and_a_readable_save()
    {
        var dir = NewDir();
        try
        {
            string firstId;
            // Each host is disposed before the next opens the same folder, so the second run can
            // know the id only from what the first one saved.
            using (var g = new GameHost(dir)) { g.Launch(); firstId = NorvaLib.GameData.GetInstance().GetUserId(); }
            using (var g = new GameHost(dir)) { g.Launch(); Assert.Equal(firstId, NorvaLib.GameData.GetInstance().GetUserId()); }

            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
            Assert.Equal(2, (int)prefs["OpenTimes"]!);
            Assert.Matches(new Regex(@"^\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_[a-z0-9]{6}$"), (string)prefs["user_id"]!);
            Assert.Equal(firstId, (string)prefs["user_id"]!);

            // Read with the standard reader, not ours.
            using var file = File.OpenRead(Path.Combine(dir, "GameData.dat"));
            var record = (ClassRecord)NrbfDecoder.Decode(file);
            // FullName would include a namespace, so this also requires the record to be stored
            // under the bare name.
            Assert.Equal("GameData", record.TypeName.FullName);
            Assert.Equal(0, record.GetInt32("hiScore"));
            Assert.True(record.GetBoolean("isMusicOn"));
            Assert.False(record.GetBoolean("isGameStartedFirstTime"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_save_written_by_the_platform_serializer_with_music_off_is_read_not_replaced()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var legacy = Numbra.Tests.Storage.Fixtures.Read("GameData-legacy-music-off.dat");
        File.WriteAllBytes(Path.Combine(dir, "GameData.dat"), legacy);
        try
        {
            using var g = new GameHost(dir);
            // Music off and a score of 42 both differ from the defaults, so they can only come
            // from the file.
            Assert.False(g.GM.isMusicOn);
            Assert.Equal(42, g.GM.hiScore);
            // Compared byte for byte, so even a rewrite with equal values would fail.
            Assert.Equal(legacy, File.ReadAllBytes(Path.Combine(dir, "GameData.dat")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The truncated and first-start cases have music off, so music on after the start shows that
    /// the defaults won. The garbage comes from a fixed formula (0, 37, 74 and so on) and is the
    /// same in each run.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSaves => new()
    {
        { "empty", Array.Empty<byte>() },
        { "garbage", Enumerable.Range(0, 300).Select(i => (byte)(i * 37 % 251)).ToArray() },
        { "truncated", new GameData { isMusicOn = false }.ToBytes()[..40] },
        { "first start still marked", new GameData { isMusicOn = false, isGameStartedFirstTime = true }.ToBytes() },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_or_first_start_save_is_replaced_by_defaults(string what, byte[] bytes)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "GameData.dat"), bytes);
        try
        {
            using var g = new GameHost(dir);
            Assert.True(g.GM.isMusicOn, what);
            // The defaults must be on disk as soon as the host is built. The first-start mark must
            // be cleared too, because a save that still carries it is replaced again at the next
            // start.
            var saved = GameData.FromBytes(File.ReadAllBytes(Path.Combine(dir, "GameData.dat")));
            Assert.NotNull(saved);
            Assert.True(saved!.isMusicOn);
            Assert.False(saved.isGameStartedFirstTime);
            Assert.Equal(0, saved.hiScore);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_stays()
    {
        using var g = new GameHost();
        var first = g.GM;
        var extra = new Numbra.Engine.Scene.Node("Extra").AddComponent<GameManager>();
        // Gives the extra controller a frame in which to start and be destroyed.
        g.Host.Frames(1);
        Assert.Same(first, GameManager.singleton);
        Assert.True(extra.IsDestroyed);
        // The extra controller counts an opening before it goes, so the launch's one becomes 2.
        Assert.Equal(2, GameIO.GetInt("OpenTimes", 0));
    }

    [Fact]
    public void The_launch_covers_words_are_gone_by_half_its_fade_and_the_homes_items_wait_for_home()
    {
        using var g = new GameHost();
        var cover = g.UI.fade_image;
        var words = cover.node.Find("Title")!.GetComponent<Numbra.Engine.UI.Text>()!;
        g.Host.Frames(2);
        Assert.True(words.color.a > 0.8f, "the words show while the cover does");
        var title = GUIManager.Instance!.homeMenu.Find("Title")!;
        // Asks for the title's own flag, so a hidden parent would not be enough to pass.
        Assert.False(title.ActiveSelf, "the home's title peeks in before the home comes");
        g.StepUntil(() => cover.alpha <= 0.5f, 3, "half the cover's fade");
        // One more frame lets the words follow the alpha just read, whichever of the two is
        // updated first.
        g.Host.Frames(1);
        // Compared to two decimals, so a remainder such as 0.004 counts as gone.
        Assert.Equal(0f, words.color.a, 2);
        g.Launch();
        Assert.True(title.ActiveSelf);
    }
}
