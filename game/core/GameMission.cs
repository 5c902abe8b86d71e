using System.Globalization;
using Numbra.Engine;
using NorvaLib;

/// <summary>One stage of the mission ladder or the rally: a mode, its time limit and the right answers it asks for.</summary>
[Serializable]
public class GameMission : BaseMission
{
    public int mission_id;
    public GameManager.Mode mission_type = GameManager.Mode.Aracade;

    /// <summary>Seconds of a Time or Limit stage; Aracade ignores it and Master keeps its per-question limits.</summary>
    public int given_time = 30;

    public int target_score = 30;
    public string? china_des;
    public string? english_des;

    public GameMission()
    {
    }

    public GameMission(GameManager.Mode mode, int time, int score)
    {
        mission_type = mode;
        given_time = time;
        target_score = score;
    }

    public GameMission(GameManager.Mode mode, int time, int score, string chinese_str, string english_str)
        : this(mode, time, score)
    {
        china_des = chinese_str;
        english_des = english_str;
    }

    public GameMission(int id, GameManager.Mode mode, int time, int score, string chinese_str, string english_str)
        : this(mode, time, score, chinese_str, english_str)
    {
        mission_id = id;
    }

    /// <summary>Right answers needed to pass the stage.</summary>
    public int TargetScore { get => target_score; set => target_score = value; }

    /// <summary>
    /// What the stage asks, in the app's language: the file's own words in Chinese and English,
    /// the table's words for the stage's kind in the others.
    /// </summary>
    public string Description() => Description(Languages.Current);

    public string Description(int language)
    {
        if (language == Languages.Chinese) return china_des ?? "";
        if (language == Languages.English) return english_des ?? "";
        var phrase = mission_type switch
        {
            GameManager.Mode.Time => Phrases.StageTime,
            GameManager.Mode.Limit => Phrases.StageLimit,
            GameManager.Mode.Master => Phrases.StageMaster,
            _ => Phrases.StageArcade,
        };
        return string.Format(CultureInfo.InvariantCulture, phrase[language], target_score, given_time);
    }

    /// <summary>The stage as one diagnostic log line.</summary>
    public string DumpLine() =>
        "id:" + mission_id.ToString(CultureInfo.InvariantCulture)
        + " Mode:" + mission_type
        + " given_time:" + given_time.ToString(CultureInfo.InvariantCulture)
        + " target_score:" + target_score.ToString(CultureInfo.InvariantCulture)
        + " china:" + china_des
        + " english:" + english_des;

    public void Dump() => App.CurrentOrNull?.Log.Debug(DumpLine());
}
