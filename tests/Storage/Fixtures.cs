/*
 * Supplies the storage tests with their fixture files, searched for upwards from the test
 * binaries, and with the library name that the legacy save carries.
 */
namespace Numbra.Tests.Storage;

internal static class Fixtures
{
    /// <summary>
    /// Must equal the name in the legacy fixture character for character, because written output is
    /// compared with that file byte by byte.
    /// </summary>
    public const string LegacyLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The bytes of a file in tests/fixtures, found by walking up from the test binaries.</summary>
    public static byte[] Read(string name)
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Both layouts are tried in each folder before moving up, so the match nearest the
            // binaries wins.
            foreach (string candidate in new[] { Path.Combine(dir.FullName, "fixtures", name), Path.Combine(dir.FullName, "tests", "fixtures", name) })
            {
                if (File.Exists(candidate))
                {
                    return File.ReadAllBytes(candidate);
                }
            }
        }

        throw new FileNotFoundException($"Fixture {name} not found above {AppContext.BaseDirectory}");
    }
}
