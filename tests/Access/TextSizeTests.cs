/*
 * Opens the statistics, the stage descriptions and the dialogs at three text sizes, by taps and
 * keys, and measures them once they have had time to settle. AssertFits hands a screen's root to
 * TextFit, which draws each shown text alone and reports the lines outside their box; further
 * checks compare whole boxes with the canvas, the scroll view and their neighbours. World y grows
 * upwards in these comparisons: y is a box's bottom edge, yMax its top, and the higher of two
 * boxes has the larger y.
 */
using Numbra.Engine;
using Numbra.Engine.Input;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using Numbra.Tests.Menus;
using Numbra.Tests.Progress;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Access;

/// <summary>
/// At every text size the screens of running text (the statistics, the stage descriptions, the
/// dialogs) hold their texts: larger, wrapped, in boxes that grew, and scrolled to when needed.
/// </summary>
public sealed class TextSizeTests
{
    /// <summary>
    /// Percent of the usual size. The expected font sizes are the usual ones times size / 100, so
    /// 23 becomes 28.75 at 125.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 100, 125, 150 };

    /// <summary>
    /// Only texts shown at the moment of the call are measured, so the screen must be open and
    /// settled first; a root that shows no text passes.
    /// </summary>
    private static void AssertFits(GameHost g, Node root, string screen)
    {
        var bad = TextFit.Overflows(root, g.App.CanvasSize);
        Assert.True(bad.Count == 0, $"{screen}: texts out of their boxes:\n{string.Join("\n", bad)}");
    }

