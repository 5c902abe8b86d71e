using System.Globalization;
using Numbra.Engine;
using NorvaLib;

/// <summary>
/// Which ladder is being played and where the player stands on each: the mission ladder, whose
/// missions stay completed for good, and the rally, played in one run from its first stage.
/// The two stage lists are built-in assets; completion and the best rally run live in the
/// preferences.
/// </summary>
public class GameConfig
{
    public enum Mode { Normal = 0, Mission = 1, Rally = 2 }

    public const string ALL_MISSION_KEY = "AllGameMission";
    public const string ALL_RALLY_KEY = "RallyMissions";
    public const string RALLY_ROUND_KEY = "RallyRound";

    private static readonly PerApp<GameConfig> instance = new();

    private Mode mode;
    private GameMission? _mission;
    private AllGameMission? allGameMissionConfig;
    private AllGameMission? allRallyMissionConfig;
    private readonly Queue<GameMission> mission_queue = new();
    private GameMission? _rallyMission;
    private readonly Queue<GameMission> rally_queue = new();

    /// <summary>
    /// The configuration of the running app, made on first use with both ladders set up. A broken
    /// stage list throws <see cref="GameStartException"/>; nothing is kept then, so the next use tries again.
    /// </summary>
    public static GameConfig Instance
    {
        get
        {
            var i = instance.Value;
            if (i is null)
            {
                i = new GameConfig();
                i.Init();
                instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>
    /// Loads and checks both stage lists of the running app, so a broken asset stops the game at
    /// start with a <see cref="GameStartException"/> naming the file rather than in the middle of play.
    /// </summary>
    public static void ValidateAssets()
    {
        var config = Instance;
        _ = config.GameMissions;
        _ = config.RallyMissions;
    }

    /// <summary>The preference that records mission <paramref name="id"/> as completed.</summary>
    public static string MissionKey(int id) => string.Format(CultureInfo.InvariantCulture, "CompleteMission_{0:D3}", id);

    /// <summary>The ladder being played.</summary>
    public Mode GameMode { get => mode; set => mode = value; }

    /// <summary>The first mission not yet completed (the last one held once every mission is done; null if none ever was).</summary>
    public GameMission? Mission => _mission;

    /// <summary>The rally stage being played.</summary>
    public GameMission? RallyMission => _rallyMission;

    public AllGameMission GameMissions => allGameMissionConfig ??= AllGameMission.Load(ALL_MISSION_KEY);

    public AllGameMission RallyMissions => allRallyMissionConfig ??= AllGameMission.Load(ALL_RALLY_KEY);

    public void Init()
    {
        InitMission();
        InitRally();
    }

    /// <summary>Queues the missions not yet completed, in list order; the head becomes the current mission.</summary>
    public void InitMission()
    {
        mission_queue.Clear();
        foreach (var m in GameMissions.missions)
        {
            if (HasFinishMission(m.mission_id)) m.is_complete = true;
            else mission_queue.Enqueue(m);
        }
        if (mission_queue.Count > 0) _mission = mission_queue.Peek();
    }

    /// <summary>Starts the rally over: every stage queued, the first one current.</summary>
    public void InitRally()
    {
        rally_queue.Clear();
        foreach (var m in RallyMissions.missions) rally_queue.Enqueue(m);
        _rallyMission = rally_queue.Peek();
    }

    public bool HasFinishMission(int id) => GameIO.GetBool(MissionKey(id));

    public bool IsAllMissionFinish() => GameMissions.missions.All(m => HasFinishMission(m.mission_id));

    public bool HasNextMission() => mission_queue.Count > 1;

    public bool HasNextRallyMission() => rally_queue.Count > 1;

    /// <summary>Records the current mission as completed, for good.</summary>
    public void SaveMission()
    {
        if (_mission is null) return;
        GameIO.SetBool(MissionKey(_mission.mission_id), true);
        GameIO.Save();
    }

    public int FinishMissionNum() => GameMissions.missions.Count(m => HasFinishMission(m.mission_id));

    public int AllMissionNum() => GameMissions.missions.Length;

    /// <summary>Completes the current mission and moves to the next queued one; the last one stays current.</summary>
    public void NextMission()
    {
        SaveMission();
        if (mission_queue.Count > 1)
        {
            mission_queue.Dequeue();
            _mission = mission_queue.Peek();
        }
    }

    /// <summary>Moves the rally to its next stage (the last one is never left) and keeps the best run.</summary>
    public void NextRallyMission()
    {
        if (rally_queue.Count > 1)
        {
            rally_queue.Dequeue();
            _rallyMission = rally_queue.Peek();
        }
        SaveRallyRound();
    }

    /// <summary>Stages passed in the current rally run.</summary>
    public int FinsihRallyNum() => AllRallyMissionNum() - rally_queue.Count;

    public int AllRallyMissionNum() => RallyMissions.missions.Length;

    /// <summary>The most rally stages passed in one run.</summary>
    public int BestRallyRound() => GameIO.GetInt(RALLY_ROUND_KEY, 0);

    /// <summary>Stores the current run when it beats the best one; never lowers it.</summary>
    public void SaveRallyRound()
    {
        int passed = FinsihRallyNum();
        if (passed <= BestRallyRound()) return;
        GameIO.SetInt(RALLY_ROUND_KEY, passed);
        GameIO.Save();
    }
}
