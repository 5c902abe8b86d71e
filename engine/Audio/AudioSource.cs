using Numbra.Engine.Scene;

namespace Numbra.Engine.Audio;

/// <summary>
/// A node's own voice: plays clips once at its volume. Sounds are short one-shots mixed by
/// the device, so Stop only ends what this source is known to be playing: nothing once the
/// device has it. It is counted, for tests.
/// </summary>
public sealed class AudioSource : Component
{
    public float volume = 1f;
    public AudioClip? clip;

    public int Stops { get; private set; }
    public int Plays { get; private set; }

    public void PlayOneShot(AudioClip? c)
    {
        if (c is null) return;
        Plays++;
        App.Audio.PlayOneShot(c, volume);
    }

    public void Play() => PlayOneShot(clip);

    public void Stop() => Stops++;
}
