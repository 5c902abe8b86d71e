using NorvaLib;
using Mode = GameManager.Mode;

namespace Numbra.Game.Rules;

/// <summary>Every way to play, in the order of the mode screen's buttons; a new mode is one row here.</summary>
public static class Modes
{
    public static readonly ModeRow Aracade = new(0, "aracade", Phrases.Arcade, new ArcadeRules(), PlayRules.Free, 1, 0, "#FF5A6A", "arcade", Phrases.ArcadeRank);
    public static readonly ModeRow Time = new(1, "time", Phrases.Time, new TimeRules(), PlayRules.Free, 2, 100, "#5AC8FA", BoardTitle: Phrases.TimeRank);
    public static readonly ModeRow Limit = new(2, "limit", Phrases.Limit, new LimitRules(), PlayRules.Free, 3, 500, "#FF8A3D", BoardTitle: Phrases.LimitRank);
    public static readonly ModeRow Master = new(3, "master", Phrases.Master, new MasterRules(), PlayRules.Free, 4, 800, "#8E7CFF", BoardTitle: Phrases.MasterRank);
    public static readonly ModeRow Mission = new(4, "mission", Phrases.Quest, null, PlayRules.Mission, 0, 1000, "#3DD6A3");
    public static readonly ModeRow Rally = new(5, "rally", Phrases.Rally, null, PlayRules.Rally, PlayRules.RallyBoard, 1200, "#FFC94A", BoardTitle: Phrases.RallyRank);
    public static readonly ModeRow Daily = new(-1, "daily", Phrases.Daily, Aracade.Timed, PlayRules.Daily, PlayRules.DailyBoard, 0, "#FF8A3D", BoardTitle: Phrases.DailyRank);
    public static readonly ModeRow Practice = new(-1, "practice", Phrases.Practice, Aracade.Timed, PlayRules.Practice, 0, 0, "#3DD6A3");

    /// <summary>A drill of the player's choosing; its row's rules are the first preset's, which --play drill starts.</summary>
    public static readonly ModeRow Drill = new(-1, "drill", Phrases.DrillName, new DrillRules(DrillPreset.Shipped[0].Settings), PlayRules.Drill, 0, 0, "#4FC3F7");

    public static readonly IReadOnlyList<ModeRow> All = [Aracade, Time, Limit, Master, Mission, Rally, Daily, Practice, Drill];

    /// <summary>The rows with a button on the mode screen, by button id.</summary>
    public static readonly IReadOnlyList<ModeRow> Buttons = [Aracade, Time, Limit, Master, Mission, Rally];

    /// <summary>The four timed modes, by <see cref="Mode"/> value.</summary>
    public static readonly IReadOnlyList<ModeRow> Timed = [Aracade, Time, Limit, Master];

    public static ModeRow Of(Mode mode) => Timed[(int)mode];

    /// <summary>The rules of <paramref name="mode"/>; a value outside the four is rated as nothing.</summary>
    public static ModeRules RulesOf(Mode mode) => (uint)mode < (uint)Timed.Count ? Timed[(int)mode].Rules : UnratedRules.Instance;

    /// <summary>The row the command line or the history names, or null.</summary>
    public static ModeRow? ByKey(string key)
    {
        foreach (var row in All)
            if (row.Key == key || row.CommandName == key) return row;
        return null;
    }
}
