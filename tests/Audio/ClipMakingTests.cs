/*
 * Checks when an AudioClip gets its samples, along three routes: a whole game run headless,
 * effects from a SoundLibrary, and voices read from wav files. Reading Samples is what makes them
 * and IsMade tells whether that has happened, so each check of IsMade being false must come before
 * the first read of Samples. The folder in _dir is the game's data folder in one test and a voice
 * folder in another; xUnit creates a new instance for each test case, so they do not meet.
 */
using Numbra.Engine.Audio;
using Numbra.Engine.Hosting;
using Numbra.Game.Audio;
using NorvaLib;

namespace Numbra.Tests.Audio;

/// <summary>
/// A clip's samples are made when it first plays, never before: a game at home has made only
/// the sounds it played, and a muted game none at all.
/// </summary>
public sealed class ClipMakingTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here. The effect tests never create the folder, which is why Dispose
    /// accepts that it is missing.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-clips-" + Guid.NewGuid().ToString("N"));

    /// <summary>A device that reads the samples of what it plays, as the window's does.</summary>
    private sealed class ReadingOutput : IAudioOutput
    {
        public List<string> Played { get; } = new();
        public bool IsReady => true;
        public void Play(AudioClip clip, float volume)
        {
            Played.Add(clip.Name);
            // Reading Samples here makes the clip, so a played clip counts as made in the final
            // comparison.
            Assert.NotEmpty(clip.Samples);
        }
        public void StopAll() { }
        public void Update() { }
    }

    /// <summary>
    /// Some of these fields may be null; OfType drops those.
    /// </summary>
    private static List<AudioClip> Clips(SoundManager s) =>
        new AudioClip?[] { s.right_sound, s.wrong_sound, s.click_sound, s.coin_sound, s.cheer_sound, s.time_out, s.title_clip }
            .Concat(s.count_down_clips).Concat(s.perfect_clips).Concat(s.normal_clips).Concat(s.bad_clips).Concat(s.random_vo)
            .Append(s.unlock_mode_vo).OfType<AudioClip>().ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_home_only_the_clips_that_played_hold_samples(bool mute)
    {
        var output = new ReadingOutput();
        var app = NumbraGame.Create(new GameOptions
        {
            DataDirectory = _dir,
            AssetsDirectory = Numbra.Tests.Core.CoreApp.ShippedAssets,
            Language = "en",
            Seed = 7,
            Mute = mute,
            ShowLogo = true,
            KeepLogLines = true,
        }, output);
        using var host = new HeadlessHost(app);
        host.StepUntil(() => GameManager.singleton?.GameState == BaseGameManager.State.Home, 30, "the home screen");
        host.Step(3);
        // A tap at home sounds its click (when the sound is on).
        SoundManager.Instance!.PlayClickSound();
        host.Step(0.5);

        var clips = Clips(SoundManager.Instance!);
        // Guards the last check: with an empty list, the muted case would pass without having
        // looked at any clip.
        Assert.True(clips.Count > 20, $"{clips.Count} clips");
        Assert.Equal(mute ? [] : ["click"], output.Played.Distinct());
        // Works in both directions: a clip made without being played fails, and so does one played
        // but not made. When muted, both sides must be empty.
        Assert.Equal(output.Played.Distinct().Order(), clips.Where(c => c.IsMade).Select(c => c.Name).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void An_effect_made_when_it_first_plays_is_the_sound_the_synthesiser_makes(string name)
    {
        // A new library for each name, so no other case can have made the clip already.
        var clip = new SoundLibrary(VoiceAssetTests.VoiceFolder).Get(name)!;

        Assert.False(clip.IsMade);
        // Read before Samples, so the rate must be right while the sound is still unmade.
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.Equal(SoundSynth.Make(name)!.Samples, clip.Samples);
        Assert.True(clip.IsMade);
    }

    public static TheoryData<string> EffectNames() => new(SoundNames.AllEffects);

    [Fact]
    public void A_voice_is_decoded_when_it_first_plays_and_one_whose_file_went_meanwhile_plays_silence()
    {
        Directory.CreateDirectory(_dir);
        var tone = new AudioClip("x", [0.5f, -0.25f, 0.125f], 16000);
        File.WriteAllBytes(Path.Combine(_dir, "a.wav"), Wav.Write(tone));
        File.WriteAllBytes(Path.Combine(_dir, "b.wav"), Wav.Write(tone));
        File.WriteAllText(Path.Combine(_dir, SoundLibrary.ManifestFileName), """
            { "voices": [
              { "name": "vo_a_en", "pool": "vo", "language": "en", "text": "A", "file": "a.wav" },
              { "name": "vo_b_en", "pool": "vo", "language": "en", "text": "B", "file": "b.wav" }
            ] }
            """);
        var library = new SoundLibrary(_dir);
        var a = library.Get("vo_a_en")!;
        var b = library.Get("vo_b_en")!;
        // The order matters: the file exists when the library is built and when Get is called, and
        // goes only before the first read of Samples.
        File.Delete(Path.Combine(_dir, "b.wav"));

        Assert.False(a.IsMade);
        Assert.Equal(16000, a.SampleRate);
        // The expected samples take the same trip through Write and Read, so any rounding in the
        // wav format affects both sides alike.
        Assert.Equal(Wav.Read(Wav.Write(tone), "x").Samples, a.Samples);
        Assert.Empty(b.Samples);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
