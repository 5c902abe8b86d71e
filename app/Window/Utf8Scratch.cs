using System.Text;

namespace Numbra.App.Window;

/// <summary>
/// A reused buffer that holds one text at a time as null-terminated UTF-8, for raylib's
/// <c>sbyte*</c> text calls. Grows on a long text and keeps its size, so drawing allocates nothing.
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _bytes = new byte[1024];

    /// <summary>Encodes <paramref name="text"/>; the result is valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < needed)
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[n] = 0;
        return _bytes;
    }
}
