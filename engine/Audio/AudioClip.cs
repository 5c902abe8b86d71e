namespace Numbra.Engine.Audio;

/// <summary>
/// A mono clip of 32-bit float samples in [-1, 1]. A clip given a maker makes its samples when
/// they are first asked for, so one that never plays (a muted run, a sound not yet heard) holds
/// no samples.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly Lazy<float[]>? _made;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <param name="make">Makes the samples, once, on any thread.</param>
    public AudioClip(string name, int sampleRate, Func<float[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        _made = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => _samples ?? _made!.Value;
    public int SampleRate { get; }

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsMade => _samples is not null || _made!.IsValueCreated;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
}
