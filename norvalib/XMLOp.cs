using System.Xml;
using System.Xml.Serialization;
using Numbra.Engine.Storage;

namespace NorvaLib;

/// <summary>Objects to and from XML files.</summary>
public static class XMLOp
{
    public static void Serialize(object item, string path)
    {
        var serializer = new XmlSerializer(item.GetType());
        using var buffer = new MemoryStream();
        serializer.Serialize(buffer, item);
        AtomicFile.WriteAllBytes(path, buffer.ToArray());
    }

    public static T? Deserialize<T>(string path) where T : class
    {
        var serializer = new XmlSerializer(typeof(T));
        using var stream = new MemoryStream(GameIO.ReadBytes(path));
        // No DTDs: the file is data, never a reason to fetch or expand anything.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return serializer.Deserialize(reader) as T;
    }
}
