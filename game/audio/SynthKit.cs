using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Numbra.Tests")]

namespace Numbra.Game.Audio;

/// <summary>Oscillator wave shapes. Square and saw are band-limited (PolyBLEP) to keep them free of aliasing.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// Attack / decay / sustain / release envelope, times in seconds.
/// The decay falls exponentially toward the sustain level (time constant <see cref="Decay"/>);
/// the release is a raised-cosine fall to exactly zero.
/// With <c>Sustain = 0</c> it is a percussive (struck) envelope.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: quick attack, exponential decay with time constant <paramref name="tau"/>.</summary>
    public static Adsr Strike(double tau, double attack = 0.002) => new(attack, tau, 0, tau * 1.5);

    /// <summary>
    /// Level at time <paramref name="t"/> after note-on for a note held <paramref name="hold"/> seconds:
    /// the defining formula, which <see cref="EnvelopeCursor"/> follows sample by sample.
    /// </summary>
    public double At(double t, double hold)
    {
        if (t < 0)
            return 0;
        if (t >= hold)
        {
            double u = Release > 0 ? (t - hold) / Release : 1;
            if (u >= 1)
                return 0;
            return Held(hold) * 0.5 * (1 + Math.Cos(Math.PI * u));
        }
        return Held(t);
    }

    /// <summary>A per-sample cursor over this envelope: the same curve as <see cref="At"/>, without a transcendental call per sample.</summary>
    public EnvelopeCursor Start(double hold, int rate) => new(this, hold, rate);

    internal double Held(double t)
    {
        if (t < Attack)
        {
            double a = t / Attack;
            return a * a * (3 - 2 * a); // smooth-step rise: no kink at note-on
        }
        double d = Decay > 0 ? Math.Exp(-(t - Attack) / Decay) : 0;
        return Sustain + (1 - Sustain) * d;
    }
}

/// <summary>Steps an <see cref="Adsr"/> one sample at a time (exponential decay by a constant factor, cosine release by rotation).</summary>
internal struct EnvelopeCursor
{
    private readonly double _sustain, _decayFactor, _attackSamples, _rotCos, _rotSin;
    private readonly int _holdEnd, _releaseEnd;
    private int _i;
    private double _decay, _releaseLevel, _re, _im;

    public EnvelopeCursor(Adsr env, double hold, int rate)
    {
        _sustain = env.Sustain;
        _attackSamples = env.Attack * rate;
        _decayFactor = env.Decay > 0 ? Math.Exp(-1.0 / (env.Decay * rate)) : 0;
        _holdEnd = (int)Math.Round(hold * rate);
        int releaseSamples = (int)Math.Round(env.Release * rate);
        _releaseEnd = _holdEnd + releaseSamples;
        double step = releaseSamples > 0 ? Math.PI / releaseSamples : Math.PI;
        _rotCos = Math.Cos(step);
        _rotSin = Math.Sin(step);
        _i = 0;
        _decay = 1;
        _releaseLevel = env.Held(hold);
        _re = 1;
        _im = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Next()
    {
        int i = _i++;
        if (i < _holdEnd)
        {
            if (i < _attackSamples)
            {
                double a = i / _attackSamples;
                return a * a * (3 - 2 * a);
            }
            double level = _sustain + (1 - _sustain) * _decay;
            _decay *= _decayFactor;
            return level;
        }
        if (i >= _releaseEnd)
            return 0;
        // cos(pi * u) by rotating a unit vector one step per sample.
        double value = _releaseLevel * 0.5 * (1 + _re);
        double re = _re * _rotCos - _im * _rotSin;
        _im = _re * _rotSin + _im * _rotCos;
        _re = re;
        return value;
    }
}

/// <summary>One partial of a struck (bell-like) tone: frequency ratio, relative amplitude, decay-time scale.</summary>
internal readonly record struct Partial(double Ratio, double Amp, double DecayScale);

/// <summary>Deterministic xorshift noise; the same seed always yields the same sequence.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / 4294967296.0;
    }

    /// <summary>Uniform white noise in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Next() => NextUnit() * 2 - 1;
}

