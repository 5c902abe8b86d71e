/*
 * Assembles .NET binary-serialization streams record by record, so that tests can give the reader
 * streams with chosen ids, wrong counts or missing parts. Each method appends to one shared buffer
 * and returns the same builder, so the order of the calls is the order of the bytes. A well-formed
 * stream is Header, then its records, then End, then ToArray. Nothing here checks ids, order or
 * completeness, which is what lets tests build broken streams.
 */
using System.Text;

namespace Numbra.Tests.Storage;

/// <summary>Builds record streams by hand, including ones no writer would produce.</summary>
internal sealed class NrbfBuilder
{
    private readonly MemoryStream _buffer = new();
    /// <summary>
    /// Writes integers little-endian, and strings as UTF-8 behind a variable-length count of their
    /// bytes.
    /// </summary>
    private readonly BinaryWriter _writer;

    public NrbfBuilder()
    {
        _writer = new BinaryWriter(_buffer, Encoding.UTF8, leaveOpen: true);
    }

    public NrbfBuilder Header(int rootId)
    {
        // The header is 17 bytes: the record type, then four Int32 values, namely root id, header
        // id, major version and minor version. Tests cut and patch streams by these offsets.
        _writer.Write((byte)0);
        _writer.Write(rootId);
        _writer.Write(-1);
        _writer.Write(1);
        _writer.Write(0);
        return this;
    }

    public NrbfBuilder Library(int libraryId, string name)
    {
        _writer.Write((byte)12);
        _writer.Write(libraryId);
        _writer.Write(name);
        return this;
    }

    /// <summary>A class record whose members are all Int32.</summary>
    public NrbfBuilder Int32Class(int objectId, string className, int libraryId, params (string Name, int Value)[] members)
    {
        // The format groups by kind, not by member. For a=1 and b=2 it holds the count 2, both
        // names, 0 0 (primitive), 8 8 (Int32), the library id, then 1 and 2.
        _writer.Write((byte)5);
        _writer.Write(objectId);
        _writer.Write(className);
        _writer.Write(members.Length);
        foreach ((string name, _) in members)
        {
            _writer.Write(name);
        }

        foreach (var _ in members)
        {
            _writer.Write((byte)0);
        }

        foreach (var _ in members)
        {
            _writer.Write((byte)8);
        }

        _writer.Write(libraryId);
        foreach ((_, int value) in members)
        {
            _writer.Write(value);
        }

        return this;
    }

    public NrbfBuilder String(int objectId, string value)
    {
        _writer.Write((byte)6);
        _writer.Write(objectId);
        _writer.Write(value);
        return this;
    }

    public NrbfBuilder Raw(params byte[] bytes)
    {
        // No length is written in front, so callers supply any prefix themselves.
        _writer.Write(bytes);
        return this;
    }

    public NrbfBuilder Int32(int value)
    {
        _writer.Write(value);
        return this;
    }

    public NrbfBuilder End()
    {
        _writer.Write((byte)11);
        return this;
    }

    public byte[] ToArray()
    {
        _writer.Flush();
        return _buffer.ToArray();
    }
}
