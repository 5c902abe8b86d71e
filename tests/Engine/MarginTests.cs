namespace Numbra.Tests.Engine;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using static Numbra.Tests.Engine.UiFixture;

/// <summary>What a window of another shape shows past the canvas: the backdrop, and nothing of the game.</summary>
public sealed class MarginTests
{
    // Records each picture drawn (by the red channel it was given) and the area it covers.
    private sealed class Recorder : IDrawBackend
    {
        public List<(int Id, RectF Area)> Drawn { get; } = new();
        private void Note(Color c, RectF r) => Drawn.Add(((int)MathF.Round(c.r * 100), r));
        public void FillRect(RectF r, Color c) => Note(c, r);
        public void FillRoundRect(RectF r, float radius, Color c) => Note(c, r);
        public void FillEllipse(Vector2 center, Vector2 radii, Color c) => Note(c, new RectF(center.X - radii.X, center.Y - radii.Y, radii.X * 2, radii.Y * 2));
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c) => Note(c, default);
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color c) => Note(c, default);
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Note(c, default);
        public void DrawTexture(Texture texture, RectF r, Color c) => Note(c, r);
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c) => Note(c, default);
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size / 2, size);
        public void PushClip(RectF r) { }
        public void PopClip() { }
    }

    private static readonly Sprite Disc = new("disc", ShapeOp.Circle(0.5f, 0.5f, 0.5f));
    private static readonly Sprite Panel = new("panel", ShapeOp.RoundRect(0, 0, 1, 1, 0.1f));

    // A window twice as wide as the canvas's shape needs, in canvas units (y down).
    private static readonly RectF Wide = new(-400, 0, 1520, 1280);

    private static Image Picture(Node parent, int id, float x, float y, float w, float h, Sprite? sprite = null, float alpha = 1) =>
        Ui.Image(Box(parent, "P" + id, x, y, w, h), sprite, new Color(id / 100f, 0, 0, alpha));

    private static (List<(int Id, RectF Area)> Drawn, bool Covered) Margins(App app, RectF view)
    {
        var rec = new Recorder();
        bool covered = app.DrawMargins(new DrawContext(rec, app.CanvasSize), view);
        return (rec.Drawn, covered);
    }

    /// <summary>The menus' backdrop: a plain ground, a glow running off the left edge, a sign, a parked button and a title.</summary>
    private static Node Backdrop(App app, float groundAlpha = 1)
    {
        var back = Ui.Fill("Art", Canvas(app, "Back"));
        Picture(back, 1, 0, 0, 720, 1280, alpha: groundAlpha);
        Picture(back, 2, -200, 900, 600, 600, Disc).bleed = true;
        Picture(back, 3, 100, 400, 60, 60, Disc);           // a faint sign, inside the canvas
        Picture(back, 4, 250, -520, 220, 110, Panel);       // a button parked below the canvas
        Picture(back, 5, 760, 300, 320, 330, Panel);        // a drawer waiting off the right edge
        Ui.Label(Box(back, "Title", 0, 1100, 720, 100), "Numbra", 60, new Color(0.06f, 0, 0));
        return back;
    }

    [Fact]
    public void The_ground_reaches_the_window_edges_and_marked_art_lies_where_it_is_but_nothing_else_shows()
    {
        using var h = new EngineHarness();
        Backdrop(h.App);
        var over = Canvas(h.App, "Over", 1);
        Picture(over, 7, 0, 0, 720, 1280, alpha: 0.6f);     // a dialog's dim over everything
        Picture(over, 8, 60, 500, 600, 300, Panel);          // the dialog itself

        var (drawn, covered) = Margins(h.App, Wide);
        Assert.Equal([1, 2, 7], drawn.Select(d => d.Id));
        Assert.Equal(Wide, drawn[0].Area);
        Assert.Equal(new RectF(-200, 1280 - 1500, 600, 600), drawn[1].Area); // y down: its top is 220 above the canvas
        Assert.Equal(Wide, drawn[2].Area);
        Assert.True(covered);
    }

    public static TheoryData<string, Action<Node>, int[], bool> Cases => new()
    {
        { "an opaque ground over it hides it", n => Picture(Canvas(n.App, "Over", 1), 9, 0, 0, 720, 1280), [9], true },
        { "a translucent ground over it does not", n => Picture(Canvas(n.App, "Over", 1), 9, 0, 0, 720, 1280, alpha: 0.5f), [1, 2, 9], true },
        { "a ground that leaves a strip of the canvas is no ground", n => Picture(Canvas(n.App, "Over", 1), 9, 0, 0, 700, 1280), [1, 2], true },
        { "a sprite over the whole canvas is no ground", n => Picture(Canvas(n.App, "Over", 1), 9, 0, 0, 720, 1280, Panel), [1, 2], true },
        { "hidden", n => n.SetActive(false), [], false },
        { "faded out", n => n.AddComponent<CanvasGroup>().alpha = 0, [], false },
        { "under a mask", n => n.AddComponent<RectMask>(), [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_covers_hides_or_clips_the_backdrop_does_so_past_the_canvas_too(string why, Action<Node> change, int[] expected, bool covered)
    {
        using var h = new EngineHarness();
        var back = Backdrop(h.App);
        change(back);
        var (drawn, isCovered) = Margins(h.App, Wide);
        Assert.True(expected.SequenceEqual(drawn.Select(d => d.Id)), $"{why}: drew [{string.Join(", ", drawn.Select(d => d.Id))}]");
        Assert.Equal(covered, isCovered);
    }

    [Fact]
    public void A_translucent_ground_alone_does_not_cover_so_the_host_clears_first()
    {
        using var h = new EngineHarness();
        Backdrop(h.App, groundAlpha: 0.5f);
        var (drawn, covered) = Margins(h.App, Wide);
        Assert.Equal([1, 2], drawn.Select(d => d.Id));
        Assert.False(covered);
    }
}
