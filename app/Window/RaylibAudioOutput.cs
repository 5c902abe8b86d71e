using System.Runtime.InteropServices;
using Numbra.Engine.Audio;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Plays clips through raylib. Each clip becomes a raylib sound once (cached by clip);
/// overlapping plays of one clip use sound aliases, which share its samples. Without a sound
/// device every call is a no-op. <see cref="Muted"/> wins over any volume the game sets.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Enough voices for a quick run of taps on one button; the oldest is reused after that.
    private const int VoicesPerClip = 6;

    private readonly Action<string> _log;
    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);
    private bool _opened;

    public RaylibAudioOutput(Action<string> log) => _log = log;

    public bool IsReady { get; private set; }

    /// <summary>Silent for the whole run (the player asked for it): no sound device is opened, nor its libraries loaded.</summary>
    public bool Muted { get; init; }

    /// <summary>Opens the sound device (after the window's first frame, so start-up doesn't wait for it).</summary>
    public void Open()
    {
        if (_opened || Muted) return;
        _opened = true;
        QuietAlsa();
        // Our own line below says it when there is no device; raylib's warning would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) _log("numbra: no audio device; running silent");
    }

    /// <summary>
    /// ALSA prints a dozen lines to stderr while the sound library probes a machine without a
    /// sound card. Its error handler is process-wide, so a no-op one set here silences that probe.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady || Muted || volume <= 0 || clip.Samples.Length == 0) return;
        if (!_sounds.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _sounds[clip] = voices;
        }
        if (voices.Count == 0) return;
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void StopAll()
    {
        if (!IsReady) return;
        foreach (var v in _sounds.Values) v.Stop();
    }

    public void Update() { }

    private static Voices Load(AudioClip clip)
    {
        // 16-bit PCM: every raylib backend takes it; the float samples are clamped, not wrapped.
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into its own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        return new Voices(sound);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var v in _sounds.Values) v.Unload();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>A clip's sound and its aliases, handed out round-robin, idle ones first.</summary>
    private sealed class Voices
    {
        private readonly Sound[] _voices = new Sound[VoicesPerClip];
        private int _count;
        private int _next;

        public Voices(Sound main)
        {
            if (!Raylib.IsSoundValid(main)) return;
            _voices[0] = main;
            _count = 1;
        }

        public int Count => _count;

        public Sound Next()
        {
            for (int i = 0; i < _count; i++)
                if (!Raylib.IsSoundPlaying(_voices[i])) return _voices[i];
            if (_count < VoicesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(_voices[0]);
                _voices[_count++] = alias;
                return alias;
            }
            var oldest = _voices[_next];
            _next = (_next + 1) % _count;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Stop()
        {
            for (int i = 0; i < _count; i++) Raylib.StopSound(_voices[i]);
        }

        public void Unload()
        {
            for (int i = _count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(_voices[i]);
            if (_count > 0) Raylib.UnloadSound(_voices[0]);
            _count = 0;
        }
    }
}
