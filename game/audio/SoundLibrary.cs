using System.Text.Json;
using Numbra.Engine.Audio;
using Numbra.Engine.Resources;

namespace Numbra.Game.Audio;

/// <summary>Voice pools of the voice manifest.</summary>
public static class VoicePools
{
    /// <summary>Encouragements during play, drawn in a shuffled order.</summary>
    public const string Encouragement = "vo";

    /// <summary>Result comments for the best rating.</summary>
    public const string Perfect = "perfect";

    /// <summary>Result comments for the middle rating.</summary>
    public const string Normal = "normal";

    /// <summary>Result comments for the lowest rating.</summary>
    public const string Bad = "bad";

    /// <summary>Spoken when a new mode is unlocked (one line per language).</summary>
    public const string Unlock = "unlock";

    public const string English = "en";
    public const string Chinese = "zh";
}

/// <summary>One entry of the voice manifest.</summary>
public sealed record VoiceLine(string Name, string Pool, string Language, string Text, string File);

/// <summary>
/// Every clip of the game by name: synthesised effects (<see cref="SoundNames"/>), made on first request,
/// and spoken voice lines listed in <c>voices.json</c> of the voice folder, decoded on first request.
/// Names ignore case. Each clip is made once and then shared. Safe to use from several threads.
/// </summary>
public sealed partial class SoundLibrary
{
    public const string ManifestFileName = "voices.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, AudioClip> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, VoiceLine> _voicesByName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Opens the library. <paramref name="voiceDirectory"/> holds the voice WAVs and their manifest;
    /// when it or the manifest is missing the library has effects only.
    /// </summary>
    /// <exception cref="InvalidDataException">The manifest exists but is malformed.</exception>
    public SoundLibrary(string voiceDirectory)
    {
        ArgumentNullException.ThrowIfNull(voiceDirectory);
        VoiceDirectory = voiceDirectory;
        Voices = ReadManifest(Path.Combine(voiceDirectory, ManifestFileName));
        foreach (var v in Voices)
            _voicesByName.Add(v.Name, v);
    }

    /// <summary>Where the shipped voice clips are: <c>assets/sounds/voice</c> beside the program.</summary>
    public static string DefaultVoiceDirectory =>
        Path.Combine(AppContext.BaseDirectory, "assets", "sounds", "voice");

    public string VoiceDirectory { get; }

    /// <summary>The voice manifest in file order (empty without one).</summary>
    public IReadOnlyList<VoiceLine> Voices { get; }

    /// <summary>Every name the library answers: effects, then voices.</summary>
    public IEnumerable<string> Names => SoundNames.AllEffects.Concat(Voices.Select(v => v.Name));

    public bool Contains(string? name) =>
        !string.IsNullOrEmpty(name) && (SoundSynth.Has(name) || _voicesByName.ContainsKey(name));

    /// <summary>The clip called <paramref name="name"/> (any case), or null for a name the library does not know.</summary>
    /// <exception cref="InvalidDataException">A listed voice file is malformed.</exception>
    /// <exception cref="IOException">A listed voice file cannot be read.</exception>
    public AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (_gate)
        {
            if (_cache.TryGetValue(name, out var cached))
                return cached;
            AudioClip? clip;
            if (SoundSynth.Has(name))
            {
                // Its samples are made when it first plays: a muted run, or a sound not heard yet, holds none.
                string effect = SoundSynth.Names.First(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
                clip = new AudioClip(effect, SoundSynth.SampleRate, () => SoundSynth.Make(effect)!.Samples);
            }
            else if (_voicesByName.TryGetValue(name, out var voice))
                clip = LoadVoice(voice);
            else
                return null;
            _cache[name] = clip!;
            return clip;
        }
    }

