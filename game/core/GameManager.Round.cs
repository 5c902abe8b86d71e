using Numbra.Engine;
using Numbra.Game.Rules;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The round being played: made for the mode and ladder in force, and committed in one go the
/// moment it ends, so nothing a finished level earned waits on the screens that show it.
/// </summary>
public partial class GameManager
{
    private Round? _round;

    /// <summary>The round of the level being played (or about to be), under the mode and ladder in force.</summary>
    public Round Round => _round ??= NewRound();

    /// <summary>The way of playing in force: the ladder, the daily run or practice, else the mode itself.</summary>
    public static ModeRow PlayRow()
    {
        var config = GameConfig.Instance;
        return config.GameMode switch
        {
            GameConfig.Mode.Mission => Modes.Mission,
            GameConfig.Mode.Rally => Modes.Rally,
            _ when SideRun.IsDaily => Modes.Daily,
            _ when SideRun.IsPractice => Modes.Practice,
            _ when DrillRun.Current is not null => Modes.Drill,
            _ => Modes.Of(singleton?.GameMode ?? Mode.Aracade),
        };
    }

    /// <summary>The ladder stage in force, or null in free play.</summary>
    public static GameMission? Stage()
    {
        var config = GameConfig.Instance;
        return config.GameMode switch
        {
            GameConfig.Mode.Mission => config.Mission,
            GameConfig.Mode.Rally => config.RallyMission,
            _ => null,
        };
    }

    private Round NewRound()
    {
        var stage = Stage();
        IQuestionFeed feed = MathsAndAnswerScript.instance is { } maths ? maths : NoQuestions.Instance;
        var round = new Round(Rules, PlayRow().Play, ScoreManager.Instance.Tally, _clock, feed, stage?.TargetScore);
        round.Judged += AnswerRecorder.OnVerdict;
        round.Ended += OnRoundEnded;
        return round;
    }

    /// <summary>A fresh round for the level starting now; a stage names its own mode and limit.</summary>
    private Round BeginRound()
    {
        LeaveRound();
        var stage = Stage();
        if (stage is not null) _mode = stage.mission_type;
        _round = NewRound();
        // An Arcade stage keeps the limit it found: Arcade has none.
        int limit = stage is null ? _round.Mode.FreePlayLimit : _mode != Mode.Aracade ? stage.given_time : _clock.FullLimit;
        _round.Begin(limit, freshContinue: stage is null);
        _coinsToCount = 0;
        return _round;
    }

    /// <summary>A level still going is left: its answers are kept, marked as left, and it earns nothing.</summary>
    private void LeaveRound()
    {
        // A round only read before its level began has nothing to keep.
        if (_round is { Begun: true }) _round.Close(EndReason.Left);
        _round = null;
    }

    /// <summary>Whether the stage just passed has another one after it (read by the result screen).</summary>
    public bool StageHasNext { get; private set; }

    /// <summary>Coins the last round paid that the result screen has not counted up yet.</summary>
    public int CoinsToCount => _coinsToCount;
    private int _coinsToCount;

    /// <summary>One coin of the last round's pay was counted up on screen.</summary>
    public void CountedCoin()
    {
        if (_coinsToCount > 0) _coinsToCount--;
    }

    /// <summary>The coin balance as the counters show it: the part not yet counted up is held back.</summary>
    public int ShownCoins() => ScoreManager.Instance.Coin - (GameState == State.LevelFinish ? _coinsToCount : 0);

    private void OnRoundEnded(Round round)
    {
        if (round != _round) return;
        var outcome = round.Outcome();
        var score = ScoreManager.Instance;
        var config = GameConfig.Instance;

        int played = (int)App.Clock.Time - play_game_time;
        int total = Saturating.Add(GameIO.GetInt("PlayTime", 0), Math.Max(played, 0));
        GameIO.SetInt("PlayTime", total);
        AnalyticsManager.GetInstance().SetUserProperty("PlayTime", total);

        if (outcome.KeepsRecord)
        {
            if (outcome.NoWrong) score.SetNoWrong(_mode);
            int record = score.HighScore;
            if (record < 1 || round.Mode.Beats(outcome.RecordValue, record)) score.HighScore = outcome.RecordValue;
        }

        StageHasNext = false;
        if (outcome.Finished && round.Play.Ladder != Ladder.None)
        {
            // Both ladders keep the running total; only the rally shows it.
            score.RallyScore += outcome.Right;
            if (outcome.Passed && round.Play.Ladder == Ladder.Mission)
            {
                StageHasNext = config.HasNextMission();
                config.SaveMission();
            }
            else if (outcome.Passed)
            {
                StageHasNext = config.HasNextRallyMission();
                config.SaveRallyRound();
            }
        }

        _coinsToCount = outcome.Coins;
        if (outcome.Coins > 0) score.Coin = Saturating.Add(score.Coin, outcome.Coins);
        AnswerRecorder.Instance?.Finish(outcome);
        if (outcome.Finished && round.Play.Ladder == Ladder.None) Save();
        score.Save();
    }

    /// <summary>No questions: a controller without a play screen (the older menu scenes, tests).</summary>
    private sealed class NoQuestions : IQuestionFeed
    {
        public static readonly NoQuestions Instance = new();
        public int Answer => int.MinValue;
        public bool OnLast => false;
    }
}
