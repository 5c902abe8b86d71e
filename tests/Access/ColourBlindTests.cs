using Numbra.Engine;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using Numbra.Tests.Progress;
using Kind = Numbra.Tests.Access.ColourVision.Kind;
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Access;

/// <summary>
/// Right and wrong never rest on red against green: the heat map's cells and the marks in play
/// stay apart for the three kinds of dichromacy and in gray, and carry a shape besides.
/// </summary>
public sealed class ColourBlindTests
{
    /// <summary>Apart at a glance: CIE76 ΔE of 40 is far more than the ~2.3 of a just-noticeable difference.</summary>
    private const float Apart = 40;

    /// <summary>The gray look keeps lightness only: a quarter of the L* range between right and wrong.</summary>
    private const float LighterBy = 25;

    private const string Content = ProgressHost.StatsContent;

    private static (ShapePicture picture, RectF right, RectF wrong) HeatMap(GameHost host)
    {
        ProgressHost.Home(host);
        host.Host.Tap(ProgressHost.HomeStats);
        ProgressHost.WaitShown(host);
        host.Step(0.5);
        // 3+1 answered right at once; 7×8 never right (the history fixture).
        var right = Cell(host, "Heat0", new FactKey(MathsType.addition, 3, 1));
        var wrong = Cell(host, "Heat2", HistoryFixture.SevenEights);
        return (ShapePicture.Of(host.App), right, wrong);
    }

    /// <summary>A fact's cell on the drawn screen (y down), without the gap around it.</summary>
    private static RectF Cell(GameHost host, string map, FactKey fact)
    {
        var plot = host.Host.Node(Content + "/" + map + "/Plot/Cells").WorldRect;
        float w = plot.width / 10, h = plot.height / 10, canvasTop = host.App.CanvasSize.Y;
        var (row, col) = fact.Cell;
        return new RectF(plot.x + col * w + w * 0.1f, canvasTop - plot.yMax + row * h + h * 0.1f, w * 0.8f, h * 0.8f);
    }

    private static GameHost WithHistory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-cvd-" + Guid.NewGuid().ToString("N"));
        HistoryFixture.Write(dir);
        return new GameHost(dataDirectory: dir, date: HistoryFixture.Day3);
    }

    private static void Cleanup(GameHost g)
    {
        string dir = g.DataDirectory;
        g.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_heat_map_tells_right_from_wrong_for_every_kind_of_colour_vision_and_in_gray()
    {
        var g = WithHistory();
        try
        {
            var (picture, rightCell, wrongCell) = HeatMap(g);
            var right = picture.Commonest(rightCell);
            var wrong = picture.Commonest(wrongCell);
            var near = ColourVision.All.Select(k => (k, d: ColourVision.Distance(right, wrong, k))).Where(x => x.d < Apart).ToList();
            Assert.True(near.Count == 0, $"right {right} and wrong {wrong} come close: {string.Join(", ", near.Select(x => $"{x.k} ΔE {x.d:0}"))}");
            float lighter = ColourVision.Lightness(right, wrong);
            Assert.True(lighter >= LighterBy, $"in gray right and wrong differ by only {lighter:0} L*");
        }
        finally { Cleanup(g); }
    }

    /// <summary>
    /// The pencil look keeps only edges: an often-wrong cell carries a cross, which the look
    /// draws as strokes inside it, while an always-right cell is bare paper inside.
    /// </summary>
    [Fact]
    public void In_the_pencil_look_a_wrong_cell_shows_its_cross_and_a_right_cell_is_plain()
    {
        var g = WithHistory();
        try
        {
            var (picture, right, wrong) = HeatMap(g);
            static RectF Inner(RectF r) => new(r.x + r.width * 0.25f, r.y + r.height * 0.25f, r.width * 0.5f, r.height * 0.5f);
            Assert.Equal(0, picture.PencilStrokes(Inner(right)));
            Assert.True(picture.PencilStrokes(Inner(wrong)) >= 4, "the cross of 7×8 draws in pencil");
        }
        finally { Cleanup(g); }
    }

    [Fact]
    public void The_legend_shows_the_right_swatch_plain_and_the_wrong_one_crossed()
    {
        var g = WithHistory();
        try
        {
            ProgressHost.Home(g);
            g.Host.Tap(ProgressHost.HomeStats);
            ProgressHost.WaitShown(g);
            var legend = Content + "/Legend";
            Assert.Equal(("always right", "often wrong"), (g.Text(legend + "/RightText"), g.Text(legend + "/WrongText")));
            Assert.Equal(Palette.RightCell, g.Host.Node(legend + "/Right").GetComponent<Image>()!.color);
            Assert.Equal(Palette.WrongCell, g.Host.Node(legend + "/Wrong").GetComponent<Image>()!.color);
            Assert.Null(g.Host.TryNode(legend + "/Right/Cross"));
            Assert.NotNull(g.Host.TryNode(legend + "/Wrong/Cross"));
        }
        finally { Cleanup(g); }
    }

    /// <summary>The tick and the cross of a question row: colours apart for every kind of vision, and shapes apart without colour.</summary>
    [Fact]
    public void The_marks_in_play_differ_in_colour_for_every_vision_and_in_shape_without_colour()
    {
        const int Size = 64;
        var tick = ShapePicture.Of(Art.Tick, Size);
        var cross = ShapePicture.Of(Art.Cross, Size);
        // Their discs, at a point off the strokes.
        var tickDisc = tick.Pixel(Size / 2, Size / 8);
        var crossDisc = cross.Pixel(Size / 2, Size / 8);
        foreach (var kind in ColourVision.All.Where(k => k != Kind.Gray))
            Assert.True(ColourVision.Distance(tickDisc, crossDisc, kind) >= Apart, $"{kind}: the marks' colours come close");

        // Without colour: the white strokes of one lie elsewhere than the other's.
        int differ = 0, strokes = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool a = tick.Pixel(x, y).g > 0.95f && tick.Pixel(x, y).b > 0.95f, b = cross.Pixel(x, y).g > 0.95f && cross.Pixel(x, y).b > 0.95f;
                if (a || b) strokes++;
                if (a != b) differ++;
            }
        Assert.True(differ > strokes / 2, $"the tick and the cross share most of their strokes ({differ} of {strokes} differ)");
    }
}
