/*
 * Checks two building blocks of the sound synthesiser. The envelope test steps a cursor from
 * Adsr.Start beside the closed formula Adsr.At, so both ways of getting a level must agree sample
 * by sample. The noise test compares generators by seed, then checks the statistics of one run.
 */
using Numbra.Game.Audio;

namespace Numbra.Tests.Audio;

public class SynthKitTests
{
    public static TheoryData<string, double, double, double, double, double> Envelopes() => new()
    {
        { "held note", 0.01, 0.05, 0.7, 0.08, 0.3 },
        { "struck, sustain 0", 0.002, 0.04, 0, 0.06, 0.25 },
        { "released during the attack", 0.1, 0.05, 0.5, 0.05, 0.04 },
        { "no decay, no release", 0.005, 0, 1, 0, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Envelope_cursor_follows_the_envelope_formula(string shape, double a, double d, double s, double r,
        double hold)
    {
        const int rate = 22050;
        var env = new Adsr(a, d, s, r);
        var cursor = env.Start(hold, rate);
        // Runs 50 samples past the end of the release, so the cursor is also checked once the note
        // is over.
        int n = (int)((hold + r) * rate) + 50;

        for (int i = 0; i < n; i++)
        {
            double expected = env.At((double)i / rate, hold);
            double actual = cursor.Next();
            Assert.True(Math.Abs(expected - actual) < 2e-3, $"{shape}: sample {i}: {actual} vs {expected}");
        }
    }

    [Fact]
    public void Noise_is_seeded_uniform_and_centred()
    {
        var a = new NoiseSource(42);
        var b = new NoiseSource(42);
        var c = new NoiseSource(43);
        var values = new double[20000];
        bool differs = false;
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = a.Next();
            Assert.Equal(values[i], b.Next());
            differs |= values[i] != c.Next();
        }

        Assert.True(differs);
        Assert.All(values, v => Assert.InRange(v, -1, 1));
        Assert.InRange(values.Average(), -0.02, 0.02);
        // Uniform noise on [-1, 1] has a mean square of 1/3, so values bunched near zero or near
        // the edges fail here.
        Assert.InRange(values.Select(v => v * v).Average(), 1 / 3.0 - 0.02, 1 / 3.0 + 0.02);
    }
}
