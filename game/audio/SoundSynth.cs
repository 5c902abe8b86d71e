using Numbra.Engine.Audio;

namespace Numbra.Game.Audio;

/// <summary>
/// Makes every effect clip of the game from oscillators, noise, envelopes and filters.
/// Output is mono at <see cref="SampleRate"/>, peaks at about -3 dBFS (softer for the ticks),
/// starts and ends in silence, and is identical on every call (noise is seeded per clip).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Peak level of full-strength effects, -3 dBFS.</summary>
    public const double FullPeak = 0.7079;

    private static readonly Dictionary<string, Func<AudioClip>> Makers =
        new(StringComparer.OrdinalIgnoreCase)
        {
            [SoundNames.Right] = Right,
            [SoundNames.Wrong] = Wrong,
            [SoundNames.Click] = Click,
            [SoundNames.Coin] = Coin,
            [SoundNames.Cheer] = Cheer,
            [SoundNames.TimeOut] = TimeOut,
            [SoundNames.Fireworks] = Fireworks,
            [SoundNames.Title] = Title,
            [SoundNames.Typing] = Typing,
            [SoundNames.CountDown3] = () => CountDown(3),
            [SoundNames.CountDown2] = () => CountDown(2),
            [SoundNames.CountDown1] = () => CountDown(1),
        };

    /// <summary>Names of all clips this synthesiser makes (see <see cref="SoundNames"/>).</summary>
    public static IReadOnlyList<string> Names => SoundNames.AllEffects;

    /// <summary>True when <paramref name="name"/> (any case) is an effect this synthesiser makes.</summary>
    public static bool Has(string name) => name is not null && Makers.ContainsKey(name);

    /// <summary>Makes the named effect, or returns null for a name it does not know.</summary>
    public static AudioClip? Make(string name) =>
        name is not null && Makers.TryGetValue(name, out var make) ? make() : null;

    // Bell-like partials: harmonic with a slightly stretched top, upper partials dying faster.
    private static readonly Partial[] Chime =
    [
        new(1.0, 1.0, 1.0), new(2.0, 0.32, 0.55), new(3.0, 0.12, 0.4), new(4.02, 0.05, 0.3),
    ];

    // Struck-metal partials: inharmonic upper modes give the "ding".
    private static readonly Partial[] Metal =
    [
        new(1.0, 1.0, 1.0), new(2.0, 0.45, 0.7), new(2.76, 0.3, 0.5), new(4.2, 0.18, 0.35), new(5.43, 0.1, 0.25),
    ];

    /// <summary>Right answer: C6 then G6, chime partials, about 0.42 s.</summary>
    public static AudioClip Right()
    {
        var b = new SynthBuffer(0.42, SampleRate);
        b.Strike(0.000, 1046.50, 0.55, 0.07, Chime);
        b.Strike(0.075, 1567.98, 0.70, 0.11, Chime);
        return Done(SoundNames.Right, b, FullPeak);
    }

    /// <summary>Wrong answer: two filtered square/saw buzzes stepping and gliding down, about 0.46 s.</summary>
    public static AudioClip Wrong()
    {
        var b = new SynthBuffer(0.46, SampleRate);
        var env = new Adsr(0.006, 0.06, 0.75, 0.06);
        b.Tone(0.00, 0.10, 233.08, 220.00, Wave.Square, env, 0.45);
        b.Tone(0.00, 0.10, 233.08, 220.00, Wave.Saw, env, 0.30);
        b.Tone(0.15, 0.24, 185.00, 146.83, Wave.Square, env, 0.45, vibratoHz: 7, vibratoDepth: 0.012);
        b.Tone(0.15, 0.24, 185.00, 146.83, Wave.Saw, env, 0.30, vibratoHz: 7, vibratoDepth: 0.012);
        b.Tone(0.15, 0.24, 92.50, 73.42, Wave.Sine, env, 0.35);
        Biquad.Make(Biquad.Kind.LowPass, 1100, 0.8, SampleRate).Apply(b.Samples);
        return Done(SoundNames.Wrong, b, FullPeak);
    }

    /// <summary>Tap: a damped 1.8 kHz ping with a breath of noise, 35 ms, at -6 dBFS.</summary>
    public static AudioClip Click()
    {
        var b = new SynthBuffer(0.035, SampleRate);
        b.Strike(0, 1800, 1.0, 0.004, [new(1, 1, 1), new(2.3, 0.25, 0.6)], attack: 0.0006);
        var noise = new NoiseSource(0xC11C);
        var tick = new SynthBuffer(0.035, SampleRate);
        tick.Noise(0, 0.001, new Adsr(0.0004, 0.0015, 0, 0.004), 0.5, ref noise);
        Biquad.Make(Biquad.Kind.BandPass, 4000, 1.2, SampleRate).Apply(tick.Samples);
        b.Mix(tick, 0, 1);
        return Done(SoundNames.Click, b, 0.5, fadeIn: 0.0008, fadeOut: 0.006);
    }

    /// <summary>Typewriter tick: a tiny band of noise over a low knock, 28 ms, at -9 dBFS.</summary>
    public static AudioClip Typing()
    {
        var b = new SynthBuffer(0.028, SampleRate);
        var noise = new NoiseSource(0x7E57);
        b.Noise(0, 0.002, new Adsr(0.0004, 0.002, 0, 0.006), 1.0, ref noise);
        Biquad.Make(Biquad.Kind.BandPass, 2600, 1.8, SampleRate).Apply(b.Samples);
        b.Strike(0, 900, 0.25, 0.005, [new(1, 1, 1)], attack: 0.0006);
        return Done(SoundNames.Typing, b, 0.35, fadeIn: 0.0008, fadeOut: 0.006);
    }

    /// <summary>Coin: B5 then E6 with struck-metal partials, 0.30 s.</summary>
    public static AudioClip Coin()
    {
        var b = new SynthBuffer(0.30, SampleRate);
        b.Strike(0.000, 987.77, 0.55, 0.035, Metal);
        b.Strike(0.060, 1318.51, 0.75, 0.060, Metal);
        return Done(SoundNames.Coin, b, FullPeak);
    }

    /// <summary>Time-out: three falling alarm sweeps, each starting lower than the last, 1.05 s.</summary>
    public static AudioClip TimeOut()
    {
        var b = new SynthBuffer(1.05, SampleRate);
        var env = new Adsr(0.012, 0.05, 0.85, 0.05);
        double[] starts = [0.00, 0.30, 0.60];
        double[] pitches = [1174.66, 987.77, 830.61];
        double[] holds = [0.22, 0.22, 0.36];
        for (int i = 0; i < 3; i++)
        {
            double f0 = pitches[i], f1 = f0 * 0.66;
            b.Tone(starts[i], holds[i], f0, f1, Wave.Triangle, env, 0.6);
            b.Tone(starts[i], holds[i], f0, f1, Wave.Square, env, 0.18);
        }
        Biquad.Make(Biquad.Kind.LowPass, 2800, 0.7, SampleRate).Apply(b.Samples);
        return Done(SoundNames.TimeOut, b, FullPeak);
    }

    /// <summary>Firework: a swept-noise burst with a low thump, then thinning crackle, 1.6 s.</summary>
    public static AudioClip Fireworks()
    {
        const double length = 1.6;
        var noise = new NoiseSource(0xF12E);
        var b = new SynthBuffer(length, SampleRate);

        // Burst: noise through a low-pass whose cutoff falls from 4 kHz to 250 Hz.
        var burst = new SynthBuffer(0.7, SampleRate);
        burst.Noise(0, 0.01, new Adsr(0.004, 0.16, 0, 0.5), 1.0, ref noise);
        burst.LowPassSweep(4000, 250, 0.12, 0.9);
        b.Mix(burst, 0, 1.0);
        b.Tone(0, 0.02, 95, 42, Wave.Sine, new Adsr(0.003, 0.1, 0, 0.25), 0.35);

        // Crackle: sparse millisecond pops whose rate and level thin out over about a second.
        var crackle = new SynthBuffer(length, SampleRate);
        double time = 0.16;
        while (time < length - 0.08)
        {
            double age = time - 0.16;
            double rate = 70 * Math.Exp(-age / 0.55) + 6;
            time += -Math.Log(1 - noise.NextUnit()) / rate;
            if (time >= length - 0.08)
                break;
            double level = (0.35 + 0.65 * noise.NextUnit()) * Math.Exp(-age / 0.7);
            double width = 0.0008 + 0.0025 * noise.NextUnit();
            crackle.Noise(time, width, new Adsr(0.0002, width, 0, 0.002), level, ref noise);
        }
        Biquad.Make(Biquad.Kind.HighPass, 1800, 0.7, SampleRate).Apply(crackle.Samples);
        Biquad.Make(Biquad.Kind.LowPass, 7500, 0.7, SampleRate).Apply(crackle.Samples);
        b.Mix(crackle, 0, 0.9);

        // Faint sizzle under the crackle.
        var sizzle = new SynthBuffer(length, SampleRate);
        sizzle.Noise(0.15, 0.35, new Adsr(0.2, 0.4, 0.4, 0.8), 0.06, ref noise);
        Biquad.Make(Biquad.Kind.HighPass, 5000, 0.7, SampleRate).Apply(sizzle.Samples);
        b.Mix(sizzle, 0, 1.0);

        return Done(SoundNames.Fireworks, b, FullPeak, fadeOut: 0.05);
    }

    /// <summary>
    /// Count-down beep for <paramref name="digit"/> 3, 2 or 1: an A5 beep of 0.2 s for 3 and 2,
    /// a brighter E6 of 0.55 s for 1.
    /// </summary>
    public static AudioClip CountDown(int digit)
    {
        string name = digit switch
        {
            3 => SoundNames.CountDown3,
            2 => SoundNames.CountDown2,
            1 => SoundNames.CountDown1,
            _ => throw new ArgumentOutOfRangeException(nameof(digit), digit, "count-down digits are 3, 2 and 1"),
        };
        bool last = digit == 1;
        double freq = last ? 1318.51 : 880.0, hold = last ? 0.34 : 0.12;
        var env = new Adsr(0.004, last ? 0.12 : 0.04, 0.7, last ? 0.2 : 0.07);
        var b = new SynthBuffer(hold + env.Release + 0.01, SampleRate);
        b.Tone(0, hold, freq, freq, Wave.Sine, env, 0.8);
        b.Tone(0, hold, freq * 2, freq * 2, Wave.Sine, env, 0.08);
        b.Tone(0, hold, freq, freq, Wave.Triangle, env, 0.15);
        return Done(name, b, FullPeak);
    }

    /// <summary>Cheer: a quick C-E-G run landing on a held C major chord, 1.0 s.</summary>
    public static AudioClip Cheer()
    {
        var b = new SynthBuffer(1.0, SampleRate);
        var brass = new SynthBuffer(1.0, SampleRate);
        var shortEnv = new Adsr(0.012, 0.05, 0.7, 0.05);
        double[] run = [523.25, 659.26, 783.99];
        for (int i = 0; i < run.Length; i++)
            brass.Tone(i * 0.085, 0.06, run[i], run[i], Wave.Saw, shortEnv, 0.35);
        var longEnv = new Adsr(0.02, 0.15, 0.65, 0.3);
        foreach (double f in (double[])[523.25, 659.26, 783.99, 1046.50])
            brass.Tone(0.255, 0.4, f, f, Wave.Saw, longEnv, 0.22, vibratoHz: 5.5, vibratoDepth: 0.004);
        Biquad.Make(Biquad.Kind.LowPass, 2600, 0.9, SampleRate).Apply(brass.Samples);
        b.Mix(brass, 0, 1.0);
        b.Strike(0.255, 2093.0, 0.18, 0.2, Chime);
        return Done(SoundNames.Cheer, b, FullPeak, fadeOut: 0.03);
    }

    /// <summary>Title jingle: G5 C6 E6 G6 bells rising over a soft C major pad, 1.3 s.</summary>
    public static AudioClip Title()
    {
        var b = new SynthBuffer(1.3, SampleRate);
        double[] notes = [783.99, 1046.50, 1318.51, 1567.98];
        for (int i = 0; i < notes.Length; i++)
            b.Strike(i * 0.12, notes[i], 0.5, i == notes.Length - 1 ? 0.22 : 0.1, Chime);
        var padEnv = new Adsr(0.12, 0.25, 0.6, 0.45);
        foreach (double f in (double[])[261.63, 329.63, 392.00])
            b.Tone(0.05, 0.6, f, f, Wave.Triangle, padEnv, 0.12);
        return Done(SoundNames.Title, b, FullPeak, fadeOut: 0.04);
    }

    private static AudioClip Done(string name, SynthBuffer b, double peak, double fadeIn = 0.002,
        double fadeOut = 0.012) =>
        new(name, b.Finish(peak, fadeIn, fadeOut), b.Rate);
}
