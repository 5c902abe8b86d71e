/*
 * Checks how SoundLibrary finds effects and voices by name, groups voices into pools, and reacts
 * to bad input. Tests of the real content use _shipped; the others put wav files and a manifest
 * into _scratch and build their own library on it. The manifest is read by the SoundLibrary
 * constructor, so WriteManifest must run before a library is created, while a voice's wav file
 * matters only once its clip is asked for.
 */
using Numbra.Engine.Audio;
using Numbra.Engine.Resources;
using Numbra.Game.Audio;

namespace Numbra.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    private readonly SoundLibrary _shipped = new(VoiceAssetTests.VoiceFolder);
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), $"sound-library-{Guid.NewGuid():N}");

    public SoundLibraryTests() => Directory.CreateDirectory(_scratch);

    /// <summary>
    /// Nothing is caught here, because the constructor has always created the folder by this point.
    /// </summary>
    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    /// <summary>
    /// Names are not interpreted: an extension is not stripped from "right.wav", a language is not
    /// added to "vo_great", and a path is not resolved to the voice at its end.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("applause")]
    [InlineData("right.wav")]
    [InlineData("vo_great")]
    [InlineData("../voice/vo_great_en")]
    [InlineData("voices")]
    public void Unknown_name_gives_null_without_throwing(string? name)
    {
        Assert.False(_shipped.Contains(name));
        Assert.Null(_shipped.Get(name));
    }

    /// <summary>
    /// Member data has to be static and is gathered without a test instance, so it cannot use
    /// _shipped and builds a library of its own.
    /// </summary>
    public static TheoryData<string> AllNames() => new(new SoundLibrary(VoiceAssetTests.VoiceFolder).Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_name_gives_its_clip_in_any_case_and_the_same_clip_each_time(string name)
    {
        // Lookup ignores case, but the clip keeps the spelling of the catalogue: asking for
        // "CLICK" gives a clip named "click".
        var clip = _shipped.Get(name.ToUpperInvariant());

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.NotEmpty(clip.Samples);
        // The second lookup, in the other case, must return the very same object, so a clip is
        // kept after the first Get rather than built again.
        Assert.Same(clip, _shipped.Get(name));
    }

    [Fact]
    public void The_library_answers_every_effect_the_game_plays_and_every_voice_its_manifest_lists()
    {
        // Written out as plain text instead of taken from SoundNames, so a changed constant fails
        // here instead of changing both sides together.
        string[] effects =
        [
            "right", "wrong", "click", "coin", "cheer", "time_out", "fireworks", "title", "typing",
            "count_down_3", "count_down_2", "count_down_1",
        ];
        // The manifest is parsed here independently of SoundLibrary, so a voice the library
        // dropped would be noticed.
        using var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(VoiceAssetTests.VoiceFolder, SoundLibrary.ManifestFileName)));
        var voices = manifest.RootElement.GetProperty("voices").EnumerateArray().Select(v => v.GetProperty("name").GetString()!).ToArray();
        Assert.NotEmpty(voices);

        // Both sides are sorted because the order of Names is not the point; a missing, extra or
        // repeated name still breaks the equality.
        Assert.Equal(effects.Concat(voices).Order(StringComparer.Ordinal), _shipped.Names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_pool_is_the_manifest_lines_of_that_pool_and_language_in_file_order()
    {
        foreach (var name in new[] { "b.wav", "a.wav", "c.wav", "d.wav", "e.wav" })
            File.WriteAllBytes(Path.Combine(_scratch, name), Wav.Write(new AudioClip("x", [0.5f], 16000)));
        // The lines are deliberately out of alphabetical order, with b before a, and one line
        // writes its pool and language in capitals. The English "vo" pool must therefore be b, a,
        // d: file order is kept, the Chinese line between them is skipped, and "VO" with "EN"
        // counts as the same pool and language.
        WriteManifest("""
            { "voices": [
              { "name": "vo_b_en", "pool": "vo", "language": "en", "text": "B", "file": "b.wav" },
              { "name": "vo_a_zh", "pool": "vo", "language": "zh", "text": "A", "file": "a.wav" },
              { "name": "vo_a_en", "pool": "vo", "language": "en", "text": "A", "file": "a.wav" },
              { "name": "bad_c_en", "pool": "bad", "language": "en", "text": "C", "file": "c.wav" },
              { "name": "vo_d_en", "pool": "VO", "language": "EN", "text": "D", "file": "d.wav" },
              { "name": "unlock_e_zh", "pool": "unlock", "language": "zh", "text": "E", "file": "e.wav" }
            ] }
            """);
        var library = new SoundLibrary(_scratch);

        Assert.Equal(["vo_b_en", "vo_a_en", "vo_d_en"], library.GetPool(VoicePools.Encouragement, VoicePools.English).Select(c => c.Name));
        Assert.Equal(["vo_a_zh"], library.GetPool(VoicePools.Encouragement, VoicePools.Chinese).Select(c => c.Name));
        Assert.Equal(["bad_c_en"], library.GetPool(VoicePools.Bad, VoicePools.English).Select(c => c.Name));
        // A pool that exists in one language only is an empty list in the other, with no fallback
        // to the English line.
        Assert.Empty(library.GetPool(VoicePools.Bad, VoicePools.Chinese));
        Assert.Equal(["unlock_e_zh"], library.GetPool(VoicePools.Unlock, VoicePools.Chinese).Select(c => c.Name));
    }

    [Theory]
    [InlineData(VoicePools.Encouragement, VoicePools.English)]
    [InlineData(VoicePools.Encouragement, VoicePools.Chinese)]
    [InlineData(VoicePools.Perfect, VoicePools.English)]
    [InlineData(VoicePools.Perfect, VoicePools.Chinese)]
    [InlineData(VoicePools.Normal, VoicePools.English)]
    [InlineData(VoicePools.Normal, VoicePools.Chinese)]
    [InlineData(VoicePools.Bad, VoicePools.English)]
    [InlineData(VoicePools.Bad, VoicePools.Chinese)]
    [InlineData(VoicePools.Unlock, VoicePools.English)]
    [InlineData(VoicePools.Unlock, VoicePools.Chinese)]
    public void Every_shipped_pool_has_spoken_lines_in_both_languages(string pool, string language)
    {
        var clips = _shipped.GetPool(pool, language);

        Assert.NotEmpty(clips);
        Assert.All(clips, c =>
        {
            // The name must agree with the pool and language it was fetched by, as "vo_great_en"
            // does for the English "vo" pool. A line filed under the wrong pool or language fails
            // here.
            Assert.Matches($"^{pool}_[a-z_]+_{language}$", c.Name);
            Assert.InRange(c.Length, 0.2, 3.0);
        });
    }

    [Fact]
    public void Unknown_pool_or_language_is_empty()
    {
        // The first call has an unknown pool with a known language, the second the reverse, so
        // each half of the key is tried alone.
        Assert.Empty(_shipped.GetPool("cheers", VoicePools.English));
        Assert.Empty(_shipped.GetPool(VoicePools.Encouragement, "fr"));
    }

    [Fact]
    public void Count_down_clips_go_3_2_1()
    {
        Assert.Equal([SoundNames.CountDown3, SoundNames.CountDown2, SoundNames.CountDown1],
            _shipped.CountDownClips().Select(c => c.Name));
    }

    [Fact]
    public void Preloading_makes_every_effect_once()
    {
        // The clips noted after the first preload are compared one by one, in the order of
        // AllEffects, with those found after the second.
        _shipped.PreloadEffects();
        var before = SoundNames.AllEffects.Select(n => _shipped.Get(n)).ToArray();

        _shipped.PreloadEffects();

        Assert.Equal(before, SoundNames.AllEffects.Select(n => _shipped.Get(n)));
    }

    [Fact]
    public void Without_a_voice_folder_effects_still_work_and_voices_are_absent()
    {
        // A folder that does not exist is accepted and means no voices, whereas a manifest that
        // exists but is malformed makes the constructor throw.
        var library = new SoundLibrary(Path.Combine(_scratch, "missing"));

        Assert.Empty(library.Voices);
        Assert.NotNull(library.Get(SoundNames.TimeOut));
        Assert.Null(library.Get("vo_great_en"));
        Assert.Empty(library.GetPool(VoicePools.Encouragement, VoicePools.English));
    }

    [Fact]
    public void Voice_clip_is_read_from_the_folder_given_and_named_after_its_entry()
    {
        // Three names are in play: "x" for the clip written, "hello" for the file and "hi_en" for
        // the entry. Only the entry's name may appear on the result.
        File.WriteAllBytes(Path.Combine(_scratch, "hello.wav"), Wav.Write(new AudioClip("x", [0.5f, -0.25f], 16000)));
        WriteManifest("""{ "voices": [ { "name": "hi_en", "pool": "vo", "language": "en", "text": "Hi!", "file": "hello.wav" } ] }""");

        var clip = new SoundLibrary(_scratch).Get("hi_en");

        Assert.NotNull(clip);
        Assert.Equal("hi_en", clip.Name);
        Assert.Equal(16000, clip.SampleRate);
        Assert.Equal([0.5f, -0.25f], clip.Samples);
    }

    [Fact]
    public void Listed_voice_with_a_malformed_file_throws_InvalidDataException_when_asked_for()
    {
        File.WriteAllText(Path.Combine(_scratch, "bad.wav"), "not a wav file");
        WriteManifest("""{ "voices": [ { "name": "bad_en", "pool": "vo", "language": "en", "text": "Oops", "file": "bad.wav" } ] }""");
        // Built outside the Assert.Throws: one bad wav file must not stop the library from
        // opening, and only asking for that voice fails.
        var library = new SoundLibrary(_scratch);

        Assert.Throws<InvalidDataException>(() => library.Get("bad_en"));
    }

    /// <summary>
    /// Each entry holds one kind of fault, keyed by the text shown as the test case. "A_EN" repeats
    /// "a_en" because names ignore case, and "coin" is refused because an effect already has that
    /// name.
    /// </summary>
    private static readonly Dictionary<string, string> BadManifests = new()
    {
        ["not JSON"] = "{ voices: [",
        ["no voices list"] = """{ "format": "wav" }""",
        ["entry without a file"] = """{ "voices": [ { "name": "a_en", "pool": "vo", "language": "en", "text": "A" } ] }""",
        ["file with a folder"] = """{ "voices": [ { "name": "a_en", "pool": "vo", "language": "en", "text": "A", "file": "../a.wav" } ] }""",
        ["name listed twice"] = """{ "voices": [ { "name": "a_en", "pool": "vo", "language": "en", "text": "A", "file": "a.wav" }, { "name": "A_EN", "pool": "vo", "language": "en", "text": "A", "file": "b.wav" } ] }""",
        ["voice named like an effect"] = """{ "voices": [ { "name": "coin", "pool": "vo", "language": "en", "text": "A", "file": "a.wav" } ] }""",
    };

    public static TheoryData<string> MalformedManifests() => new(BadManifests.Keys);

    [Theory]
    [MemberData(nameof(MalformedManifests))]
    public void Malformed_manifest_throws_InvalidDataException(string problem)
    {
        WriteManifest(BadManifests[problem]);

        var e = Assert.Throws<InvalidDataException>(() => new SoundLibrary(_scratch));
        // The message must mention the manifest's file name, so whoever reads the error knows
        // which file to correct.
        Assert.Contains(SoundLibrary.ManifestFileName, e.Message);
    }

    [Theory]
    [InlineData("time_out", SoundNames.TimeOut)]
    [InlineData("click", SoundNames.Click)]
    [InlineData("Fireworks", SoundNames.Fireworks)]
    [InlineData("vo_great_zh", "vo_great_zh")]
    public void Registered_resources_load_clips_by_path(string path, string clipName)
    {
        // The registry is rooted in the empty scratch folder, so a clip can come only from what
        // the library registers.
        var registry = new ResourceRegistry(_scratch);
        _shipped.RegisterResources(registry);

        Assert.Equal(clipName, registry.Load<AudioClip>(path)?.Name);
        Assert.Null(registry.Load<AudioClip>("no_such_sound"));
    }

    private void WriteManifest(string json) =>
        File.WriteAllText(Path.Combine(_scratch, SoundLibrary.ManifestFileName), json);
}
