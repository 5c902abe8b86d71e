namespace Numbra.Engine;

/// <summary>Counters that stop at the largest int instead of wrapping to a negative number.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
