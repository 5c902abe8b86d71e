using Numbra.Engine;

namespace Numbra.Tests.Access;

/// <summary>
/// How a colour looks to a dichromat (Machado, Oliveira and Fernandes 2009, full severity, on
/// linear RGB), in gray (luminance only), and how far two colours are apart (CIE 1976 ΔE*ab).
/// </summary>
public static class ColourVision
{
    public enum Kind { Normal, Protanopia, Deuteranopia, Tritanopia, Gray }

    public static readonly Kind[] All = Enum.GetValues<Kind>();

    private static readonly Dictionary<Kind, float[,]> Matrices = new()
    {
        [Kind.Protanopia] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [Kind.Deuteranopia] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [Kind.Tritanopia] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>The colour as seen, in linear RGB.</summary>
    public static (float r, float g, float b) Seen(Color c, Kind kind)
    {
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        if (kind == Kind.Normal) return (r, g, b);
        if (kind == Kind.Gray)
        {
            float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            return (y, y, y);
        }
        var m = Matrices[kind];
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b), Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>CIE L*a*b* (D65) of a linear RGB colour.</summary>
    public static (float L, float a, float b) Lab((float r, float g, float b) c)
    {
        float x = 0.4124f * c.r + 0.3576f * c.g + 0.1805f * c.b;
        float y = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        float z = 0.0193f * c.r + 0.1192f * c.g + 0.9505f * c.b;
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>How far apart two colours look to <paramref name="kind"/>, in ΔE*ab.</summary>
    public static float Distance(Color x, Color y, Kind kind)
    {
        var p = Lab(Seen(x, kind));
        var q = Lab(Seen(y, kind));
        return MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.a - q.a) * (p.a - q.a) + (p.b - q.b) * (p.b - q.b));
    }

    /// <summary>The difference in lightness (L*), which is all the gray look keeps.</summary>
    public static float Lightness(Color x, Color y) => MathF.Abs(Lab(Seen(x, Kind.Normal)).L - Lab(Seen(y, Kind.Normal)).L);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float Clamp(float v) => Math.Clamp(v, 0, 1);

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
