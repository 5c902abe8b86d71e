using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Numbra.Engine.Storage;

/// <summary>
/// Reads one object of primitive fields from .NET Remoting Binary Format bytes, as written by
/// <see cref="NrbfClassWriter"/> or by the platform's old BinaryFormatter. It decodes records only
/// and never instantiates types, so hostile bytes can do no more than be rejected.
/// </summary>
public static class NrbfClassReader
{
    /// <summary>Save records are a few hundred bytes; anything much larger is not one of ours.</summary>
    public const int MaxSize = 64 * 1024;

    /// <summary>
    /// Decodes <paramref name="bytes"/> and returns the root object's members if the root is an
    /// object of class <paramref name="expectedClassName"/> (its full name; the library it names is
    /// ignored, since older builds of the game wrote it from another code module).
    /// Members holding nested objects or arrays are left out. Returns false for anything unreadable.
    /// </summary>
    public static bool TryRead(byte[] bytes, string expectedClassName, [NotNullWhen(true)] out IReadOnlyDictionary<string, object?>? members)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentException.ThrowIfNullOrEmpty(expectedClassName);

        members = null;
        if (bytes.Length == 0 || bytes.Length > MaxSize)
        {
            return false;
        }

        using var stream = new MemoryStream(bytes, writable: false);
        return TryDecode(stream, expectedClassName, out members);
    }

    /// <summary>
    /// Reads at most <see cref="MaxSize"/> bytes from <paramref name="stream"/> and decodes them as
    /// <see cref="TryRead(byte[], string, out IReadOnlyDictionary{string, object?}?)"/> does.
    /// A read error counts as unreadable.
    /// </summary>
    public static bool TryRead(Stream stream, string expectedClassName, [NotNullWhen(true)] out IReadOnlyDictionary<string, object?>? members)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentException.ThrowIfNullOrEmpty(expectedClassName);

        members = null;
        byte[]? bytes;
        try
        {
            bytes = ReadCapped(stream);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ObjectDisposedException)
        {
            return false;
        }

        return bytes is not null && TryRead(bytes, expectedClassName, out members);
    }

    private static bool TryDecode(MemoryStream stream, string expectedClassName, [NotNullWhen(true)] out IReadOnlyDictionary<string, object?>? members)
    {
        members = null;
        try
        {
            if (NrbfDecoder.Decode(stream, leaveOpen: true) is not ClassRecord root
                || root.TypeName.FullName != expectedClassName)
            {
                return false;
            }

            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (string name in root.MemberNames)
            {
                object? value = root.GetRawValue(name);
                if (value is SerializationRecord)
                {
                    // A nested object or array: not part of a flat save record.
                    continue;
                }

                if (!values.TryAdd(name, value))
                {
                    return false;
                }
            }

            members = values;
            return true;
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            return false;
        }
    }

    // What the decoder throws for damaged or hostile input. DecoderFallbackException is an
    // ArgumentException and EndOfStreamException an IOException; named for the reader's sake.
    private static bool IsUnreadable(Exception ex) =>
        ex is SerializationException
            or EndOfStreamException
            or IOException
            or NotSupportedException
            or DecoderFallbackException
            or ArgumentException
            or InvalidCastException
            or KeyNotFoundException
            or OverflowException
            or FormatException
            or InvalidOperationException;

    /// <summary>The stream's bytes, or null if there are more than <see cref="MaxSize"/>.</summary>
    private static byte[]? ReadCapped(Stream stream)
    {
        // One byte past the cap tells "exactly at the cap" from "too large" without reading it all.
        var buffer = new byte[MaxSize + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total > MaxSize ? null : buffer.AsSpan(0, total).ToArray();
    }
}
