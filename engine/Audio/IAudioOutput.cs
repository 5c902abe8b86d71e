namespace Numbra.Engine.Audio;

/// <summary>A sound device, or none.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }
    void Play(AudioClip clip, float volume);
    void StopAll();
    void Update();
}

/// <summary>The output of a machine without sound: plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsReady => false;
    public void Play(AudioClip clip, float volume) { }
    public void StopAll() { }
    public void Update() { }
}