    /// <summary>Whether a node's box lies across the canvas's width (it may be scrolled out of sight up or down).</summary>
    private static bool AcrossTheCanvas(GameHost g, Node n) => n.WorldRect.x >= -0.5f && n.WorldRect.xMax <= g.App.CanvasSize.X + 0.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_statistics_hold_their_text_and_scroll_to_every_chart(int size)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-textsize-" + Guid.NewGuid().ToString("N"));
        HistoryFixture.Write(dir);
        // Built after the history is written to the same folder, and not in a using declaration,
        // because the host has to be disposed before the finally block deletes that folder.
        var g = new GameHost(dataDirectory: dir, date: HistoryFixture.Day3, textSize: size);
        try
        {
            ProgressHost.Home(g);
            g.Host.Tap(ProgressHost.HomeStats);
            ProgressHost.WaitShown(g);
            var menu = g.Host.Node(ProgressHost.StatsMenu);
            AssertFits(g, menu, "the statistics");
            float scale = size / 100f;
            var sheet = g.Host.Node(ProgressHost.StatsContent);
            Assert.Equal(23 * scale, g.Host.Node(ProgressHost.StatsContent + "/Slowest").GetComponent<Numbra.Engine.UI.Text>()!.fontSize);
            var title = g.Host.Node(ProgressHost.StatsContent + "/BrainAge/Title");
            // Font size times world scale is the size on the canvas, so the check holds however
            // the two share the enlargement. The product of floats is compared to three decimals.
            Assert.Equal(24 * scale, title.GetComponent<Numbra.Engine.UI.Text>()!.fontSize * title.WorldScale.Y, 3);
            foreach (var card in sheet.Children)
                Assert.True(AcrossTheCanvas(g, card), $"{card.Name} runs off the side");

            // The view holds the sheet or scrolls to its end: the last chart comes fully into view.
            var view = g.Host.Node(ProgressHost.StatsMenu + "/View");
            // The last chart is the one lowest on the canvas, found by its position and not by its
            // place among the children.
            var last = sheet.Children.MinBy(c => c.WorldRect.y)!;
            // At 100 there must be nothing to scroll. At 125 and 150 the last chart must start
            // below the view's bottom edge, or the End key below would prove nothing.
            if (size == 100) Assert.Equal(0, view.GetComponent<ScrollView>()!.Range);
            else Assert.True(last.WorldRect.y < view.WorldRect.y, "at larger text the sheet is taller than the view");
            g.Host.Key(Key.End);
            g.Step(0.1);
            Assert.True(last.WorldRect.y >= view.WorldRect.y - 0.5f && last.WorldRect.yMax <= view.WorldRect.yMax + 0.5f, $"{last.Name} is in view at the end");
            g.Host.Key(Key.Home);
            g.Step(0.1);
            Assert.Equal(0, view.GetComponent<ScrollView>()!.Offset);
        }
        finally
        {
            g.Dispose();
            // A folder that is missing or still in use must not hide the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_stage_description_fits_its_card_between_the_title_and_the_start_button(int size)
    {
        using var g = new GameHost(textSize: size);
        g.OpenModeSelect(coins: 0, 1, 2, 3, 4, 5);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(4)));
        g.StepUntil(() => g.State == State.MissionSelect, 5, "the stage screen");
        // Reaching the state does not mean the screen is at rest, so it gets another 1.8 s before
        // its boxes are measured.
        g.Step(1.8);
        var screens = GUIManager.Instance!;
        var config = GameConfig.Instance;
        var des = screens.mission_des;
        var card = des.node.Parent!;
        var title = screens.mission_title.node;
        var start = screens.mission_start_btn;
        int fullSize = 0;
        foreach (var stage in config.GameMissions.missions)
        {
            // The screen is filled from the config's own current mission, which NextMission moves
            // on at the end of each pass; the loop variable only supplies the id in the messages.
            screens.UpdateMissionUI();
            AssertFits(g, card, "stage " + stage.mission_id);
            Assert.True(card.WorldRect.yMax <= title.WorldRect.y, $"stage {stage.mission_id}: the card runs under the title");
            Assert.True(card.WorldRect.y >= start.WorldRect.yMax, $"stage {stage.mission_id}: the card runs under the start button");
            // Larger than the usual text always, and the full size wherever it fits.
            Assert.True(des.fontSize >= 40 * (1 + (size - 100) / 200f), $"stage {stage.mission_id}: {des.fontSize} px");
            // The floor checked above asks for half the enlargement: at 150 it is 40 × 1.25 = 50
            // px, while the full size counted here is 60.
            if (des.fontSize == 40 * size / 100f) fullSize++;
            config.NextMission();
        }
        // Strictly more than half: of ten stages, six must reach the full size.
        Assert.True(fullSize * 2 > config.GameMissions.missions.Length, $"only {fullSize} stages at the full size");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_dialogs_hold_their_question_and_message(int size)
    {
        using var g = new GameHost(textSize: size);
        g.Launch();
        g.Step(2);
        g.Host.Key(Key.Escape); // the quit question
        g.Step(0.8);
        // Single fails when no such dialog is up and also when two are; inactive ones are left
        // out.
        var quit = g.App.Scenes.Roots.Single(r => r.Name == "NativeDialog" && r.ActiveInHierarchy);
        AssertFits(g, quit, "the quit dialog");
        Assert.True(AcrossTheCanvas(g, quit.Find("Card")!));
        // Closes the quit question before the next dialog is opened.
        g.Host.Key(Key.Escape);
        g.Step(0.8);

        g.OpenModeSelect(coins: 100);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(1)));
        g.Step(0.6);
        var buy = g.PopUp()!;
        AssertFits(g, buy.node, "the buy dialog");
        // The question gets no smaller fallback as the stage texts do: it must be 67.5 px at 125
        // and 81 px at 150.
        Assert.Equal(54 * size / 100f, buy.title!.fontSize);
        var contain = buy.contain!.WorldRect;
        Assert.True(contain.y >= 0 && contain.yMax <= g.App.CanvasSize.Y, "the dialog is on the screen");
        // The question stays above the line under it, and that line above the button.
        Assert.True(buy.title.node.WorldRect.y >= buy.message!.node.WorldRect.yMax - 0.5f);
        // Boxes may touch, and an overlap of up to half a unit is let pass.
        Assert.True(buy.message.node.WorldRect.y >= buy.sure_btn!.node.WorldRect.yMax - 0.5f);

        // A question of three lines and more: the card grows to hold it, still on the screen.
        buy.InitTitle("Spend 100 coins on Time and play it whenever you like from now on?");
        // No time is stepped after InitTitle, so the card must have grown within that call.
        AssertFits(g, buy.node, "a dialog with a long question");
        // Read again, because the rectangle taken earlier describes the card before it grew.
        contain = buy.contain.WorldRect;
        Assert.True(contain.y >= 0 && contain.yMax <= g.App.CanvasSize.Y, "the grown dialog is on the screen");
        Assert.True(buy.title.node.WorldRect.y >= buy.message.node.WorldRect.yMax - 0.5f);
    }
}
