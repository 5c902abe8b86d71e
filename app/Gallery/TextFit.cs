using System.Text;
using Numbra.App.Text;
using Numbra.Engine.Drawing;
using Numbra.Engine.UI;
using NorvaLib;
using EngineApp = Numbra.Engine.App;

namespace Numbra.App.Gallery;

/// <summary>
/// What to look for in a screen's texts in a language: texts wider than their box (measured with
/// the window's fonts: they spill into their neighbours or are cut), characters no font has
/// (drawn as boxes), and texts of the table in another language than the screen's.
/// </summary>
internal static class TextFit
{
    // A pixel or two is the glyphs' own overhang, not a text too long.
    private const float Slack = 2;

    private static IEnumerable<Numbra.Engine.UI.Text> Shown(EngineApp app)
    {
        var texts = new List<Numbra.Engine.UI.Text>();
        foreach (var root in app.Scenes.Roots) root.GetComponentsInChildren(texts, includeInactive: false);
        return texts.Where(t => t.node.ActiveInHierarchy && t.color.a > 0.001f && !t.Chars.IsEmpty);
    }

    public static IEnumerable<string> Overflows(EngineApp app, IDrawBackend measure)
    {
        foreach (var t in Shown(app))
        {
            float size = t.fontSize * t.node.WorldScale.Y;
            float box = t.node.WorldRect.width;
            float widest = 0;
            // A text that wraps is measured line by line as it is drawn, broken at its box.
            float width = t.wrap ? box : float.PositiveInfinity;
            var chars = t.text.AsSpan();
            for (int start = 0; start < chars.Length;)
            {
                int end = TextWrap.LineEnd(chars, start, width, line => measure.MeasureText(line.ToString(), size).X, out int next);
                widest = Math.Max(widest, measure.MeasureText(chars[start..end].ToString(), size).X);
                start = next;
            }
            if (widest > box + Slack)
                yield return $"\"{t.text.Replace('\n', ' ')}\" is {widest:0} wide in a box of {box:0}";
        }
    }

    public static IEnumerable<string> Uncovered(EngineApp app, FontSelection fonts)
    {
        foreach (var t in Shown(app))
        {
            var lacking = t.text.EnumerateRunes()
                .Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !fonts.Fonts.Any(f => f.Covers(r.Value)))
                .Distinct().ToArray();
            if (lacking.Length > 0)
                yield return $"no font has \"{string.Concat(lacking)}\" of \"{t.text.Replace('\n', ' ')}\"";
        }
    }

    /// <summary>Texts that are a row of the table in another language and not in <paramref name="language"/>.</summary>
    public static IEnumerable<string> Foreign(EngineApp app, int language)
    {
        var own = Phrases.All.Select(p => p[language]).ToHashSet();
        foreach (var t in Shown(app))
        {
            if (own.Contains(t.text)) continue;
            foreach (var p in Phrases.All)
                for (int i = 0; i < p.Columns; i++)
                    if (i != language && p[i] == t.text)
                    {
                        yield return $"\"{t.text}\" is {Languages.Codes[i]}";
                        goto next;
                    }
            next:;
        }
    }
}
