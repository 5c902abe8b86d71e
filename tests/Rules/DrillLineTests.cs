/*
 * Pins the one-line text form of a drill by running strings through DrillLine.Parse and
 * DrillLine.Format. Accepted lines must come back in one canonical spelling that reads back to
 * itself; refused lines must give null and a one-line reason. The preset tests then tie
 * DrillPreset.Shipped to the same parser, so a preset whose line no longer parses fails here. The
 * tests share no state beyond the two tables of rows.
 */
using Numbra.Game.Rules;

namespace Numbra.Tests.Rules;

/// <summary>The drill's one-line form, as the command line and the preset file write it.</summary>
public class DrillLineTests
{
    /// <summary>
    /// The second column is the canonical spelling: a range of one value shrinks (3-3 becomes 3),
    /// operator names turn lower case, and neg=no is dropped because leaving it out means the same.
    /// </summary>
    public static TheoryData<string, string> Good => new()
    {
        // as written, as the game writes it back
        { "add=2-100,2-100;mul=2-12,2-100;time=120", "add=2-100,2-100;mul=2-12,2-100;time=120" },
        { "mul=1-12;fixed=7;count=20", "mul=1-12;fixed=7;count=20" },
        // Any order, blanks and a trailing ';' are fine; the operators come back in their order.
        { " count=10 ; div=2-12, 2-100; add = 3-3,0-9 ;", "add=3,0-9;div=2-12,2-100;count=10" },
        { "sub=0-20,0-50;neg=yes;time=30", "sub=0-20,0-50;neg=yes;time=30" },
        { "sub=10-20,0-10;neg=no;time=300", "sub=10-20,0-10;time=300" },
        { "MUL=2-9,2-9;count=50", "mul=2-9,2-9;count=50" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void A_drill_is_read_and_written_back_one_way(string text, string written)
    {
        // Parse signals refusal by returning null, so the error is passed as the assertion's
        // message and a failing row shows the parser's own reason.
        var s = DrillLine.Parse(text, out var error);
        Assert.True(s is not null, error);
        Assert.Equal(written, DrillLine.Format(s!));
        // The canonical text must be a fixed point: without this second trip, Format could write
        // something that Parse refuses or reads differently.
        Assert.Equal(written, DrillLine.Format(DrillLine.Parse(written, out _)!));
    }

    [Fact]
    public void The_seven_times_table_is_one_range_and_a_fixed_operand()
    {
        var s = DrillLine.Parse("mul=1-12;fixed=7;count=20", out _)!;
        // The fixed operand is kept apart from the ranges, so 1-12 stays the operation's First.
        // The largest answer combines the two: 12 times 7 is 84.
        Assert.Equal((7, 20, (int?)null), (s.Fixed!.Value, s.Count!.Value, s.Seconds));
        Assert.Equal(new OperandRange(1, 12), s.Operations.Single().First);
        Assert.Equal(84, s.LargestAnswer());
    }

    /// <summary>
    /// The second column is a fragment of the message, so wording around it may change freely. Two
    /// rows rest on arithmetic: in sub=2-9,10-20 even the best case is 9 - 10 = -1, and
    /// mul=999-9999,99-999 reaches far beyond 99999.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        // as written, what the one line says
        { "", "at least one operator" },
        { "time=60", "at least one operator" },
        { "add=2-9,2-9", "its end" },
        { "add=2-9,2-9;time=60;count=10", "not both" },
        { "add=2-9,2-9;time=45", "time must be one of 30, 60, 120, 300" },
        { "add=2-9,2-9;count=15", "count must be one of 10, 20, 50" },
        { "add=9-2,2-9;time=60", "'9-2' is not a range" },
        { "add=2-9;time=60", "a range for each operand" },
        { "add=2-9,2-9,2-9;time=60", "at most two ranges" },
        { "add=2-x,2-9;time=60", "is not a range" },
        { "add=-3-9,2-9;time=60", "is not a range" },
        { "add=2-99999,2-9;time=60", "is not a range" },
        { "add=2-9,2-9;add=1-5,1-5;time=60", "add is given more than once" },
        { "mul=2-9,2-9;fixed=7;time=60", "with fixed=N give one range" },
        { "mul=2-9;fixed=x;time=60", "fixed must be a whole number" },
        { "div=0-9,2-9;time=60", "a divisor cannot be 0" },
        { "div=2-9;fixed=0;time=60", "fixed=0 cannot divide" },
        { "sub=2-9,10-20;time=60", "every difference would be negative" },
        { "mul=999-9999,99-999;time=60", "at most 99999" },
        { "add=2-9,2-9;neg=maybe;time=60", "neg must be yes or no" },
        { "add=2-9,2-9;pow=2-3;time=60", "unknown part 'pow'" },
        { "add;time=60", "is not NAME=VALUE" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_drill_is_refused_with_one_line_saying_why(string text, string says)
    {
        Assert.Null(DrillLine.Parse(text, out var error));
        Assert.Contains(says, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Overlong_text_is_refused_before_it_is_read()
    {
        // The part before the padding is a good drill and trailing blanks are accepted, so only
        // the length check can refuse this text. Padding by MaxLength itself keeps it too long if
        // the constant changes.
        Assert.Null(DrillLine.Parse("add=2-9,2-9;time=60;" + new string(' ', DrillLine.MaxLength), out var error));
        Assert.Contains("at most", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_presets_are_good_drills_under_their_own_names()
    {
        // Order counts as well as names, because tests pick the first preset by index and expect
        // the 120-second drill with four operators there.
        Assert.Equal(new[] { "Sprint 120 s", "Times tables", "Two-digit sums" }, DrillPreset.Shipped.Select(p => p.Name));
        Assert.Equal(120, DrillPreset.Shipped[0].Settings.Seconds);
        Assert.Equal(4, DrillPreset.Shipped[0].Settings.Operations.Count);
        Assert.All(DrillPreset.Shipped, p => Assert.NotNull(DrillLine.Parse(p.Line, out _)));
    }

    /// <summary>
    /// Sixteen characters is the longest name shown whole. A longer one is cut to fifteen plus the
    /// ellipsis, which again makes sixteen.
    /// </summary>
    [Theory]
    [InlineData("Sevens", "Sevens")]
    [InlineData("mul=1-12;fixed=7;count=20", "Drill")]
    [InlineData("Sixteen chars ok", "Sixteen chars ok")]
    [InlineData("A very long preset name", "A very long pre…")]
    public void A_name_is_shown_short_and_a_written_out_drill_as_drill(string name, string shown)
    {
        // The mode's own name, in whatever language the thread's game last spoke.
        Assert.Equal(shown == "Drill" ? NorvaLib.Phrases.DrillName.Text : shown, DrillPreset.Shown(name));
    }
}
