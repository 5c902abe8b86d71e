/*
 * Drives the settings panel through BootHost by pressing nodes by path, then checks labels, the
 * state of the running app and the saved files. A restart is a second host started on the same
 * _dir after the first is disposed, so the choices travel through that folder. Start brings a host
 * to the home screen, Open shows the panel and Choose picks a language row, which needs the panel
 * open first. xUnit makes a new instance of the class per test, so tests do not share a folder.
 */
using System.Formats.Nrbf;
using System.Text.Json.Nodes;
using Numbra.Engine.Input;
using Numbra.Engine.UI;
using NorvaLib;

namespace Numbra.Tests.Platform;

/// <summary>The home screen's settings panel: sound, language and full screen, kept across restarts.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private const string Gear = "Canvas/GUI/HomeMenu/SettingsBtn";
    private const string Panel = "Canvas/GUI/SettingsPanel";
    private const string Card = Panel + "/Card";
    private const string List = "Canvas/GUI/LanguageList";

    /// <summary>
    /// Fixed for the life of the instance: the GUID keeps tests apart, while repeated Start calls
    /// within one test find the same saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The language argument stands for the command line and system for the locale of the machine.
    /// With language left null, the saved preference decides, and system counts when that
    /// preference says to follow it.
    /// </summary>
    private BootHost Start(string? language = null, string system = "en")
    {
        var g = new BootHost(_dir, logo: false, language: language, systemLanguage: system);
        g.ReachHome();
        g.Step(2);
        return g;
    }

    private static void Open(BootHost g)
    {
        // Asserting here makes a missing button or a closed panel fail at once, not later in a
        // check on a label.
        Assert.True(g.Host.Press(Gear));
        Assert.True(g.Host.IsActive(Panel));
    }

    /// <summary>Opens the list from the Language button and picks its row <paramref name="row"/> (0 follows the system).</summary>
    private static void Choose(BootHost g, int row)
    {
        Assert.True(g.Host.Press(Card + "/LanguageBtn"));
        Assert.True(g.Host.IsActive(List));
        Assert.True(g.Host.Press(List + "/Card/Lang" + row));
        Assert.False(g.Host.IsActive(List));
    }

    /// <summary>
    /// Parsed from disk again at each use, so it shows what has been saved by that moment and not a
    /// value held in memory.
    /// </summary>
    private JsonObject Prefs => JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")))!.AsObject();

    [Fact]
    public void Sound_switched_off_in_the_settings_stays_off_after_a_restart_and_the_save_file_says_so()
    {
        using (var g = Start())
        {
            Open(g);
            Assert.Equal("On", g.Host.Text(Card + "/SoundBtn/Text"));
            g.Host.Press(Card + "/SoundBtn");
            Assert.Equal("Off", g.Host.Text(Card + "/SoundBtn/Text"));
            Assert.Equal(0f, g.App.Audio.ListenerVolume);
        }
        // NrbfDecoder reads the records of the .NET binary format without creating the game's
        // objects, so the stored field is checked independently of the game's own loading code.
        using (var file = File.OpenRead(Path.Combine(_dir, "GameData.dat")))
            Assert.False(((ClassRecord)NrbfDecoder.Decode(file)).GetBoolean("isMusicOn"));
        using (var g = Start())
        {
            // Checked before the panel is opened: the saved choice has to mute the app at startup,
            // not when the switch is first drawn.
            Assert.False(g.GM.isMusicOn);
            Assert.Equal(0f, g.App.Audio.ListenerVolume);
            Open(g);
            Assert.Equal("Off", g.Host.Text(Card + "/SoundBtn/Text"));
            g.Host.Press(Card + "/SoundBtn");
            Assert.Equal(1f, g.App.Audio.ListenerVolume);
        }
    }

    private const string Tagline = "Canvas/GUI/HomeMenu/Title/Tagline";

    /// <summary>
    /// Two texts come from the home screen and three from the panel, so a language change that
    /// reaches just one of them fails the comparison.
    /// </summary>
    private static (string, string, string, string, string) HomeAndPanelTexts(BootHost g) => (g.Host.Text(Tagline),
        g.Host.Text("Canvas/GUI/HomeMenu/StatsBtn/Label"), g.Host.Text(Card + "/Title"), g.Host.Text(Card + "/SoundBtn/Text"),
        g.Host.Text(Card + "/CloseBtn/Text"));

    [Fact]
    public void A_language_chosen_in_the_settings_shows_at_once_and_leaves_the_player_in_the_open_panel_at_home()
    {
        using var g = Start(system: "en_US.UTF-8");
        Open(g);
        Assert.Equal(("Mental arithmetic", "Stats", "Settings", "On", "Done"), HomeAndPanelTexts(g));

        Choose(g, 1); // 中文
        g.Step(1);
        Assert.True(Helper.IsChina());
        Assert.Equal(("脑力口算", "统计", "设置", "开", "完成"), HomeAndPanelTexts(g));
        Assert.True(g.Host.IsActive(Panel));
        Assert.Equal("中文", g.Host.Text(Card + "/LanguageBtn/Text"));
        // The change rebuilds the screens, so the button is looked up again by path; keyboard
        // focus must sit on the new one.
        Assert.Same(g.Host.TryNode(Card + "/LanguageBtn")!.GetComponent<Button>(), g.App.Input.Focused);
        Assert.Equal(BaseGameManager.State.Home, g.GM.GameState);
        // The rebuilt home comes in as a home does: its title and play button where they rest.
        g.Step(1.5);
        var home = GUIManager.Instance!.Home;
        Assert.Equal((GUIManager.TitleInY, GUIManager.PlayInY), (home.Title.AnchoredY, home.Play.node.AnchoredY));
        Assert.True(home.Play.node.ActiveInHierarchy);

        // The system locale is en_US, so row 0 brings English back, yet the button then reads
        // "System" because it shows the choice and not the language that results.
        Choose(g, 0); // follow the system: English again
        g.Step(1);
        Assert.Equal(("Mental arithmetic", "Stats", "Settings", "On", "Done"), HomeAndPanelTexts(g));
        Assert.Equal("System", g.Host.Text(Card + "/LanguageBtn/Text"));
        Choose(g, 1);
        g.Step(1.5); // the rebuilt home comes in

        // The rebuilt screens play on in the new language.
        g.Host.Key(Key.Escape);
        Assert.False(g.Host.IsActive(Panel));
        Assert.True(g.Host.Press("Canvas/GUI/HomeMenu/PlayBtn"));
        g.StepUntil(() => g.GM.GameState == BaseGameManager.State.ModeSelect, 5, "the mode screen");
        // The mode screen is first entered after the change, so its label shows that the new
        // language reaches beyond the screens that were open at the time.
        Assert.Equal("大师", GUIManager.Instance!.mode_master_btn!.node.Find("Label")!.GetComponent<Numbra.Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// Five starts share one folder. The saved "zh" beats an English system, the argument "en"
    /// beats the saved "zh", and after "system" is saved under a Chinese locale, a start under an
    /// English one gives English.
    /// </summary>
    [Fact]
    public void A_chosen_language_is_kept_for_the_next_start_and_the_command_line_still_wins()
    {
        using (var g = Start(system: "en_US.UTF-8"))
        {
            Open(g);
            Choose(g, 1); // 中文
            Assert.Equal("zh", (string)Prefs["language"]!);
        }
        using (var g = Start(system: "en_US.UTF-8"))
        {
            Assert.True(Helper.IsChina());
            Assert.Equal("脑力口算", g.Host.Text("Canvas/GUI/HomeMenu/Title/Tagline"));
        }
        using (var g = Start(language: "en", system: "en_US.UTF-8"))
            Assert.False(Helper.IsChina());
        using (var g = Start(system: "zh_CN.UTF-8"))
        {
            Open(g);
            Choose(g, 0); // follow the system
            // The word "system" is stored, not the language it stood for, which is why the next
            // start can come out differently.
            Assert.Equal("system", (string)Prefs["language"]!);
        }
        using (var g = Start(system: "en"))
            Assert.False(Helper.IsChina());
    }

    [Fact]
    public void The_list_names_each_language_in_itself_and_is_walked_by_keyboard_alone()
    {
        using var g = Start(system: "en_US.UTF-8");
        Open(g);
        Assert.True(g.Host.Press(Card + "/LanguageBtn"));
        // Row 0 follows the system and rows 1 to 8 are languages. Their names must not depend on
        // the language in use, which is English here.
        var names = Enumerable.Range(0, 9).Select(i => g.Host.Text(List + "/Card/Lang" + i + "/Text")).ToArray();
        Assert.Equal(["System", "中文", "English", "日本語", "한국어", "Español", "Français", "Deutsch", "Português"], names);
        // The choice in force has the keyboard: "System" here.
        Assert.Same(g.Host.TryNode(List + "/Card/Lang0")!.GetComponent<Button>(), g.App.Input.Focused);
        g.Host.Key(Key.Escape);
        Assert.False(g.Host.IsActive(List));
        Assert.True(g.Host.IsActive(Panel)); // the back key closes the list only
        Assert.Same(g.Host.TryNode(Card + "/LanguageBtn")!.GetComponent<Button>(), g.App.Input.Focused);

        // Enter acts on the Language button, which got the focus back. The list opens on row 0
        // again, so seven steps down end on row 7, Deutsch.
        g.Host.Key(Key.Enter);
        Assert.True(g.Host.IsActive(List));
        for (int i = 0; i < 7; i++) g.Host.Key(Key.Down); // System, 中文, English, … Deutsch
        g.Host.Key(Key.Enter);
        g.Step(1);
        Assert.Equal(("Gehirnalter", "de"), (Phrases.BrainAge.Text, (string)Prefs["language"]!));
        Assert.Equal(("Kopfrechnen", "Statistik", "Einstellungen", "An", "Fertig"), HomeAndPanelTexts(g));
        Assert.Equal("Deutsch", g.Host.Text(Card + "/LanguageBtn/Text"));
    }

    [Fact]
    public void Full_screen_is_asked_of_the_window_at_once_and_again_at_the_next_start()
    {
        using (var g = Start())
        {
            Assert.False(g.App.FullScreen);
            Open(g);
            g.Host.Press(Card + "/FullScreenBtn");
            Assert.True(g.App.FullScreen);
            Assert.Equal("On", g.Host.Text(Card + "/FullScreenBtn/Text"));
            // The switch is saved as the number 1, not as a JSON boolean.
            Assert.Equal(1, (int)Prefs["full_screen"]!);
        }
        // The panel stays closed here, so the saved value must be applied by the start itself.
        using (var g = Start())
            Assert.True(g.App.FullScreen);
    }

    [Fact]
    public void Reduced_motion_and_a_text_size_apply_at_once_and_again_at_the_next_start()
    {
        using (var g = Start())
        {
            // The starting values are asserted first, so the later ones can only come from the two
            // presses.
            Assert.Equal((false, 1f), (g.App.Motion.Reduced, g.App.TextScale));
            Open(g);
            Assert.Equal("Off", g.Host.Text(Card + "/ReducedMotionBtn/Text"));
            g.Host.Press(Card + "/ReducedMotionBtn");
            g.Host.Press(Card + "/Size2");
            // Size2 is the 150% pill: the app holds it as the factor 1.5, while the preferences
            // hold the whole number 150.
            Assert.Equal((true, 1.5f), (g.App.Motion.Reduced, g.App.TextScale));
            Assert.Equal(("On", "150%"), (g.Host.Text(Card + "/ReducedMotionBtn/Text"), g.Host.Text(Card + "/Size2/Text")));
            // The chosen size is marked by colour, and Size0 must show the unselected colour at
            // the same time.
            Assert.Equal(Palette.Gold, g.Host.Node(Card + "/Size2").GetComponent<Image>()!.color);
            Assert.Equal(SettingsPanelController.OffPill, g.Host.Node(Card + "/Size0").GetComponent<Image>()!.color);
            Assert.Equal((1, 150), ((int)Prefs["reduced_motion"]!, (int)Prefs["text_size"]!));
        }
        using (var g = Start())
            Assert.Equal((true, 1.5f), (g.App.Motion.Reduced, g.App.TextScale));
    }

    /// <summary>Every row of the panel is inside its card, clear of the version line and Done, and no two overlap.</summary>
    [Fact]
    public void The_rows_fit_the_card_without_overlapping()
    {
        using var g = Start();
        Open(g);
        var card = g.Host.Node(Card);
        // The title is left out of both checks below; the card's other direct children take part.
        var parts = card.Children.Where(c => c.Name != "Title").ToList();
        var c = card.WorldRect;
        foreach (var p in parts)
            Assert.True(p.WorldRect.x >= c.x && p.WorldRect.xMax <= c.xMax && p.WorldRect.y >= c.y && p.WorldRect.yMax <= c.yMax, $"{p.Name} leaves the card");
        foreach (var a in parts)
            foreach (var b in parts)
            {
                // The comparisons are strict, so rows that share just an edge pass: one ending at
                // 100 and the next starting at 100 do not overlap. The a != b test keeps a row
                // from being compared with itself.
                var (r, q) = (a.WorldRect, b.WorldRect);
                if (a != b && r.x < q.xMax && q.x < r.xMax && r.y < q.yMax && q.y < r.yMax) Assert.Fail($"{a.Name} overlaps {b.Name}");
            }
    }

    [Fact]
    public void A_switch_shows_its_state_by_label_and_colour_and_follows_full_screen_left_another_way()
    {
        using var g = Start();
        Open(g);
        (string, Numbra.Engine.Color) Shown(string name) =>
            (g.Host.Text(Card + "/" + name + "/Text"), g.Host.TryNode(Card + "/" + name)!.GetComponent<Image>()!.color);
        // Sound starts on and full screen starts off, so these two give the reference looks.
        // Comparing the pairs later also proves that different switches share the same label and
        // colour for a state.
        var on = Shown("SoundBtn");
        Assert.Equal("On", on.Item1);
        var off = Shown("FullScreenBtn");
        Assert.Equal("Off", off.Item1);
        Assert.NotEqual(on.Item2, off.Item2);

        g.Host.Press(Card + "/FullScreenBtn");
        Assert.Equal(on, Shown("FullScreenBtn"));
        // F11 in the window changes the app's full screen without the panel.
        g.App.FullScreen = false;
        // The panel gets one frame to notice the change, since nothing was pressed on it.
        g.Host.Frames(1);
        Assert.Equal(off, Shown("FullScreenBtn"));
    }

    [Fact]
    public void The_panel_is_modal_and_done_or_the_back_key_closes_it_without_the_quit_question()
    {
        using var g = Start();
        Open(g);
        g.Host.Tap("Canvas/GUI/HomeMenu/PlayBtn");
        // Gives the game time to leave the home screen, so a tap that had reached the play button
        // would show in the state below.
        g.Step(2);
        Assert.Equal(BaseGameManager.State.Home, g.GM.GameState); // the tap met the panel, not the play button
        g.Host.Key(Key.Escape);
        Assert.False(g.Host.IsActive(Panel));
        // No dialog means the back key was used up by closing the panel and did not also count as
        // leaving the game.
        Assert.Null(NativeDialog.Current);
        Open(g);
        g.Host.Press(Card + "/CloseBtn");
        Assert.False(g.Host.IsActive(Panel));
        Assert.True(g.Host.Press("Canvas/GUI/HomeMenu/PlayBtn"));
    }

    [Theory]
    [InlineData("en", "Version ")]
    [InlineData("zh", "版本 ")]
    public void The_panel_shows_the_version_of_the_newest_release(string language, string label)
    {
        using var g = Start(language: language);
        Open(g);
        // The number is taken from the checkout, so a new release needs no edit here; the label
        // before it must follow the language.
        Assert.Equal(label + Application.Checkout.ReleaseVersion, g.Host.Text(Card + "/Version"));
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still locked, or a folder that was not created, must not
        // fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
