using System.Text.Json.Nodes;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Result;

/// <summary>The board the play screen asks for at level start, when its reply comes late.</summary>
public class LiveRankTests
{
    [Fact]
    public void A_board_that_arrives_after_the_level_ended_is_not_taken_for_the_live_rank()
    {
        // The play screen's board would rank a score of 3 second; the result screen's ranks it first.
        const string PlayBoard = """[{"id":"a","score":50},{"id":"b","score":2}]""";
        const string ResultBoard = """[{"id":"c","score":1}]""";
        using var server = new RankServer { Board = PlayBoard, LaterBoard = ResultBoard };
        server.FirstBoardGate.Reset();
        using var g = new ResultHost(server.BaseUrl);
        g.Launch();
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = GameManager.Mode.Master;
        g.GM.GameState = State.PreStart;
        g.StepUntil(() => g.State == State.LevelStart, 5, "the level");
        g.PumpUntil(() => server.BoardRequests == 1, "the play screen's board request");

        g.Score.RightNum = 3;
        g.Score.Score = 3;
        g.GM.ForceFinish();
        g.PumpUntil(() => g.UI.RankInfo is not null, "the result screen's board");
        Assert.Equal(JsonNode.Parse(ResultBoard)!.ToJsonString(), g.UI.RankInfo!.ToJsonString());

        Assert.False(g.UI.rank_text.node.ActiveSelf);

        // Now the play screen's reply comes in, with the level long over.
        server.FirstBoardGate.Set();
        g.PumpUntil(() => g.UI.rank_text.node.ActiveSelf, "the late reply to be handled");
        Assert.Equal(JsonNode.Parse(ResultBoard)!.ToJsonString(), g.UI.RankInfo!.ToJsonString());
        Assert.Equal("Rank: 1", g.UI.rank_text.text);
    }
}