/// <summary>Second-order filter (RBJ cookbook biquad), transposed direct form II.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    public static Biquad Make(Kind kind, double cutoff, double q, int rate)
    {
        var f = new Biquad();
        f.Set(kind, cutoff, q, rate);
        return f;
    }

    /// <summary>Changes the response, keeping the filter state (for swept filters).</summary>
    public void Set(Kind kind, double cutoff, double q, int rate)
    {
        cutoff = Math.Clamp(cutoff, 10, rate * 0.45);
        double w = 2 * Math.PI * cutoff / rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case Kind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                break;
            case Kind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        double a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(float[] buffer, int start = 0, int end = -1)
    {
        if (end < 0)
            end = buffer.Length;
        for (int i = start; i < end; i++)
            buffer[i] = (float)Process(buffer[i]);
    }
}

/// <summary>
/// A mono mixing buffer with a few voice generators. Everything is added into the
/// buffer; <see cref="Finish"/> removes DC, fades the edges and sets the peak level.
/// </summary>
internal sealed class SynthBuffer
{
    public SynthBuffer(double seconds, int rate)
    {
        Rate = rate;
        Samples = new float[(int)Math.Round(seconds * rate)];
    }

    public int Rate { get; }
    public float[] Samples { get; }
    public double Seconds => (double)Samples.Length / Rate;

    public int Index(double seconds) => Math.Clamp((int)Math.Round(seconds * Rate), 0, Samples.Length);

