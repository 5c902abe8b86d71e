/*
 * Tests the SoundManager by the record of clips the audio device has played, App.Audio.Played,
 * rather than by real sound. Start puts the manager on the harness canvas and runs a frame, after
 * which its clips are filled in; tests that need clips of a known name or length replace them
 * after that. They cover the choice of clips by language, the shuffled voice-over queue, the
 * spacing of coin sounds and the two ways of silencing the game.
 */
namespace Numbra.Tests.Ui;

using Numbra.Engine.Audio;
using Numbra.Engine.Scene;
using NorvaLib;

public sealed class SoundManagerTests
{
    /// <summary>
    /// The frame lets the manager fill its clip fields from the library. A test must set its own
    /// clips after this call, not before.
    /// </summary>
    private static SoundManager Start(UiHarness h)
    {
        var sound = new Node("Sound", h.Canvas).AddComponent<SoundManager>();
        h.Host.Frames(1);
        return sound;
    }

    /// <summary>
    /// Makes a silent clip of a given length at 16000 samples a second: 0.1 s is 1600 samples, 0.3
    /// s is 4800.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) =>
        new(name, new float[(int)(seconds * 16000)], 16000);

    /// <summary>
    /// Names come in the order of playing and pile up over the whole test, so callers skip what
    /// they have already checked.
    /// </summary>
    private static string[] PlayedNames(UiHarness h) => h.App.Audio.Played.Select(p => p.Name).ToArray();

    [Theory]
    [InlineData("zh-CN", "zh")]
    [InlineData("en-GB", "en")]
    public void Every_role_is_filled_from_the_library_with_voices_in_the_system_language(string language, string suffix)
    {
        using var h = new UiHarness(language);
        var s = Start(h);

        Assert.Equal(
            new[] { "right", "wrong", "click", "coin", "cheer", "time_out", "title" },
            new[] { s.right_sound, s.wrong_sound, s.click_sound, s.coin_sound, s.cheer_sound, s.time_out, s.title_clip }.Select(c => c?.Name));
        Assert.Equal(new[] { "count_down_3", "count_down_2", "count_down_1" }, s.count_down_clips.Select(c => c.Name));
        // Each pool must hold something and must hold nothing of the other language: a clip needs
        // both the prefix of its pool and the suffix of the language.
        foreach (var (pool, prefix) in new[] { (s.random_vo, "vo_"), (s.perfect_clips, "perfect_"), (s.normal_clips, "normal_"), (s.bad_clips, "bad_") })
        {
            Assert.NotEmpty(pool);
            Assert.All(pool, c => Assert.True(c.Name.StartsWith(prefix) && c.Name.EndsWith("_" + suffix), c.Name));
        }
        Assert.EndsWith("_" + suffix, s.unlock_mode_vo!.Name);

        // The same clips answer by resource name.
        Helper.PlaySound("time_out");
        Helper.PlaySound("click");
        Assert.Equal(new[] { "time_out", "click" }, PlayedNames(h));
    }

