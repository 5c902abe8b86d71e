/*
 * Checks the queue of sums behind g.Maths and the three rows that show it. The tests start a
 * free-play level in a fresh GameHost, then compare question_list with what the rows display, read
 * back through Parts and RowAnswer. The queue is used from its end: the last entry is the question
 * being answered, and new batches go in at the front. Answering takes one entry off the end, and
 * the slide that follows moves the rows up and refills the answered one at the bottom. Those steps
 * only happen as the test advances the clock with Step.
 */
using Numbra.Engine.UI;

namespace Numbra.Tests.Game;

using Text = Numbra.Engine.UI.Text;

public class QuestionTests
{
    private static QuestionRow Parts(GameHost g, Numbra.Engine.Scene.Node row) => g.Maths.RowOf(row);

    /// <summary>
    /// Works the sum out again from what the player sees: the two operand texts, and the position
    /// of the symbol's sprite in Art.Operators. Index 0 adds, 1 subtracts and 2 multiplies; any
    /// other index divides, including the -1 that IndexOf gives for a sprite not in the array. With
    /// texts 6 and 3 and index 2 the result is 18. Both texts must already be whole numbers, or
    /// int.Parse throws.
    /// </summary>
    private static int RowAnswer(GameHost g, Numbra.Engine.Scene.Node row)
    {
        var parts = Parts(g, row);
        int a = int.Parse(parts.ValueA.text);
        int b = int.Parse(parts.ValueB.text);
        int op = Array.IndexOf(Art.Operators, parts.Symbol.sprite);
        return op switch { 0 => a + b, 1 => a - b, 2 => a * b, _ => a / b };
    }

    /// <summary>Other code may still reach a row's parts by these names: each part is where its name says.</summary>
    [Fact]
    public void Each_row_keeps_its_parts_under_their_names()
    {
        using var g = new GameHost();
        var rows = g.Maths.Rows;
        Assert.Equal(new[] { g.Maths.item_01, g.Maths.item_02, g.Maths.item_03 }, rows.Select(r => r.Node));
        foreach (var r in rows)
        {
            Assert.Same(r.ValueA.node, r.Node.Find("QuesAvalue/QusAvalueText"));
            Assert.Same(r.ValueB.node, r.Node.Find("QuesBvalue/QusBvalueText"));
            Assert.Same(r.Symbol.node, r.Node.Find("MathsSymbol"));
            Assert.Same(r.Answer.node, r.Node.Find("Ans/AnsText"));
            Assert.Same(r.Tick, r.Node.Find("Final/Gou"));
            Assert.Same(r.Cross, r.Node.Find("Final/Cha"));
        }
    }

