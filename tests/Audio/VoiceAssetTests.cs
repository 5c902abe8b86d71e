/*
 * Tests real voice files on disk rather than made-up data. The folder is located once, when the
 * class is first used, and the SoundLibrary read from it supplies both the rows of the per-clip
 * theory and the expected values. The checks run from the manifest to the files and back, so
 * neither an entry without a clip nor a clip without an entry goes unnoticed.
 */
using System.Text.RegularExpressions;
using Numbra.Engine.Audio;
using Numbra.Game.Audio;

namespace Numbra.Tests.Audio;

/// <summary>Checks the shipped voice clips and their manifest (made by tools/make-voices.sh).</summary>
public class VoiceAssetTests
{
    /// <summary>The shipped voice folder: copied beside the program, or found in the source tree.</summary>
    internal static string VoiceFolder { get; } = FindVoiceFolder();

    /// <summary>
    /// Must stay below VoiceFolder: static initialisers run in textual order, and this one needs
    /// the folder already found.
    /// </summary>
    private static readonly SoundLibrary Library = new(VoiceFolder);

    public static TheoryData<string> ManifestVoices() => new(Library.Voices.Select(v => v.Name));

    public static TheoryData<string> Pools() => new(
        VoicePools.Encouragement, VoicePools.Perfect, VoicePools.Normal, VoicePools.Bad, VoicePools.Unlock);

    [Fact]
    public void Manifest_lists_voices_in_both_languages_under_unique_names()
    {
        var voices = Library.Voices;

        Assert.NotEmpty(voices);
        Assert.Equal(voices.Count, voices.Select(v => v.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(voices, v => Assert.Contains(v.Language, new[] { VoicePools.English, VoicePools.Chinese }));
        Assert.All(voices, v => Assert.Matches(new Regex("^[a-z0-9_]+$"), v.Name));
        Assert.All(voices, v => Assert.Equal(v.Name + ".wav", v.File));
        Assert.All(voices, v => Assert.False(string.IsNullOrWhiteSpace(v.Text)));
    }

    [Theory]
    [MemberData(nameof(Pools))]
    public void Every_pool_has_the_same_lines_in_english_and_chinese(string pool)
    {
        // Cuts the name at its last underscore, so that two names differing only after it share a
        // key. A name without an underscore makes the slice throw, which also fails the test.
        string Key(VoiceLine v) => v.Name[..v.Name.LastIndexOf('_')];
        var english = Library.Voices.Where(v => v.Pool == pool && v.Language == VoicePools.English).Select(Key);
        var chinese = Library.Voices.Where(v => v.Pool == pool && v.Language == VoicePools.Chinese).Select(Key);

        Assert.NotEmpty(english);
        Assert.Equal(english.Order(), chinese.Order());
    }

    [Theory]
    [MemberData(nameof(ManifestVoices))]
    public void Voice_file_exists_decodes_and_is_speech_length_and_loudness(string name)
    {
        var line = Library.Voices.Single(v => v.Name == name);
        string path = Path.Combine(VoiceFolder, line.File);
        Assert.True(File.Exists(path), $"{path} is missing");

        var clip = Wav.ReadFile(path);

        Assert.Equal(16000, clip.SampleRate);
        Assert.InRange(clip.Length, 0.2, 3.0);
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.1f, 1f);
        // Squares are summed as doubles to keep precision over thousands of samples. The peak
        // check above passes on a single click; the RMS needs sound throughout the clip.
        double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:F4})");
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01 && Math.Abs(clip.Samples[^1]) < 0.01, "edges are not silent");
    }

    [Fact]
    public void Voice_folder_holds_only_listed_clips_and_stays_small()
    {
        var files = Directory.GetFiles(VoiceFolder, "*.wav").Select(Path.GetFileName).Order();

        Assert.Equal(Library.Voices.Select(v => v.File).Order(), files);
        // Counts the manifest and whatever else lies in the folder, not just the clips.
        long bytes = Directory.GetFiles(VoiceFolder).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 2_000_000, $"voice folder is {bytes} bytes");
    }

    private static string FindVoiceFolder()
    {
        // The manifest marks a usable folder; a directory without it is passed over.
        if (File.Exists(Path.Combine(SoundLibrary.DefaultVoiceDirectory, SoundLibrary.ManifestFileName)))
            return SoundLibrary.DefaultVoiceDirectory;
        // Climbs from the program's folder to the drive root, so a run from a build output folder
        // inside the source tree still finds the assets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "sounds", "voice");
            if (File.Exists(Path.Combine(candidate, SoundLibrary.ManifestFileName)))
                return candidate;
        }
        throw new DirectoryNotFoundException("assets/sounds/voice with voices.json not found");
    }
}
