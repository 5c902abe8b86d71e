/*
 * Drives the older main menu through its buttons and checks the drawer's animation lock and the
 * saved sound switch. Each test opens the MainMenu scene in a BootHost, presses nodes by path and
 * reads the result from MainMenuController. The sound test runs two hosts in turn on one
 * directory, with the saved file examined between them.
 */
using System.Formats.Nrbf;
using Numbra.Engine.UI;

namespace Numbra.Tests.Platform;

/// <summary>The older main menu: its sound switch and its settings drawer.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// Looked up at each use, so after a restart it finds the new host's controller and not the old
    /// one.
    /// </summary>
    private static MainMenuController Menu => MainMenuController.Instance!;

    [Fact]
    public void Two_quick_taps_on_settings_slide_the_drawer_once_and_a_tap_after_the_animation_slides_it_back()
    {
        using var g = new BootHost(scene: "MainMenu");
        g.Step(0.1);
        var drawer = g.Host.Node("Canvas/SettingPanel");
        var anim = drawer.GetComponent<Animator>()!;
        g.Host.Press("Canvas/SettingBtn");
        g.Step(0.5);
        // Half a second in, the drawer is still sliding, so this press must change neither Hidden
        // nor the last animation.
        g.Host.Press("Canvas/SettingBtn");
        Assert.False(Menu.Hidden);
        Assert.Equal("SlideIn", anim.LastPlayed);
        // Now 1.25 s after the first press: the slide is over and the buttons respond again.
        g.Step(0.75);
        Assert.True(Menu.CanTouchSettingButtons);
        Assert.Equal(MainMenuScene.DrawerInX, drawer.AnchoredX, 0.5);
        g.Host.Press("Canvas/SettingBtn");
        Assert.True(Menu.Hidden);
        Assert.Equal("SlideOut", anim.LastPlayed);
        g.Step(1.3);
        Assert.Equal(MainMenuScene.DrawerOutX, drawer.AnchoredX, 0.5);
        // Three presses give three clicks, so the press that was ignored still makes its sound.
        Assert.Equal(3, g.Host.SoundsPlayed.Count(s => s == "click"));
    }

    [Fact]
    public void Sound_switched_off_in_the_main_menu_stays_off_after_a_restart_with_the_off_picture()
    {
        // Passed in by the test, so the first BootHost leaves it in place for the second; the
        // finally block deletes it.
        var dir = Path.Combine(Path.GetTempPath(), "numbra-mainmenu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new BootHost(dir, scene: "MainMenu"))
            {
                g.Step(0.1);
                Assert.Same(MainMenuScene.SoundOn, Menu.MusicPicture);
                g.Host.Press("Canvas/MusicBtn");
                Assert.Same(MainMenuScene.SoundOff, Menu.MusicPicture);
                Assert.Equal(0f, g.App.Audio.ListenerVolume);
            }
            // The first host is disposed by now. NrbfDecoder reads the stored record without
            // creating the game's types, so this checks the saved value itself, apart from how the
            // next start loads it.
            using (var file = File.OpenRead(Path.Combine(dir, "GameData.dat")))
                Assert.False(((ClassRecord)NrbfDecoder.Decode(file)).GetBoolean("isMusicOn"));
            using (var g = new BootHost(dir, scene: "MainMenu"))
            {
                g.Step(0.1);
                Assert.Same(MainMenuScene.SoundOff, Menu.MusicPicture);
                Assert.Equal(0f, g.App.Audio.ListenerVolume);
                Assert.False(g.GM.isMusicOn);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
