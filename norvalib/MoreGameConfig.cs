using System.Text.Json.Nodes;
using Numbra.Engine.Json;

namespace NorvaLib;

/// <summary>
/// The promotion list as read from "moregame.json". The list comes from the network, so it is
/// read defensively: anything but an object with an "all_parts" array is no list, and an entry
/// whose icon path could leave the icon folder is left out (and said so in the log).
/// </summary>
public class MoreGameConfig
{
    /// <summary>More entries than any promotion needs are not taken: each one costs a download.</summary>
    public const int MaxParts = 32;
    public const int MaxUrlLength = 200;

    /// <summary>Entries skipped for their icon path that are named one by one; the rest are counted.</summary>
    public const int NamedSkips = 10;

    public MorePart[] all_parts = Array.Empty<MorePart>();

    /// <summary>The list in <paramref name="text"/>, or null when it is not one.</summary>
    public static MoreGameConfig? Parse(string? text, Action<string>? log = null)
    {
        if (SafeJson.Member(SafeJson.ParseObject(text), "all_parts") is not JsonArray array) return null;
        var parts = new List<MorePart>();
        // A list of thousands of bad entries says so in a few lines, not one per entry.
        int notObjects = 0, unsafePaths = 0;
        foreach (var item in array)
        {
            if (item is not JsonObject entry)
            {
                notObjects++;
                continue;
            }
            var url = SafeJson.Text(SafeJson.Member(entry, "url")) ?? "";
            if (!IsSafeIconPath(url))
            {
                if (++unsafePaths <= NamedSkips) log?.Invoke("moregame: skipped the entry with the icon path \"" + Printable(url) + "\"");
                continue;
            }
            if (parts.Count == MaxParts)
            {
                log?.Invoke("moregame: the list is longer than " + MaxParts + " entries; the rest is skipped");
                break;
            }
            parts.Add(new MorePart
            {
                url = url,
                apple_id = SafeJson.Text(SafeJson.Member(entry, "apple_id")) ?? "",
                package_name = SafeJson.Text(SafeJson.Member(entry, "package_name")) ?? "",
            });
        }
        if (notObjects > 0) log?.Invoke($"moregame: skipped {notObjects} {(notObjects == 1 ? "entry that is" : "entries that are")} not an object");
        if (unsafePaths > NamedSkips) log?.Invoke($"moregame: skipped {unsafePaths - NamedSkips} more entries with icon paths outside the icon folder");
        return new MoreGameConfig { all_parts = parts.ToArray() };
    }

    /// <summary>
    /// A relative path of "/"-separated names made of letters, digits, '-', '_' and '.', with no
    /// ".." anywhere and no name ".": it stays inside the icon folder and needs no escaping in an
    /// address.
    /// </summary>
    public static bool IsSafeIconPath(string url)
    {
        if (url.Length == 0 || url.Length > MaxUrlLength || url.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var segment in url.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (char c in segment)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        }
        return true;
    }

    /// <summary>Writes each entry's icon path to the log, in order.</summary>
    public void Dump()
    {
        var log = Numbra.Engine.App.Current.Log;
        foreach (var part in all_parts) log.Debug(part.url);
    }

    private static string Printable(string s)
    {
        var clipped = s.Length > 80 ? s[..80] + "…" : s;
        var chars = clipped.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
