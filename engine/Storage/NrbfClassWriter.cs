using System.Text;

namespace Numbra.Engine.Storage;

/// <summary>
/// Writes one object of primitive fields in the .NET Remoting Binary Format, laid out record
/// for record as the platform's old BinaryFormatter did, so files stay readable by old builds.
/// </summary>
public static class NrbfClassWriter
{
    // Record types.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    // Binary type of every member we write.
    private const byte BinaryTypePrimitive = 0;

    // Primitive types we write.
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveDouble = 6;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveInt64 = 9;
    private const byte PrimitiveSingle = 11;

    // BinaryFormatter numbers the root object 1 and its library 2; old readers may expect that.
    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>
    /// Serializes an object of class <paramref name="className"/> from <paramref name="libraryName"/>
    /// (an assembly display name) whose members are, in order, <paramref name="members"/>.
    /// Values may be <see cref="bool"/>, <see cref="int"/>, <see cref="long"/>, <see cref="float"/> or <see cref="double"/>.
    /// </summary>
    public static byte[] Write(string libraryName, string className, IReadOnlyList<(string Name, object Value)> members)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(members);

        var primitiveTypes = new byte[members.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < members.Count; i++)
        {
            (string name, object value) = members[i];
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(members));
            if (!names.Add(name))
            {
                throw new ArgumentException($"Member \"{name}\" appears twice.", nameof(members));
            }

            primitiveTypes[i] = PrimitiveTypeOf(value) ?? throw new ArgumentException(value is null
                ? $"Member \"{name}\" is null."
                : $"Member \"{name}\" is a {value.GetType().Name}, which is not supported.", nameof(members));
        }

        using var buffer = new MemoryStream();
        // BinaryWriter's strings are exactly the format's: a 7-bit encoded length, then UTF-8.
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true)))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(RootId);
            writer.Write(-1); // header id
            writer.Write(1);  // major version
            writer.Write(0);  // minor version

            writer.Write(BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(libraryName);

            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootId);
            writer.Write(className);
            writer.Write(members.Count);
            foreach ((string name, _) in members)
            {
                writer.Write(name);
            }

            for (int i = 0; i < members.Count; i++)
            {
                writer.Write(BinaryTypePrimitive);
            }

            writer.Write(primitiveTypes);
            writer.Write(LibraryId);

            // BinaryWriter is little-endian on every platform, as the format wants.
            foreach ((_, object value) in members)
            {
                switch (value)
                {
                    case bool flag: writer.Write(flag); break;
                    case int int32: writer.Write(int32); break;
                    case long int64: writer.Write(int64); break;
                    case float single: writer.Write(single); break;
                    case double number: writer.Write(number); break;
                }
            }

            writer.Write(MessageEnd);
        }

        return buffer.ToArray();
    }

    private static byte? PrimitiveTypeOf(object? value) => value switch
    {
        bool => PrimitiveBoolean,
        int => PrimitiveInt32,
        long => PrimitiveInt64,
        float => PrimitiveSingle,
        double => PrimitiveDouble,
        _ => null,
    };
}
