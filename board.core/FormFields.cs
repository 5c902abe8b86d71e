/*
 * Turns the raw bytes of a URL-encoded form into an ordered list of name and value strings. Parse
 * checks the whole input's byte range first, then cuts it at each "&" and at the first "=" of each
 * piece. Known matches a name without allocating, and Decode handles the other names and each
 * value. The first bad pair discards the pairs already read, while repeated names are all kept, so
 * callers must deal with duplicates.
 */
using System.Text;

namespace Numbra.Board;

/// <summary>
/// A strict reader of URL-encoded pairs ("a=1&amp;b=2"): ASCII only, every pair with "=", valid
/// escapes, UTF-8 after decoding. Anything else is refused rather than guessed at.
/// </summary>
public static class FormFields
{
    /// <summary>
    /// Throwing on invalid bytes lets Decode report bad UTF-8 as null; the default encoding would
    /// put in replacement characters instead.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// The pairs in order, or null with <paramref name="error"/> set. A name spelled exactly as one of
    /// <paramref name="names"/> comes back as that very string, so known names cost no copy.
    /// </summary>
    public static List<KeyValuePair<string, string>>? Parse(ReadOnlySpan<byte> raw, out string? error, IReadOnlyList<string>? names = null)
    {
        error = null;
        var pairs = new List<KeyValuePair<string, string>>();
        if (raw.IsEmpty) return pairs;
        foreach (var b in raw)
        {
            if (b < 0x21 || b > 0x7E)
            {
                error = "the body is not a URL-encoded form";
                return null;
            }
        }
        // One scratch buffer serves every Decode call, because decoding never lengthens its input
        // and GetString copies the result out. The 512-byte limit bounds stack use.
        Span<byte> buffer = raw.Length <= 512 ? stackalloc byte[512] : new byte[raw.Length];
        int start = 0;
        // The "<=" makes a trailing "&" fail: for "a=1&" start becomes 4, the length, and the
        // empty last pair is refused. For "a=1" start also becomes 4, past the length 3, and the
        // loop ends.
        while (start <= raw.Length)
        {
            int end = raw[start..].IndexOf((byte)'&');
            end = end < 0 ? raw.Length : start + end;
            var pair = raw[start..end];
            int eq = pair.IndexOf((byte)'=');
            // Refuses both a missing "=" (-1) and an empty name (0). "a=" passes with an empty
            // value, and "a=b=c" gives the value "b=c".
            if (eq <= 0)
            {
                error = "a form field without a name or value";
                return null;
            }
            // Known compares undecoded bytes, so an escaped spelling such as "%61" for "a" falls
            // through to Decode and comes back as a new, equal string.
            var name = Known(pair[..eq], names) ?? Decode(pair[..eq], buffer);
            var value = Decode(pair[(eq + 1)..], buffer);
            if (name is null || value is null)
            {
                error = "a form field with a broken escape";
                return null;
            }
            pairs.Add(new(name, value));
            start = end + 1;
        }
        return pairs;
    }

    private static string? Known(ReadOnlySpan<byte> raw, IReadOnlyList<string>? names)
    {
        if (names is null) return null;
        foreach (var name in names)
        {
            if (name.Length != raw.Length) continue;
            int i = 0;
            while (i < raw.Length && raw[i] == name[i]) i++;
            if (i == raw.Length) return name;
        }
        return null;
    }

    private static string? Decode(ReadOnlySpan<byte> s, Span<byte> buffer)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            byte b = s[i];
            if (b == '+') buffer[n++] = (byte)' ';
            else if (b == '%')
            {
                // Both hex digits must lie within this slice: "%4" has length 2, so 0 + 2 >= 2
                // refuses it.
                if (i + 2 >= s.Length) return null;
                int hi = Hex(s[i + 1]), lo = Hex(s[i + 2]);
                if (hi < 0 || lo < 0) return null;
                buffer[n++] = (byte)(hi * 16 + lo);
                i += 2;
            }
            else buffer[n++] = b;
        }
        // Decoded only once all bytes are gathered, since one character may span several escapes:
        // "%C3%A9" is a single "é", while "%FF" alone gives null.
        try { return StrictUtf8.GetString(buffer[..n]); }
        catch (DecoderFallbackException) { return null; }
    }

    private static int Hex(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
