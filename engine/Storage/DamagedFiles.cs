using System.Globalization;

namespace Numbra.Engine.Storage;

/// <summary>
/// Keeps copies of files that could not be read, for a player or a bug report to recover from:
/// "name.bad", then "name.bad.2", "name.bad.3" … A new copy never replaces an earlier one; only the
/// newest <see cref="Kept"/> are kept.
/// </summary>
public static class DamagedFiles
{
    public const int Kept = 5;

    /// <summary>The name of the first copy, "name.bad".</summary>
    public static string FirstName(string fileName) => fileName + ".bad";

    /// <summary>Moves <paramref name="path"/> aside under the next free number and returns the new path.</summary>
    public static string MoveAside(string path) =>
        Keep(path, (full, target) =>
        {
            // A folder under the file's name would block every later write of the file; a link
            // to a folder is moved as the link itself.
            if (Directory.Exists(full))
                Directory.Move(full, target);
            else
                File.Move(full, target, overwrite: false);
            AtomicFile.SyncDirectory(Path.GetDirectoryName(full)!);
        });

    /// <summary>Writes <paramref name="bytes"/> (the file as it was read) under the next free number, leaving the file itself in place.</summary>
    public static string SaveCopy(string path, byte[] bytes) =>
        Keep(path, (_, target) => AtomicFile.WriteAllBytes(target, bytes));

    private static string Keep(string path, Action<string, string> put)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        string name = Path.GetFileName(full);
        var existing = Numbers(directory, name);
        int next = existing.Count == 0 ? 1 : existing[^1] + 1;
        string target = Path.Combine(directory, NameFor(name, next));
        put(full, target);

        existing.Add(next);
        for (int i = 0; i < existing.Count - Kept; i++)
        {
            try { File.Delete(Path.Combine(directory, NameFor(name, existing[i]))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return target;
    }

    /// <summary>The copies of <paramref name="fileName"/> kept in <paramref name="directory"/>, oldest first.</summary>
    public static IReadOnlyList<string> List(string directory, string fileName) =>
        Numbers(directory, fileName).Select(n => Path.Combine(directory, NameFor(fileName, n))).ToList();

    private static string NameFor(string name, int number) =>
        number == 1 ? FirstName(name) : FirstName(name) + "." + number.ToString(CultureInfo.InvariantCulture);

    private static List<int> Numbers(string directory, string name)
    {
        var numbers = new List<int>();
        if (!Directory.Exists(directory)) return numbers;
        string first = FirstName(name);
        foreach (string path in Directory.EnumerateFileSystemEntries(directory, first + "*"))
        {
            string file = Path.GetFileName(path);
            if (file == first) numbers.Add(1);
            else if (file.StartsWith(first + ".", StringComparison.Ordinal)
                && int.TryParse(file.AsSpan(first.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 1)
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }
}
