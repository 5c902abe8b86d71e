/// <summary>One level, kept beside its answers for the charts over days.</summary>
public struct LevelRecord
{
    public long time_utc;
    public string mode;
    public int stage;
    public int right;
    public int wrong;

    /// <summary>The mode's own result: hundredths of a second in Arcade and the daily run, hundredths of right answers a minute in a drill, else right answers.</summary>
    public int result;
    public int age;

    /// <summary>The player left before the level's end: its answers count, its result and age do not.</summary>
    public bool left_early;

    /// <summary>The drill preset's name, "" outside a drill.</summary>
    public string preset;

    public readonly DateTime TimeUtc => new(time_utc, DateTimeKind.Utc);
}