    /// <summary>The clips of a voice pool in one language, in manifest order (empty when there are none).</summary>
    public IReadOnlyList<AudioClip> GetPool(string pool, string language) =>
        Voices.Where(v => string.Equals(v.Pool, pool, StringComparison.OrdinalIgnoreCase)
                          && string.Equals(v.Language, language, StringComparison.OrdinalIgnoreCase))
            .Select(v => Get(v.Name)!)
            .ToArray();

    /// <summary>The count-down clips: entries 0, 1, 2 go with the digits 3, 2, 1.</summary>
    public IReadOnlyList<AudioClip> CountDownClips() =>
        SoundNames.CountDown.Select(n => Get(n)!).ToArray();

    /// <summary>Makes every effect now (for a loading screen or a background thread) instead of on first use.</summary>
    public void PreloadEffects()
    {
        foreach (var name in SoundNames.AllEffects)
            Get(name);
    }

    /// <summary>
    /// Registers every clip with the resource registry so that sounds can be played by resource path.
    /// Registry look-ups are case-sensitive, so the effect "fireworks" is registered as "Fireworks" too.
    /// Clips are still made on first load.
    /// </summary>
    public void RegisterResources(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var name in Names)
        {
            string n = name;
            registry.Register(n, () => Get(n));
        }
        registry.Register("Fireworks", () => Get(SoundNames.Fireworks));
    }

    /// <summary>
    /// A voice whose file is checked now (a malformed one fails when asked for) and decoded when it
    /// first plays; a file gone or spoilt by then plays as silence.
    /// </summary>
    private AudioClip LoadVoice(VoiceLine voice)
    {
        string path = Path.Combine(VoiceDirectory, voice.File);
        int rate = Wav.SampleRateOf(File.ReadAllBytes(path));
        return new AudioClip(voice.Name, rate, () =>
        {
            try
            {
                return Wav.ReadFile(path).Samples;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return [];
            }
        });
    }

    private sealed class ManifestDto
    {
        public List<VoiceDto>? Voices { get; set; }
    }

    private sealed class VoiceDto
    {
        public string? Name { get; set; }
        public string? Pool { get; set; }
        public string? Language { get; set; }
        public string? Text { get; set; }
        public string? File { get; set; }
    }

    /// <summary>The manifest's reader, generated at build time: no reflection at start-up.</summary>
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(ManifestDto))]
    private sealed partial class ManifestJson : System.Text.Json.Serialization.JsonSerializerContext;

    private static List<VoiceLine> ReadManifest(string path)
    {
        if (!File.Exists(path))
            return [];

        ManifestDto? dto;
        try
        {
            dto = JsonSerializer.Deserialize(File.ReadAllText(path), ManifestJson.Default.ManifestDto);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Voice manifest {path} is not valid JSON: {e.Message}", e);
        }
        if (dto?.Voices is null)
            throw new InvalidDataException($"Voice manifest {path} has no \"voices\" list.");

        var lines = new List<VoiceLine>(dto.Voices.Count);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in dto.Voices)
        {
            if (v is null || string.IsNullOrWhiteSpace(v.Name) || string.IsNullOrWhiteSpace(v.Pool)
                || string.IsNullOrWhiteSpace(v.Language) || string.IsNullOrWhiteSpace(v.File) || v.Text is null)
                throw new InvalidDataException($"Voice manifest {path} has an entry missing name, pool, language, text or file.");
            if (v.File.IndexOfAny(['/', '\\', ':']) >= 0 || v.File is "." or "..")
                throw new InvalidDataException($"Voice manifest {path}: file \"{v.File}\" must be a plain file name.");
            if (SoundSynth.Has(v.Name))
                throw new InvalidDataException($"Voice manifest {path}: \"{v.Name}\" is already an effect name.");
            if (!seen.Add(v.Name))
                throw new InvalidDataException($"Voice manifest {path}: \"{v.Name}\" is listed twice.");
            lines.Add(new VoiceLine(v.Name, v.Pool, v.Language, v.Text, v.File));
        }
        return lines;
    }
}
