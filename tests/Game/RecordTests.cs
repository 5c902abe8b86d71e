using System.Text.Json.Nodes;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>The per-mode record kept at the end of a free-play level, from a stored record before it.</summary>
public class RecordTests
{
    public static TheoryData<GameManager.Mode, int?, int> Records => new()
    {
        // A stored 0 is no record: the first result replaces it, whichever way results compare.
        { GameManager.Mode.Aracade, null, 4050 },
        { GameManager.Mode.Aracade, 0, 4050 },
        { GameManager.Mode.Master, 0, 0 },
        // A record of 1 is a real one: 0.01 s in Aracade beats 40.5 s, one right beats none.
        { GameManager.Mode.Aracade, 1, 1 },
        { GameManager.Mode.Master, 1, 1 },
        // The better result wins either way.
        { GameManager.Mode.Aracade, 4051, 4050 },
        { GameManager.Mode.Aracade, 4049, 4049 },
    };

    /// <summary>
    /// A player whose stored record is <paramref name="stored"/> plays one level: Aracade with 40.5 s
    /// on the clock and no wrong answer, or Master with no right answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void The_record_after_one_level(GameManager.Mode mode, int? stored, int expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-record-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string key = $"game_mode_{(int)mode + 1:D2}";
        if (stored is { } s) File.WriteAllText(Path.Combine(dir, "prefs.json"), new JsonObject { [key] = s }.ToJsonString());
        try
        {
            using var g = new GameHost(dir);
            g.StartFreePlay(mode);
            if (mode == GameManager.Mode.Aracade) g.AnswerAracadeWithClockAt("40.50");
            else g.AnswerWrong();
            g.StepUntil(() => g.State == State.LevelFinish, 3, "the level to end");

            var prefs = JsonNode.Parse(g.PrefsText)!.AsObject();
            Assert.True(prefs.ContainsKey(key), $"no {key} in {prefs.ToJsonString()}");
            Assert.Equal(expected, (int)prefs[key]!);
        }
        finally { Directory.Delete(dir, true); }
    }
}
