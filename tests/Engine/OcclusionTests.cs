namespace Numbra.Tests.Engine;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using static Numbra.Tests.Engine.UiFixture;

/// <summary>What an opaque picture hides is not drawn; what shows through it still is.</summary>
public sealed class OcclusionTests
{
    // Records which pictures were drawn, by the red channel each one was given.
    private sealed class Recorder : IDrawBackend
    {
        public List<int> Drawn { get; } = new();
        private void Note(Color c) => Drawn.Add((int)MathF.Round(c.r * 100));
        public void FillRect(RectF r, Color c) => Note(c);
        public void FillRoundRect(RectF r, float radius, Color c) => Note(c);
        public void FillEllipse(Vector2 center, Vector2 radii, Color c) => Note(c);
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c) => Note(c);
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color c) => Note(c);
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Note(c);
        public void DrawTexture(Texture texture, RectF r, Color c) => Note(c);
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c) => Note(c);
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size / 2, size);
        public void PushClip(RectF r) { }
        public void PopClip() { }
    }

    private static Image Picture(Node parent, int id, float x, float y, float w, float h, Sprite? sprite = null, float alpha = 1) =>
        Ui.Image(Box(parent, "P" + id, x, y, w, h), sprite, new Color(id / 100f, 0, 0, alpha));

    private static List<int> Draw(App app, bool occlusion = true)
    {
        var rec = new Recorder();
        var ctx = new DrawContext(rec, app.CanvasSize) { Underlay = new Color(0.99f, 0, 0), Occlusion = occlusion };
        app.Draw(ctx);
        return rec.Drawn;
    }

    private static readonly Sprite Disc = new("disc", ShapeOp.Circle(0.5f, 0.5f, 0.5f));

    [Fact]
    public void An_opaque_full_canvas_picture_hides_everything_drawn_before_it_and_the_underlay()
    {
        using var h = new EngineHarness();
        var low = Canvas(h.App, "Low");
        var high = Canvas(h.App, "High", 1);
        Picture(low, 1, 0, 0, 720, 1280);             // the play screen's background
        Picture(low, 2, 100, 100, 300, 300, Disc);    // a decoration on it
        Ui.Label(Box(low, "L", 0, 0, 720, 100), "hidden", 30, new Color(0.03f, 0, 0));
        Picture(high, 4, 0, 0, 720, 1280);            // an opaque panel over all of it
        Picture(high, 5, 200, 200, 100, 100, Disc);   // the panel's own content

        Assert.Equal([4, 5], Draw(h.App));
        Assert.Equal([99, 1, 2, 3, 4, 5], Draw(h.App, occlusion: false));
    }

    [Theory]
    [InlineData("translucent", 0.97f, 1f, 0f)]
    [InlineData("partly filled", 1f, 0.5f, 0f)]
    [InlineData("off to one side", 1f, 1f, 30f)]
    public void A_panel_that_lets_anything_through_hides_nothing(string why, float alpha, float fill, float shift)
    {
        using var h = new EngineHarness();
        var c = Canvas(h.App, "C");
        Picture(c, 1, 0, 0, 720, 1280);
        var panel = Picture(c, 2, shift, 0, 720, 1280, alpha: alpha);
        panel.fillAmount = fill;

        Assert.True(Draw(h.App).Contains(1), why);
    }

    [Fact]
    public void A_panel_inside_a_faded_group_or_a_mask_hides_nothing()
    {
        using var h = new EngineHarness();
        var c = Canvas(h.App, "C");
        Picture(c, 1, 0, 0, 720, 1280);
        var faded = Box(c, "Faded", 0, 0, 720, 1280);
        faded.AddComponent<CanvasGroup>().alpha = 0.5f;
        Picture(faded, 2, 0, 0, 720, 1280);
        var masked = Box(c, "Masked", 0, 0, 360, 1280);
        masked.AddComponent<RectMask>();
        Picture(masked, 3, 0, 0, 720, 1280);

        Assert.Equal([1, 2, 3], Draw(h.App));
    }

    [Fact]
    public void A_smaller_opaque_panel_hides_the_pictures_wholly_inside_it_but_not_text_or_what_sticks_out()
    {
        using var h = new EngineHarness();
        var c = Canvas(h.App, "C");
        Picture(c, 1, 0, 0, 720, 1280);                 // background: partly visible, drawn
        Picture(c, 2, 100, 100, 200, 200, Disc);        // wholly under the bed
        Picture(c, 3, 500, 400, 300, 300, Disc);        // sticks out above the bed
        Ui.Label(Box(c, "L", 100, 100, 200, 50), "under", 30, new Color(0.04f, 0, 0));
        // A key bed over the bottom 600 units, its rounded top corners hanging over the edge.
        var bed = new Sprite("bed", ShapeOp.RoundRect(0, 0, 1, 1.2f, 0.1f));
        Picture(c, 5, 0, 0, 720, 600, bed);
        // A disc whose shapes reach past its own small rectangle, up out of the bed.
        Picture(c, 6, 300, 500, 20, 20, new Sprite("big", ShapeOp.Circle(0.5f, -8f, 0.5f)));
        Picture(c, 7, 0, 0, 720, 650);                  // a plain panel over the bed, corners and all

        Assert.Equal([1, 3, 4, 6, 7], Draw(h.App));
        Assert.Equal([99, 1, 2, 3, 4, 5, 6, 7], Draw(h.App, occlusion: false));
    }
}
