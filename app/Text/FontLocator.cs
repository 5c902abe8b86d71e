using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Numbra.App.Text;

/// <summary>
/// Finds system fonts: asks fontconfig's <c>fc-match</c> first and falls back to
/// well-known install paths when it is missing. It only locates files; whether a
/// file really covers Chinese or Latin is checked by <see cref="FontSource"/>,
/// because fc-match always answers with its best guess, even a font without Chinese.
/// Each pattern is asked once per locator: a window rebuilds its atlas from the same fonts
/// (a new language, newly seen characters), and each rebuild would otherwise start fc-match again.
/// </summary>
public sealed class FontLocator
{
    public const string ChinesePattern = "sans-serif:lang=zh-cn";
    public const string LatinPattern = "sans-serif";

    // Index first: it never contains spaces, while file names may.
    private const string MatchFormat = "%{index} %{file}\\n";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Chinese fonts in the order they are worth trying; Noto's Simplified Chinese face is index 2.</summary>
    public static IReadOnlyList<FontLocation> WellKnownChinese { get; } =
    [
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),      // Debian, Ubuntu
        new("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),           // Arch
        new("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 2),    // Fedora
        new("/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf", 0),
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", 0),
        new("/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/truetype/arphic/uming.ttc", 0),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),  // no Latin letters
        new(@"C:\Windows\Fonts\msyh.ttc", 0),
        new(@"C:\Windows\Fonts\simhei.ttf", 0),
        new("/System/Library/Fonts/Hiragino Sans GB.ttc", 0),
        new("/Library/Fonts/Arial Unicode.ttf", 0),
    ];

    public static IReadOnlyList<FontLocation> WellKnownLatin { get; } =
    [
        new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),             // Debian, Ubuntu
        new("/usr/share/fonts/TTF/DejaVuSans.ttf", 0),                          // Arch
        new("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", 0),           // Fedora
        new("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", 0),
        new("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", 0),
        new(@"C:\Windows\Fonts\segoeui.ttf", 0),
        new(@"C:\Windows\Fonts\arial.ttf", 0),
        new("/System/Library/Fonts/Supplemental/Arial.ttf", 0),
        new("/Library/Fonts/Arial.ttf", 0),
    ];

    private readonly string _fcMatch;
    private readonly TimeSpan _timeout;
    // Builds run on background threads, one after another.
    private readonly Dictionary<string, FontLocation?> _answers = new(StringComparer.Ordinal);

    /// <param name="fcMatch">The fc-match executable, looked up on PATH unless a path is given.</param>
    /// <param name="timeout">How long fc-match may run (it can be slow when its cache is cold).</param>
    public FontLocator(string fcMatch = "fc-match", TimeSpan? timeout = null)
    {
        _fcMatch = fcMatch;
        _timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>The Chinese face fontconfig picks, else the first well-known Chinese font present.</summary>
    public FontLocation? FindChinese() => ChineseCandidates().FirstOrDefault();

    /// <summary>The Latin face fontconfig picks, else the first well-known Latin font present.</summary>
    public FontLocation? FindLatin() => LatinCandidates().FirstOrDefault();

    /// <summary>fc-match's answer followed by the well-known fonts present, lazily (fc-match runs on first use).</summary>
    public IEnumerable<FontLocation> ChineseCandidates() => CjkCandidates(CjkScript.Chinese);

    /// <summary>The same for another CJK script: the well-known fonts with Noto's face for that script.</summary>
    public IEnumerable<FontLocation> CjkCandidates(CjkScript script) =>
        Candidates(script.Pattern, WellKnownChinese.Select(l => IsNotoCollection(l) ? l with { FaceIndex = script.NotoFace } : l).ToArray());

    private static bool IsNotoCollection(FontLocation l) => l.Path.EndsWith("/NotoSansCJK-Regular.ttc", StringComparison.Ordinal);

    public IEnumerable<FontLocation> LatinCandidates() => Candidates(LatinPattern, WellKnownLatin);

    /// <summary>
    /// What <c>fc-match</c> answers for a pattern, asked the first time only. Null when fc-match
    /// is missing, fails, times out, or names a file that does not exist.
    /// </summary>
    public FontLocation? Match(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        lock (_answers)
        {
            if (!_answers.TryGetValue(pattern, out var answer))
                _answers[pattern] = answer = Ask(pattern);
            return answer;
        }
    }

    private FontLocation? Ask(string pattern)
    {
        var start = new ProcessStartInfo(_fcMatch)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // An argument list, never a command line: the pattern reaches fc-match verbatim.
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(MatchFormat);
        start.ArgumentList.Add(pattern);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null; // not installed or not runnable
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            // Drain stderr so a chatty fc-match cannot block on a full pipe.
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(_timeout) || !output.Wait(_timeout))
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is InvalidOperationException or Win32Exception)
                {
                    // Already gone.
                }
                return null;
            }
            if (process.ExitCode != 0)
                return null;

            var found = ParseMatch(output.Result);
            return found is not null && File.Exists(found.Path) ? found : null;
        }
    }

    /// <summary>Parses fc-match output of the form "<c>index path</c>"; null when it is not that.</summary>
    public static FontLocation? ParseMatch(string output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string line = output.Split('\n', 2)[0].TrimEnd('\r');
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0 || space == line.Length - 1)
            return null;
        if (!int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return null;
        // For variable fonts fontconfig puts the named instance in the high 16 bits; the face is the low part.
        return new FontLocation(line[(space + 1)..], index & 0xFFFF);
    }

    private IEnumerable<FontLocation> Candidates(string pattern, IReadOnlyList<FontLocation> wellKnown)
    {
        var matched = Match(pattern);
        if (matched is not null)
            yield return matched;
        foreach (var location in wellKnown)
        {
            if (location != matched && File.Exists(location.Path))
                yield return location;
        }
    }
}
