using System.Diagnostics.CodeAnalysis;
using System.Xml;
using System.Xml.Serialization;
using Numbra.Engine.Storage;

namespace NorvaLib;

/// <summary>Objects to and from XML files (by reflection over the type, so not in a build without a JIT).</summary>
public static class XMLOp
{
    private const string Reflective = "The XML serializer reads the type's members by reflection.";

    [RequiresUnreferencedCode(Reflective), RequiresDynamicCode(Reflective)]
    public static void Serialize(object item, string path)
    {
        var serializer = new XmlSerializer(item.GetType());
        using var buffer = new MemoryStream();
        serializer.Serialize(buffer, item);
        AtomicFile.WriteAllBytes(path, buffer.ToArray());
    }

    [RequiresUnreferencedCode(Reflective), RequiresDynamicCode(Reflective)]
    public static T? Deserialize<T>(string path) where T : class
    {
        var serializer = new XmlSerializer(typeof(T));
        using var stream = new MemoryStream(GameIO.ReadBytes(path));
        // No DTDs: the file is data, never a reason to fetch or expand anything.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return serializer.Deserialize(reader) as T;
    }
}
