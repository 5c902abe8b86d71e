namespace Numbra.Engine.Audio;

/// <summary>
/// One-shot playback with a global listener volume (0 mutes everything). Keeps a short record
/// of what was played, which tests read.
/// </summary>
public sealed class AudioService
{
    private readonly IAudioOutput _output;
    private readonly List<PlayedSound> _played = new();
    private readonly Func<double> _now;

    public AudioService(IAudioOutput output, Func<double> now)
    {
        _output = output;
        _now = now;
    }

    public float ListenerVolume { get; set; } = 1f;

    public bool IsDeviceReady => _output.IsReady;

    /// <summary>Every clip asked to play while the volume was up, oldest first (bounded).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        float v = Math.Clamp(volume, 0, 1) * ListenerVolume;
        if (v <= 0) return;
        if (_played.Count >= 4096) _played.RemoveRange(0, 1024);
        _played.Add(new PlayedSound(clip.Name, _now(), v));
        _output.Play(clip, v);
    }

    public void StopAll() => _output.StopAll();

    internal void Update() => _output.Update();
}

public readonly record struct PlayedSound(string Name, double Time, float Volume);
