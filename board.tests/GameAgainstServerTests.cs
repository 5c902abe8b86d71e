/*
 * Plays a seeded time game in a headless host, with its leaderboard address set to a test server,
 * and compares the rank on screen with the server's own board. Two rivals are uploaded first, the
 * game is answered through its on-screen keypad until its time runs out, and the result menu is
 * then polled until the rank appears.
 */
using System.Diagnostics;
using Numbra.Engine.Hosting;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Board.Tests;

/// <summary>A whole free-play game of the real game against the real server on 127.0.0.1.</summary>
public class GameAgainstServerTests
{
    private const string Result = "Canvas/GUI/GameSuccessMenu/ScoreBackImage/Time";

    /// <summary>
    /// Keys 1 to 9 fill rows of three from Row0, so 7 gives (7 - 1) / 3 = 2 and sits in Row2; 0 has
    /// Row3.
    /// </summary>
    private static string KeyPath(int digit) => digit == 0 ? "Canvas/HUD/Keypad/Row3/Key0" : $"Canvas/HUD/Keypad/Row{(digit - 1) / 3}/Key{digit}";

    [Fact]
    public async Task A_time_game_uploads_its_form_and_shows_the_rank_the_servers_board_gives_it()
    {
        await using var server = await ServerHost.Start("sqlite", null);
        // Scores of 9 and 1 enclose the 4 the game will make, so rank 2 depends on both rivals
        // being counted.
        await server.Upload("rival-high", 2, 9);
        await server.Upload("rival-low", 2, 1);

        var dir = Path.Combine(Path.GetTempPath(), "numbra-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(NumbraGame.Create(new GameOptions
            {
                DataDirectory = dir, Language = "en", Seed = 77, Play = "time", LeaderboardUrl = server.BaseUrl, KeepLogLines = true,
            }));
            var gm = () => GameManager.singleton!;
            host.StepUntil(() => gm().GameState == State.LevelStart && gm().IsCounting, 10, "the level");
            // Four right answers make the score of 4 expected below. The rows must settle before
            // each answer is read and typed.
            for (int i = 0; i < 4; i++)
            {
                host.StepUntil(() => !UIManager.Instance!.IsQuestionMove, 2, "the rows to settle");
                foreach (var ch in MathsAndAnswerScript.instance!.GetAnswer().ToString())
                {
                    Assert.True(host.Press(KeyPath(ch - '0')));
                    host.Frames(1);
                }
            }
            host.StepUntil(() => gm().GameState == State.LevelFinish, 50, "the end of the game");
            // Bounded by real time, because the upload and its reply travel over HTTP while the
            // loop keeps stepping the game.
            var sw = Stopwatch.StartNew();
            while (!host.IsActive(Result + "/Rank"))
            {
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), "the rank never showed");
                host.Step(0.1);
                Thread.Sleep(1);
            }

            var id = NorvaLib.GameData.GetInstance().GetUserId();
            var board = await server.Board(2);
            Assert.Equal(new[] { ("rival-high", 9, 1), (id, 4, 2), ("rival-low", 1, 3) }, board);
            Assert.Equal("4", host.Text(Result + "/Right"));
            Assert.Equal("2", host.Text(Result + "/Rank"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