    /// <summary>
    /// One clip is the edge case: each call is then a whole pass and empties the queue.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Each_voice_over_plays_once_per_shuffled_pass(int clips)
    {
        using var h = new UiHarness("en", seed: 11);
        var s = Start(h);
        s.random_vo = Enumerable.Range(0, clips).Select(i => Clip("vo" + i)).ToArray();
        var all = s.random_vo.Select(c => c.Name).Order().ToArray();

        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < clips; i++) s.RandomVO();
            // Skipping earlier passes leaves just this one; with 4 clips, pass 2 skips 8 names.
            // Sorting drops the random order, so a clip heard twice or left out shows as a
            // difference.
            var heard = PlayedNames(h).Skip(pass * clips).Order().ToArray();
            Assert.Equal(all, heard);
            Assert.Equal(0, s.QueuedVoiceOverCount);
        }
        // The queue refills on the next request, not when it runs empty: with 4 clips this call
        // refills it and takes one, leaving 3.
        s.RandomVO();
        Assert.Equal(clips - 1, s.QueuedVoiceOverCount);
    }

    [Fact]
    public void Voice_overs_come_in_a_new_random_order_each_pass()
    {
        using var h = new UiHarness("en", seed: 5);
        var s = Start(h);
        const int clips = 4, passes = 400;
        s.random_vo = Enumerable.Range(0, clips).Select(i => Clip("vo" + i)).ToArray();
        for (int i = 0; i < clips * passes; i++) s.RandomVO();
        var heard = PlayedNames(h);

        // Cuts the 1600 names into 400 passes of four, each joined into one string such as
        // "vo2,vo0,vo3,vo1".
        var orders = Enumerable.Range(0, passes).Select(p => string.Join(",", heard.Skip(p * clips).Take(clips))).ToArray();
        // 24 orders are possible; a fair shuffle over 400 passes shows nearly all of them.
        Assert.True(orders.Distinct().Count() >= 20, $"only {orders.Distinct().Count()} different orders");
        // Every clip opens a pass about a quarter of the time, and closes one as often.
        foreach (var name in s.random_vo.Select(c => c.Name))
        {
            // A quarter of 400 is 100, and the bounds leave 40 on either side. The harness gets a
            // fixed seed.
            Assert.InRange(orders.Count(o => o.StartsWith(name + ",", StringComparison.Ordinal)), 60, 140);
            Assert.InRange(orders.Count(o => o.EndsWith("," + name, StringComparison.Ordinal)), 60, 140);
        }
    }

    [Fact]
    public void Coin_sounds_asked_for_every_frame_never_overlap()
    {
        using var h = new UiHarness("en");
        var s = Start(h);
        s.coin_sound = Clip("coin", 0.3f);
        // Sixty frames are about one second. A 0.3 s clip can start at about 0, 0.3, 0.6 and 0.9
        // s, which makes four plays, or three when each start slips by a frame or two.
        for (int frame = 0; frame < 60; frame++)
        {
            s.PlayCoinSound();
            h.Host.Frames(1);
        }
        var times = h.App.Audio.Played.Where(p => p.Name == "coin").Select(p => p.Time).ToArray();
        Assert.InRange(times.Length, 3, 4);
        // A gap shorter than the clip would be an overlap; the 1e-6 only allows for rounding. At
        // the upper end a new sound may come up to two frames late.
        for (int i = 1; i < times.Length; i++)
            Assert.InRange(times[i] - times[i - 1], 0.3 - 1e-6, 0.3 + 2.0 / 60);
    }

    [Theory]
    [InlineData("perfect")]
    [InlineData("normal")]
    [InlineData("bad")]
    public void A_result_comment_comes_from_the_pool_of_its_rating(string rating)
    {
        using var h = new UiHarness("en", seed: 3);
        var s = Start(h);
        for (int i = 0; i < 12; i++)
        {
            if (rating == "perfect") s.RandomPerfectSound();
            else if (rating == "normal") s.RandomNormalSound();
            else s.RandomBadSound();
        }
        var heard = PlayedNames(h);
        Assert.Equal(12, heard.Length);
        Assert.All(heard, n => Assert.StartsWith(rating + "_", n));
    }

    [Fact]
    public void With_the_sound_switch_off_everything_runs_silently()
    {
        using var h = new UiHarness("en");
        var s = Start(h);
        // The node is switched off before the GameManager is added, so the component sits on an
        // inactive node. The test needs it only for its isMusicOn flag, which it makes available
        // through the singleton.
        var gmNode = new Node("GameManager");
        gmNode.SetActive(false);
        var gm = gmNode.AddComponent<GameManager>();
        GameManager.singleton = gm;

        gm.isMusicOn = false;
        SoundManager.ApplyMusicSwitch();
        Assert.Equal(0f, h.App.Audio.ListenerVolume);
        int pool = s.random_vo.Length;
        s.RandomVO();
        s.RandomVO();
        s.PlayClickSound();
        s.PlayCoinSound();
        s.RandomPerfectSound();
        s.UnlockModeVO();
        s.PlayTimeOut();
        Helper.PlaySound("click");
        Assert.Empty(h.App.Audio.Played);
        // The voice-over queue moves on in silence too: two requests take two clips from the full
        // pool although nothing is recorded as played.
        Assert.Equal(pool - 2, s.QueuedVoiceOverCount);
        Assert.True(s.IsPlayingCoinSound);

        gm.isMusicOn = true;
        SoundManager.ApplyMusicSwitch();
        s.PlayClickSound();
        // Only the click made after switching on is heard; requests made in silence are not caught
        // up.
        Assert.Equal(new[] { "click" }, PlayedNames(h));
    }

    [Fact]
    public void A_host_mute_outlasts_the_sound_switch()
    {
        using var h = new UiHarness("en");
        var s = Start(h);
        SoundManager.IsHostMuted = true;
        // Asks for sound to be on while the host mute is set; the mute wins, so the click below
        // leaves no record.
        SoundManager.ApplyMusicSwitch(true);
        s.PlayClickSound();
        Assert.Empty(h.App.Audio.Played);
    }
}
