/*
 * Plays real levels through GameHost and reads the HUD's nodes back: the bonus time text, the row
 * of progress stars and the place of the live rank. Right answers are typed on the keypad, and
 * virtual time is then stepped so that each animation is read at a known moment.
 */
namespace Numbra.Tests.Game;

/// <summary>What the play HUD shows as right answers come in.</summary>
public class HudTests
{
    [Fact]
    public void The_bonus_time_text_stays_opaque_for_0_3_s_then_fades_out_over_0_5_s()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Limit);
        for (int i = 0; i < 4; i++) g.AnswerRight();
        g.AnswerRight(); // the fifth in a row: "+2"
        var text = g.UI.time_add_text;
        Assert.True(text.node.ActiveInHierarchy);
        Assert.Equal("+2", text.text);

        // The steps sample both sides of each boundary, counted from the grant: about 0.28 s is in
        // the hold, 0.35 s in the fade, 0.75 s just before its end at 0.8 s, and 0.85 s past it.
        g.Step(0.28);
        Assert.Equal(1f, text.alpha);
        Assert.True(text.node.LocalScale.X > 1.2f, "the text grows while it waits");
        g.Step(0.07);
        Assert.InRange(text.alpha, 0.01f, 0.99f);
        g.Step(0.4);
        Assert.True(text.node.ActiveInHierarchy, "gone before its fade ended");
        g.Step(0.1);
        Assert.False(text.node.ActiveInHierarchy);
        // Ready for the next grant: whole again.
        Assert.Equal((1f, 1f), (text.alpha, text.node.LocalScale.X));
    }

    public static TheoryData<GameManager.Mode, int[]> ProgressStars => new()
    {
        // Stars shown after 1, 2, 3 … right answers, out of a row of ten.
        { GameManager.Mode.Master, [0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2] },
        { GameManager.Mode.Time, [0, 0, 1, 1, 1, 2, 2, 2, 3] },
        { GameManager.Mode.Aracade, [0, 0, 1, 1, 1, 2, 2, 2, 3] },
        { GameManager.Mode.Limit, [0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(ProgressStars))]
    public void Progress_stars_follow_the_right_answers_of_each_mode(GameManager.Mode mode, int[] stars)
    {
        using var g = new GameHost();
        g.StartFreePlay(mode);
        // The row holds its ten children from the start, so a star counts as shown by its scale
        // and not by its presence.
        int Shown() => Enumerable.Range(0, g.UI.game_star_contain.ChildCount)
            .Count(i => g.UI.game_star_contain.GetChild(i).LocalScale.X > 0.5f);
        Assert.Equal(10, g.UI.game_star_contain.ChildCount);
        var seen = new List<int>();
        // The array's length sets how many answers are given: Time gets nine, with a star after
        // the third, sixth and ninth.
        foreach (var _ in stars)
        {
            g.AnswerRight();
            // Gives a new star time to pass half size before it is counted.
            g.Step(0.35);
            seen.Add(Shown());
        }
        Assert.Equal(stars, seen);
    }

    [Fact]
    public void The_live_rank_keeps_clear_of_the_clock_its_bonus_the_mode_name_and_masters_bar()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Master);
        var rank = g.UI.rank_text.node.WorldRect;
        foreach (var other in new[] { g.UI.timer_bar!, g.UI.time_text.node, g.UI.time_add_text.node, g.UI.mode_text!.node })
        {
            // Rectangles that only touch pass, because one side of zero makes the area zero.
            var overlap = rank.Intersect(other.WorldRect);
            Assert.True(overlap.width * overlap.height == 0, $"the rank overlaps {other.Name}");
        }
    }
}