    [Fact]
    public void Level_start_lays_out_thirty_questions_in_three_rows()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        var m = g.Maths;
        Assert.Equal(30, m.QuestionCount);
        // The slots are 100 apart, counted downwards from -64, and the top one holds the target.
        Assert.Equal(new[] { -64f, -164f, -264f }, new[] { m.item_01.AnchoredY, m.item_02.AnchoredY, m.item_03.AnchoredY });
        Assert.Same(m.item_01, m.GetTarget());
        Assert.Equal(m.GetAnswer(), RowAnswer(g, m.item_01));
        // Rows further down show entries further from the end of the list: ^1 is at the top, ^2 in
        // the middle and ^3 at the bottom.
        Assert.Equal(m.question_list[^2].GetAnswer(), RowAnswer(g, m.item_02));
        Assert.Equal(m.question_list[^3].GetAnswer(), RowAnswer(g, m.item_03));
        foreach (var row in new[] { m.item_01, m.item_02, m.item_03 })
        {
            Assert.Equal("?", Parts(g, row).Answer.text);
            Assert.Equal(GameScene.RowHeight, row.RectSize.Y);
        }
    }

    [Fact]
    public void Generated_questions_keep_to_one_digit_operands_and_exact_answers()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        var m = g.Maths;
        // A batch is 30 questions, so with those from the level start 3030 are checked, enough for
        // the four kinds to turn up.
        for (int batch = 0; batch < 100; batch++) m.GenerateQuesion();
        var types = new HashSet<MathsAndAnswerScript.MathsType>();
        foreach (var q in m.question_list)
        {
            types.Add(q.math_type);
            int answer = q.GetAnswer();
            // 81 is 9 x 9, the largest product of two digits. The lower bound of 0 also means that
            // a subtraction may not go negative.
            Assert.InRange(answer, 0, 81);
            switch (q.math_type)
            {
                // Only the divisor and the quotient are held to one digit here. The dividend may
                // be larger, up to 9 x 9 = 81, but it must divide without remainder, and the
                // divisor starts at 1 because nothing can be divided by 0.
                case MathsAndAnswerScript.MathsType.division:
                    Assert.InRange(q.num_b, 1, 9);
                    Assert.Equal(0, q.num_a % q.num_b);
                    Assert.InRange(answer, 0, 9);
                    break;
                default:
                    Assert.InRange(q.num_a, 0, 9);
                    Assert.InRange(q.num_b, 0, 9);
                    break;
            }
        }
        Assert.Equal(4, types.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_questions()
    {
        // Runs a whole game for one seed. ToArray collects the answers before the host is
        // disposed, so the returned numbers no longer depend on it.
        int[] Answers(int seed)
        {
            using var g = new GameHost(seed: seed);
            g.StartFreePlay(GameManager.Mode.Aracade);
            return g.Maths.question_list.Select(q => q.GetAnswer()).ToArray();
        }
        Assert.Equal(Answers(7), Answers(7));
        Assert.NotEqual(Answers(7), Answers(8));
    }

    [Fact]
    public void A_new_batch_queues_behind_the_pending_questions()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        var m = g.Maths;
        // A copy is needed because GenerateQuesion changes question_list itself.
        var pending = m.question_list.ToList();
        m.GenerateQuesion();
        Assert.Equal(60, m.QuestionCount);
        // The 30 new entries stand in front, so the old ones begin at index 30 and the question
        // being answered stays last. A batch added at the end would swap the sum under the
        // player's hands.
        Assert.Equal(pending, m.question_list.Skip(30));
        Assert.Same(pending[^1], m.question_list[^1]);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void Game_over_when_fewer_than_two_questions_are_pending(int pending, bool over)
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        // Cuts from the front, where the questions furthest from being asked are. For 2 pending,
        // 28 of the 30 go and the two next in turn stay.
        g.Maths.question_list.RemoveRange(0, g.Maths.QuestionCount - pending);
        Assert.Equal(over, g.Maths.IsGameOver());
        if (pending == 0)
        {
            // An empty queue is a valid state: the answer reads 0, and moving on leaves the count
            // at 0 instead of throwing.
            Assert.Equal(0, g.Maths.GetAnswer());
            g.Maths.NextQuesion();
            Assert.Equal(0, g.Maths.QuestionCount);
        }
    }

    [Fact]
    public void With_three_pending_the_wrapped_row_is_hidden_after_a_verdict()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        g.Maths.question_list.RemoveRange(0, g.Maths.QuestionCount - 3);
        g.Maths.MathsProblem();
        var top = g.Maths.GetTarget();
        g.AnswerRight();
        g.Step(0.3);
        // Two questions remain for three rows. The answered row still travels to the bottom slot,
        // but there is no third question to put in it, so it is switched off.
        Assert.Equal(2, g.Maths.QuestionCount);
        Assert.False(top.ActiveSelf);
        Assert.Equal(-264f, top.AnchoredY, 3);
    }

    [Fact]
    public void A_slide_moves_each_row_one_slot_and_wraps_the_answered_one()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        var m = g.Maths;
        var (a, b, c) = (m.item_01, m.item_02, m.item_03);
        // Read before answering: once the last entry is used up, ^4 becomes ^3, the question the
        // wrapped row has to show.
        var third = m.question_list[^4].GetAnswer();
        g.AnswerRight();
        // The target is already the next row here, before the slide has been stepped to its end.
        Assert.Same(b, m.GetTarget());
        g.Step(0.2);
        // The answered row goes from -64 to the bottom at -264, and the other two rise by 100.
        // Rounding to three decimals absorbs float error from the movement.
        Assert.Equal(new[] { -264f, -64f, -164f }, new[] { a.AnchoredY, b.AnchoredY, c.AnchoredY }.Select(y => MathF.Round(y, 3)));
        Assert.Equal("?", Parts(g, a).Answer.text);
        Assert.Equal(third, RowAnswer(g, a));
        Assert.Equal(m.GetAnswer(), RowAnswer(g, b));
    }

    [Fact]
    public void A_question_of_mix_type_answers_zero_and_leaves_its_row_alone()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        var q = new MathsAndAnswerScript.Question(4, 5, MathsAndAnswerScript.MathsType.mix);
        Assert.Equal(0, q.GetAnswer());
        var row = g.Maths.item_02;
        var before = Parts(g, row).ValueA.text;
        // Asks for a row to be filled from a question that has no single operator. The row must
        // keep its old operand rather than show the 4.
        g.Maths.Calcutate(q, row);
        Assert.Equal(before, Parts(g, row).ValueA.text);
    }
}
