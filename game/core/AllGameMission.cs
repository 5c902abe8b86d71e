/*
 * Turns a JSON stage list into an array of checked stages that the ladders can be queued from.
 * Loading by asset name and parsing from text differ only in how they obtain the JSON root; both
 * then pass it to the same list check, which reads the entries one by one through small field
 * readers. The first fault found throws, so a caller gets either a complete list or none. A
 * message prefix is handed down and extended on the way, from the file to the stage number to the
 * stage id, so the field readers can say where they failed.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Numbra.Engine;
using NorvaLib;

/// <summary>
/// A list of stages shipped as a configuration asset (the mission ladder or the rally). The asset
/// is a JSON object with one array, <c>missions</c>, whose entries carry the fields of
/// <see cref="GameMission"/>; the mode is written by name:
/// <code>{"missions":[{"mission_id":1,"mission_type":"Time","given_time":30,"target_score":15,
///   "china_des":"在30秒内答对15题","english_des":"Get 15 right in 30 seconds"}]}</code>
/// <c>given_time</c> may be left out of Aracade and Master stages (they do not use it).
/// Loading checks the whole list and refuses a broken one with a <see cref="GameStartException"/>
/// whose message names the file and the stage.
/// </summary>
[Serializable]
public class AllGameMission
{
    /// <summary>Questions in one Aracade batch: the most right answers an Aracade stage can ask for.</summary>
    public const int ARACADE_QUESTIONS = 30;

    /// <summary>
    /// Names are matched exactly, including case. A new stage field has to be added here as well as
    /// read in ReadStage, or stages that carry it are refused as having an unknown field.
    /// </summary>
    private static readonly string[] StageFields =
        ["mission_id", "mission_type", "given_time", "target_score", "china_des", "english_des"];

    /// <summary>
    /// Stages in the order of the file, which is the order GameConfig queues them in.
    /// </summary>
    public GameMission[] missions = [];

    /// <summary>Loads and checks the built-in list asset named <paramref name="name"/>.</summary>
    public static AllGameMission Load(string name)
    {
        var resources = App.Current.Resources;
        var found = resources.FindAsset(name);
        // An asset that was not found still needs a name for the messages, so one is built from
        // the requested name; the failure itself is reported by the load below.
        var file = "assets/" + (found is null ? name + ".json" : Path.GetFileName(found));
        JsonNode root;
        try
        {
            root = GameIO.LoadJsonInResources(name);
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException is an IOException, so this clause must stay ahead of the
            // filtered one below, which would otherwise report a missing file as an unreadable
            // one.
            throw new GameStartException($"{file}: the file is missing.");
        }
        catch (JsonException e)
        {
            throw new GameStartException($"{file}: not valid JSON ({Where(e)}).");
        }
        catch (InvalidDataException)
        {
            throw new GameStartException($"{file}: the file holds no stage list.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"{file}: the file cannot be read ({e.Message}).");
        }
        return FromJson(root, file);
    }

    /// <summary>Parses and checks a list from its text; <paramref name="file"/> names it in messages.</summary>
    public static AllGameMission Parse(string json, string file)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new GameStartException($"{file}: not valid JSON ({Where(e)}).");
        }
        // The text "null" is valid JSON, and JsonNode.Parse returns a null reference for it
        // instead of throwing.
        if (root is null) throw new GameStartException($"{file}: the file holds no stage list.");
        return FromJson(root, file);
    }

    private static AllGameMission FromJson(JsonNode root, string file)
    {
        if (root is not JsonObject obj)
            throw new GameStartException($"{file}: expected an object with a \"missions\" list.");
        JsonNode? list;
        // JsonObject reports a repeated key with an ArgumentException when its properties are
        // first accessed, not while parsing, so the loop and the lookup both sit inside the try.
        try
        {
            foreach (var (key, _) in obj)
                if (key != "missions") throw new GameStartException($"{file}: unknown field \"{key}\".");
            list = obj["missions"];
        }
        catch (ArgumentException)
        {
            throw new GameStartException($"{file}: the field \"missions\" is given twice.");
        }
        if (list is not JsonArray array)
            throw new GameStartException($"{file}: expected an object with a \"missions\" list.");
        // GameConfig.InitRally peeks at its queue without checking it, which would throw on an
        // empty list.
        if (array.Count == 0) throw new GameStartException($"{file}: the list has no stages.");

        var result = new GameMission[array.Count];
        // Maps each id to the 1-based number of the stage that used it, so ids 1, 2, 1 give
        // "stages 1 and 3 both have the id 1". Ids must be unique because GameConfig stores
        // completion under the id: finishing one stage would mark its twin as done.
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < array.Count; i++)
        {
            int number = i + 1;
            var stage = ReadStage(array[i], $"{file}: stage {number}");
            if (seen.TryGetValue(stage.mission_id, out int first))
                throw new GameStartException($"{file}: stages {first} and {number} both have the id {stage.mission_id}.");
            seen[stage.mission_id] = number;
            result[i] = stage;
        }
        return new AllGameMission { missions = result };
    }

    private static GameMission ReadStage(JsonNode? node, string where)
    {
        if (node is not JsonObject obj) throw new GameStartException($"{where} is not an object.");
        // This loop comes before any lookup, so a repeated key surfaces here and not in the field
        // readers, which do not catch it.
        try
        {
            foreach (var (key, _) in obj)
                if (Array.IndexOf(StageFields, key) < 0) throw new GameStartException($"{where} has an unknown field \"{key}\".");
        }
        catch (ArgumentException)
        {
            throw new GameStartException($"{where} gives a field twice.");
        }

        var mission = new GameMission
        {
            mission_id = ReadInt(obj, "mission_id", where) ?? throw Missing(where, "mission_id"),
        };
        // The id is read first so that later messages can carry it, as in "stage 2 (id 7)".
        if (mission.mission_id < 1) throw new GameStartException($"{where} has the id {mission.mission_id}; ids start at 1.");
        where += $" (id {mission.mission_id})";

        mission.mission_type = ReadMode(obj, where);
        bool timed = mission.mission_type is GameManager.Mode.Time or GameManager.Mode.Limit;
        // Optional for untimed modes but still checked when given: an Aracade stage with a time of
        // 0 is refused, while one without the field keeps the default of GameMission.
        int? time = ReadInt(obj, "given_time", where);
        if (time is null && timed) throw Missing(where, "given_time");
        if (time is { } t)
        {
            if (t <= 0) throw new GameStartException($"{where} has a time limit of {t} s; it must be at least 1.");
            mission.given_time = t;
        }

        mission.target_score = ReadInt(obj, "target_score", where) ?? throw Missing(where, "target_score");
        if (mission.target_score <= 0)
            throw new GameStartException($"{where} asks for {mission.target_score} right answers; it must ask for at least 1.");
        // The limit itself is allowed: 30 passes and 31 is refused.
        if (mission.mission_type == GameManager.Mode.Aracade && mission.target_score > ARACADE_QUESTIONS)
            throw new GameStartException(
                $"{where} asks for {mission.target_score} right answers, but an Aracade batch has {ARACADE_QUESTIONS} questions.");

        mission.china_des = ReadText(obj, "china_des", where);
        mission.english_des = ReadText(obj, "english_des", where);
        return mission;
    }

    private static GameManager.Mode ReadMode(JsonObject obj, string where)
    {
        var node = obj["mission_type"] ?? throw Missing(where, "mission_type");
        if (node.GetValueKind() != JsonValueKind.String)
            throw new GameStartException($"{where} must give \"mission_type\" as a mode name ({ModeNames()}).");
        var name = node.GetValue<string>();
        // Compares against the declared names, so "time" and "1" are both refused; Enum.Parse
        // would accept the numeric text.
        foreach (var mode in Enum.GetValues<GameManager.Mode>())
            if (string.Equals(mode.ToString(), name, StringComparison.Ordinal)) return mode;
        throw new GameStartException($"{where} has an unknown mode \"{name}\"; use one of {ModeNames()}.");
    }

    /// <summary>
    /// Returns null for an absent field and for a JSON null alike, leaving the caller to decide
    /// whether that is an error; any other unusable value throws.
    /// </summary>
    private static int? ReadInt(JsonObject obj, string field, string where)
    {
        var node = obj[field];
        if (node is null) return null;
        // The kind is tested first because AsValue throws on an object or array. Numbers such as
        // 15.5 or 3000000000 fail the int conversion and are refused, not rounded or cut.
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int value)) return value;
        throw new GameStartException($"{where} must give \"{field}\" as a whole number.");
    }

    private static string ReadText(JsonObject obj, string field, string where)
    {
        var node = obj[field] ?? throw Missing(where, field);
        if (node.GetValueKind() != JsonValueKind.String) throw new GameStartException($"{where} must give \"{field}\" as text.");
        var text = node.GetValue<string>();
        // Blank text is refused, but accepted text is returned untrimmed.
        if (string.IsNullOrWhiteSpace(text)) throw new GameStartException($"{where} has an empty \"{field}\".");
        return text;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it after "?? throw" in an
    /// expression.
    /// </summary>
    private static GameStartException Missing(string where, string field) => new($"{where} has no \"{field}\".");

    private static string ModeNames() => string.Join(", ", Enum.GetNames<GameManager.Mode>());

    private static string Where(JsonException e) =>
        e.LineNumber is { } line
            ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}")
            : "unreadable";
}
