using Numbra.Engine.Drawing;
using EngineApp = Numbra.Engine.App;

namespace Numbra.App.Gallery;

/// <summary>
/// The texts of a screen that are wider than their box, measured with the window's fonts: in a
/// language with longer words, these are the ones that spill into their neighbours or are cut.
/// </summary>
internal static class TextFit
{
    // A pixel or two is the glyphs' own overhang, not a text too long.
    private const float Slack = 2;

    public static IEnumerable<string> Overflows(EngineApp app, IDrawBackend measure)
    {
        var texts = new List<Numbra.Engine.UI.Text>();
        foreach (var root in app.Scenes.Roots) root.GetComponentsInChildren(texts, includeInactive: false);
        foreach (var t in texts)
        {
            if (!t.node.ActiveInHierarchy || t.color.a <= 0.001f || t.Chars.IsEmpty) continue;
            float size = t.fontSize * t.node.WorldScale.Y;
            float box = t.node.WorldRect.width;
            float widest = 0;
            foreach (var line in t.text.Split('\n'))
                widest = Math.Max(widest, measure.MeasureText(line, size).X);
            if (widest > box + Slack)
                yield return $"\"{t.text.Replace('\n', ' ')}\" is {widest:0} wide in a box of {box:0}";
        }
    }
}
