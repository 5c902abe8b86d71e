using System.Xml.Linq;

namespace Numbra.Tests.Application;

/// <summary>The checkout these tests were built from, and the files in it they read.</summary>
internal static class Checkout
{
    public static string Root { get; } = FindRoot();

    public static string File(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>The AppStream metadata the desktop gets.</summary>
    public static string Metainfo => File("desktop", "org.numbra.Numbra.metainfo.xml");

    /// <summary>The version of the newest release the metadata lists (the first).</summary>
    public static string ReleaseVersion =>
        XDocument.Load(Metainfo).Root!.Element("releases")!.Elements("release").First().Attribute("version")!.Value;

    private static string FindRoot()
    {
        string root = AppContext.BaseDirectory;
        while (!System.IO.File.Exists(Path.Combine(root, "Numbra.sln")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no checkout above the tests");
        return root;
    }
}
