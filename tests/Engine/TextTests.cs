/*
 * Checks a label that shows numbers without building a string each time. SetNumber writes the
 * characters, Chars exposes them, and text makes a string when read and keeps it until the content
 * changes. The tests compare the output with .NET's own formatting, then check that the string is
 * reused and that repeated updates allocate nothing.
 */
namespace Numbra.Tests.Engine;

using System.Globalization;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

public sealed class TextTests
{
    /// <summary>
    /// Covers rounding near a half, a negative value, grouping, NaN and very long results: the
    /// largest float with F3 takes 43 characters.
    /// </summary>
    [Theory]
    [InlineData(12.345f, "F2")]
    [InlineData(12.355f, "F2")]
    [InlineData(-3.75f, "F1")]
    [InlineData(0.5f, "F0")]
    [InlineData(99.999f, "F2")]
    [InlineData(1234567.8f, "N0")]
    [InlineData(float.NaN, "F2")]
    [InlineData(1e30f, "F2")]          // longer than the label's stack buffer
    [InlineData(float.MaxValue, "F3")]
    public void SetNumber_ShowsWhatDotNetFormats(float value, string format)
    {
        using var h = new EngineHarness();
        var label = new Node("Label").AddComponent<Text>();
        // Starts with longer content, so characters left over from it would show up after a
        // shorter number.
        label.text = "something longer than a number";

        label.SetNumber(value, format);

        // The invariant culture keeps the expected separators the same on any machine.
        string expected = value.ToString(format, CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.text);
        Assert.Equal(expected, label.Chars.ToString());
    }

    [Fact]
    public void WholeNumbersAndPrefixes_ShowAsWritten()
    {
        using var h = new EngineHarness();
        var label = new Node("Label").AddComponent<Text>();

        // The smallest int has no positive counterpart in int, so formatting by negating it first
        // would go wrong.
        label.SetNumber(int.MinValue);
        string min = label.text;
        label.SetNumber("x", 120);

        Assert.Equal(int.MinValue.ToString(CultureInfo.InvariantCulture), min);
        Assert.Equal("x120", label.text);
    }

    [Fact]
    public void Text_ReadsBackTheSameString_UntilTheContentChanges()
    {
        using var h = new EngineHarness();
        var label = new Node("Label").AddComponent<Text>();
        label.SetNumber(7.25f, "F2");
        string first = label.text;

        // Assert.Same compares references: a second read must return the same string object, and
        // so must a read after setting an equal value.
        Assert.Same(first, label.text);
        label.SetNumber(7.25f, "F2");
        Assert.Same(first, label.text);

        label.SetNumber(7.5f, "F2");
        Assert.Equal("7.50", label.text);
        var assigned = new string('a', 40);
        label.text = assigned;
        Assert.Same(assigned, label.text);
        // Null is accepted and reads back as an empty string.
        label.text = null!;
        Assert.Equal("", label.text);
    }

    [Fact]
    public void ShowingANumberEveryFrame_AllocatesNothing_AndTheSameValueNotEvenOnRead()
    {
        using var h = new EngineHarness();
        var label = new Node("Label").AddComponent<Text>();
        // Uses the overloads once before measuring, so one-time costs are not counted. The last
        // call and read leave 12.345 and its string in place for the first loop.
        label.SetNumber(12.345f, "F2");
        _ = label.text;
        label.SetNumber(3);
        label.SetNumber("x", 3);
        label.SetNumber(12.345f, "F2");
        _ = label.text;

        // The counter covers this thread only, so tests running in parallel don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.SetNumber(12.345f, "F2");
            _ = label.text;
        }
        long sameValue = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The content changes with each call and text is never read here, because a read after
            // a change has to build a new string.
            label.SetNumber(i * 0.5f, "F1");
            label.SetNumber(i);
            label.SetNumber("x", i);
        }
        long changing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, sameValue);
        Assert.Equal(0, changing);
    }
}