    /// <summary>
    /// Adds a note: frequency glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>
    /// over the held part, with optional vibrato.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double hold, double f0, double f1, Wave wave, Adsr env, double gain,
        double vibratoHz = 0, double vibratoDepth = 0)
    {
        int i0 = Index(start), i1 = Index(start + hold + env.Release);
        int holdSamples = Math.Max(1, (int)Math.Round(hold * Rate));
        double glide = Math.Pow(f1 / f0, 1.0 / holdSamples), f = f0;
        double phase = 0, dt = 1.0 / Rate;
        var level = env.Start(hold, Rate);
        // Vibrato LFO as a rotating unit vector (its imaginary part is the sine).
        double lfoW = 2 * Math.PI * vibratoHz * dt, lfoC = Math.Cos(lfoW), lfoS = Math.Sin(lfoW);
        double lfoRe = 1, lfoIm = 0;
        for (int i = i0; i < i1; i++)
        {
            int k = i - i0;
            if (k > 0 && k <= holdSamples)
                f *= glide;
            double fNow = f;
            if (vibratoDepth > 0)
            {
                fNow *= 1 + vibratoDepth * lfoIm;
                double re = lfoRe * lfoC - lfoIm * lfoS;
                lfoIm = lfoRe * lfoS + lfoIm * lfoC;
                lfoRe = re;
            }
            double inc = fNow * dt;
            Samples[i] += (float)(gain * level.Next() * Osc(wave, phase, inc));
            phase += inc;
            if (phase >= 1)
                phase -= Math.Floor(phase);
        }
    }

    /// <summary>Adds a struck tone made of decaying sine partials (bells, chimes, coins).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Strike(double start, double freq, double gain, double tau, ReadOnlySpan<Partial> partials,
        double attack = 0.0015)
    {
        foreach (var p in partials)
        {
            double f = freq * p.Ratio;
            if (f >= Rate * 0.45)
                continue;
            var env = Adsr.Strike(tau * p.DecayScale, attack);
            int i0 = Index(start), i1 = Index(start + attack + env.Decay * 7);
            // Sine by rotation: one complex multiply per sample instead of a Math.Sin call.
            double w = 2 * Math.PI * f / Rate, c = Math.Cos(w), s = Math.Sin(w);
            double re = 1, im = 0;
            double hold = Math.Max(0, (double)(i1 - i0) / Rate - env.Release);
            var level = env.Start(hold, Rate);
            double amp = gain * p.Amp;
            for (int i = i0; i < i1; i++)
            {
                Samples[i] += (float)(amp * level.Next() * im);
                double nre = re * c - im * s;
                im = re * s + im * c;
                re = nre;
            }
        }
    }

    /// <summary>Adds enveloped white noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double hold, Adsr env, double gain, ref NoiseSource noise)
    {
        int i0 = Index(start), i1 = Index(start + hold + env.Release);
        var level = env.Start(hold, Rate);
        for (int i = i0; i < i1; i++)
            Samples[i] += (float)(gain * level.Next() * noise.Next());
    }

    /// <summary>
    /// Low-pass filters the whole buffer with a cutoff falling exponentially from <paramref name="from"/>
    /// toward <paramref name="to"/> Hz (time constant <paramref name="tau"/> s); coefficients are updated every 32 samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPassSweep(double from, double to, double tau, double q)
    {
        var filter = Biquad.Make(Biquad.Kind.LowPass, from, q, Rate);
        for (int i = 0; i < Samples.Length; i++)
        {
            if ((i & 31) == 0)
                filter.Set(Biquad.Kind.LowPass, to + (from - to) * Math.Exp(-(double)i / Rate / tau), q, Rate);
            Samples[i] = (float)filter.Process(Samples[i]);
        }
    }

    /// <summary>Mixes another buffer of the same rate in at <paramref name="start"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(SynthBuffer other, double start, double gain)
    {
        int i0 = Index(start);
        int n = Math.Min(other.Samples.Length, Samples.Length - i0);
        for (int i = 0; i < n; i++)
            Samples[i0 + i] += (float)(gain * other.Samples[i]);
    }

    /// <summary>Removes DC, fades both edges (raised cosine) and scales the peak to <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(double peak, double fadeIn = 0.002, double fadeOut = 0.012)
    {
        var s = Samples;
        // One-pole DC blocker (about 15 Hz).
        double r = 1 - 2 * Math.PI * 15 / Rate, prevX = 0, prevY = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double y = s[i] - prevX + r * prevY;
            prevX = s[i];
            prevY = y;
            s[i] = (float)y;
        }

        int nIn = Math.Min(Index(fadeIn), s.Length / 2), nOut = Math.Min(Index(fadeOut), s.Length / 2);
        for (int i = 0; i < nIn; i++)
            s[i] *= (float)(0.5 * (1 - Math.Cos(Math.PI * i / nIn)));
        for (int i = 0; i < nOut; i++)
            s[s.Length - 1 - i] *= (float)(0.5 * (1 - Math.Cos(Math.PI * i / nOut)));

        float max = 0;
        foreach (float v in s)
            max = Math.Max(max, Math.Abs(v));
        if (max > 0)
        {
            float k = (float)(peak / max);
            for (int i = 0; i < s.Length; i++)
                s[i] *= k;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Osc(Wave wave, double phase, double inc)
    {
        switch (wave)
        {
            case Wave.Sine:
                return SinCycle(phase);
            case Wave.Triangle:
                return Triangle(phase, inc);
            case Wave.Saw:
                return 2 * phase - 1 - PolyBlep(phase, inc);
            default:
                double sq = phase < 0.5 ? 1 : -1;
                double shifted = phase + 0.5;
                if (shifted >= 1)
                    shifted -= 1;
                return sq + PolyBlep(phase, inc) - PolyBlep(shifted, inc);
        }
    }

    /// <summary>
    /// Band-limited triangle: harmonics 1, 3, 5 and 7 of its Fourier series, each only while it lies
    /// below 0.45 × the sample rate (<paramref name="inc"/> is the frequency in cycles per sample).
    /// Higher harmonics would be 34 dB or more down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Triangle(double phase, double inc)
    {
        // Odd harmonics by the recurrence sin((n+2)θ) = 2cos(2θ)·sin(nθ) − sin((n−2)θ).
        double s1 = SinCycle(phase), c2 = 2 * (1 - 2 * s1 * s1);
        double s3 = c2 * s1 + s1, s5 = c2 * s3 - s1, s7 = c2 * s5 - s3;
        double sum = s1;
        if (3 * inc < 0.45)
            sum -= s3 * (1.0 / 9);
        if (5 * inc < 0.45)
            sum += s5 * (1.0 / 25);
        if (7 * inc < 0.45)
            sum -= s7 * (1.0 / 49);
        return sum * (8 / (Math.PI * Math.PI));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double SinCycle(double phase)
    {
        // Fold onto [-1/4, 1/4] of a cycle, where sin is odd and a short Taylor series is exact enough.
        double x = phase < 0.25 ? phase : phase < 0.75 ? 0.5 - phase : phase - 1;
        double z = 2 * Math.PI * x, z2 = z * z;
        return z * (1 - z2 / 6 * (1 - z2 / 20 * (1 - z2 / 42 * (1 - z2 / 72 * (1 - z2 / 110)))));
    }

    /// <summary>Polynomial band-limited step correction around a wave's discontinuity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
