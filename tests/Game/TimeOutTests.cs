namespace Numbra.Tests.Game;

/// <summary>When the game clock calls time.</summary>
public class TimeOutTests
{
    [Fact]
    public void With_exactly_no_time_left_the_next_tick_is_the_time_out_and_adds_nothing()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Master);
        g.Step(1);
        // Make the question's limit the time already used: no time left, to the last bit.
        float used = g.GM.GameTime;
        Assert.True(used > 0);
        g.GM.SetTimePerRound(used);
        Assert.Equal(0f, g.GM.RestTime);
        Assert.True(g.GM.IsCounting);

        g.Step(GameManager.TICK * 1.5);

        Assert.False(g.GM.IsCounting);
        Assert.Equal(used, g.GM.GameTime);
        Assert.True(g.UI.time_out_text.node.ActiveInHierarchy);
        Assert.False(g.Key(1).Press());
    }
}
