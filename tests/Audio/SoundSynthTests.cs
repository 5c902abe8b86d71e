/*
 * Checks the synthesised effects as numbers: length, loudness, faded edges, repeatability and
 * rough pitch. Most theories run once for each name in SoundNames.AllEffects and call
 * SoundSynth.Make afresh, so the tests share no clip. Lengths holds the accepted range for each
 * effect and must have an entry for every name; the first test enforces that, and the pitch
 * comparisons rest on the Pitch helper.
 */
using Numbra.Engine.Audio;
using Numbra.Game.Audio;

namespace Numbra.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>Sensible length range of each effect, in seconds.</summary>
    private static readonly Dictionary<string, (double Min, double Max)> Lengths = new()
    {
        [SoundNames.Right] = (0.2, 0.8),
        [SoundNames.Wrong] = (0.25, 0.8),
        [SoundNames.Click] = (0.01, 0.08),
        [SoundNames.Typing] = (0.01, 0.06),
        [SoundNames.Coin] = (0.15, 0.45),
        [SoundNames.Cheer] = (0.5, 2.0),
        [SoundNames.TimeOut] = (0.6, 1.5),
        [SoundNames.Fireworks] = (0.8, 2.5),
        [SoundNames.Title] = (0.6, 2.0),
        [SoundNames.CountDown3] = (0.1, 0.4),
        [SoundNames.CountDown2] = (0.1, 0.4),
        [SoundNames.CountDown1] = (0.3, 0.9),
    };

    public static TheoryData<string> Effects() => new(SoundNames.AllEffects);

    [Fact]
    public void Every_effect_has_a_length_range_and_names_are_unique()
    {
        Assert.Equal(SoundNames.AllEffects.Count, SoundNames.AllEffects.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // A new effect without a range fails here with a clear difference, rather than as a
        // missing key in the length test.
        Assert.Equal(Lengths.Keys.Order(), SoundNames.AllEffects.Order());
        // Not sorted, so the synthesiser must list its names in the same order as SoundNames.
        Assert.Equal(SoundNames.AllEffects, SoundSynth.Names);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_a_well_formed_clip_of_sensible_length(string name)
    {
        var clip = SoundSynth.Make(name);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        var (min, max) = Lengths[name];
        Assert.InRange(clip.Length, min, max);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_peaks_loud_but_never_above_minus_3_dBFS_and_has_no_DC(string name)
    {
        var s = SoundSynth.Make(name)!.Samples;

        float peak = s.Max(MathF.Abs);
        // The lower bound catches an effect that is nearly silent; the extra 1e-4 at the top
        // allows for rounding to float.
        Assert.InRange(peak, 0.1f, (float)SoundSynth.FullPeak + 1e-4f);
        // Summed as double, because adding many float samples would gather rounding error of its
        // own.
        Assert.InRange(s.Average(v => (double)v), -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        var s = SoundSynth.Make(name)!.Samples;
        // Integer division: a rate of 44100, for instance, gives 8 samples. A rate below 5000
        // would give 0, and Max would throw on the empty slice.
        int edge = SoundSynth.SampleRate / 5000; // 0.2 ms

        Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"edge samples {s[0]}, {s[^1]}");
        Assert.True(s[..edge].Max(MathF.Abs) < 0.05f, "start is not faded in");
        Assert.True(s[^edge..].Max(MathF.Abs) < 0.05f, "end is not faded out");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_the_same_every_time_it_is_made(string name)
    {
        var first = SoundSynth.Make(name)!;
        var second = SoundSynth.Make(name)!;

        // Each call must return a separate array, so the equality below compares two real
        // syntheses and any noise in an effect has to be repeatable.
        Assert.NotSame(first.Samples, second.Samples);
        Assert.Equal(first.Samples, second.Samples);
    }

    [Fact]
    public void Count_down_one_is_higher_and_longer_than_three_and_two()
    {
        var three = SoundSynth.CountDown(3);
        var two = SoundSynth.CountDown(2);
        var one = SoundSynth.CountDown(1);

        // The digits 3 and 2 share one sound; only 1 differs.
        Assert.Equal(three.Samples, two.Samples);
        Assert.True(one.Length > three.Length * 1.5, $"1 lasts {one.Length} s, 3 lasts {three.Length} s");
        Assert.True(Pitch(one) > Pitch(three) * 1.3, $"1 at {Pitch(one)} Hz, 3 at {Pitch(three)} Hz");
    }

    [Fact]
    public void Wrong_buzz_sits_well_below_the_right_chime()
    {
        // Twice the buzz must still be below the chime, which puts it more than an octave lower.
        Assert.True(Pitch(SoundSynth.Wrong()) * 2 < Pitch(SoundSynth.Right()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Count_down_digits_other_than_3_2_1_are_rejected(int digit)
    {
        // A wrong digit throws, unlike an unknown name given to Make, which returns null.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.CountDown(digit));
    }

    [Theory]
    [InlineData("TIME_OUT", SoundNames.TimeOut)]
    [InlineData("Fireworks", SoundNames.Fireworks)]
    [InlineData("Count_Down_1", SoundNames.CountDown1)]
    public void Names_ignore_case(string asked, string canonical)
    {
        Assert.True(SoundSynth.Has(asked));
        Assert.Equal(canonical, SoundSynth.Make(asked)!.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("bell")]
    [InlineData("time-out")]
    [InlineData("vo_great_en")]
    public void Unknown_names_make_nothing(string name)
    {
        Assert.False(SoundSynth.Has(name));
        Assert.Null(SoundSynth.Make(name));
    }

    /// <summary>Rough dominant frequency from the zero-crossing rate over the loud part of the clip.</summary>
    private static double Pitch(AudioClip clip)
    {
        var s = clip.Samples;
        float peak = s.Max(MathF.Abs);
        // Samples at or below 30 % of the peak are left out at both ends, so the fades and a quiet
        // tail do not distort the count.
        int first = Array.FindIndex(s, v => MathF.Abs(v) > peak * 0.3f);
        int last = Array.FindLastIndex(s, v => MathF.Abs(v) > peak * 0.3f);
        int crossings = 0;
        for (int i = first + 1; i <= last; i++)
            if ((s[i - 1] < 0) != (s[i] < 0))
                crossings++;
        // A wave crosses zero twice per cycle, so 200 crossings in 0.1 s give 200 / 2 / 0.1 = 1000
        // Hz. The result is an estimate, which is why callers compare ratios with a wide margin.
        return crossings / 2.0 / ((double)(last - first) / clip.SampleRate);
    }
}
