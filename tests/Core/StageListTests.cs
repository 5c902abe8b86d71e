/*
 * Covers the mission and rally stage lists from JSON text to loaded stages. The broken cases start
 * from valid stages, change one thing, write the result into an app's assets folder and expect
 * GameConfig to refuse it with a GameStartException. Later tests load the lists that ship with the
 * game and check their content: size, unique ids, descriptions, reachable targets and rising
 * difficulty. An app must be open before GameConfig or AllGameMission is used, because the lists
 * are read from its assets.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using static Numbra.Tests.Core.CoreApp;
using Mode = GameManager.Mode;

namespace Numbra.Tests.Core;

/// <summary>The two stage lists: how they are read, how a broken one is refused, and what ships.</summary>
public class StageListTests
{
    /// <summary>
    /// Both constants serve as the file name without its extension; Files and the expected error
    /// text add ".json".
    /// </summary>
    private const string Missions = GameConfig.ALL_MISSION_KEY;
    private const string Rally = GameConfig.ALL_RALLY_KEY;

    /// <summary>Four valid Time stages, ids 1 to 4, with <paramref name="change"/> applied to stage <paramref name="number"/>.</summary>
    private static string Four(int number, Action<JsonObject> change)
    {
        // The stages are put in a list first, so the object that is changed is the same one that
        // gets written out. The number counts from 1: Four(3, ...) changes stages[2], whose id is
        // 3.
        var stages = Stages(1, 2, 3, 4).ToList();
        change(stages[number - 1]);
        return StageList(stages);
    }

    /// <summary>
    /// A null value is stored as a JSON null and the field stays, unlike in Drop. The result can
    /// serve one stage only, since a JsonNode that already has a parent cannot be added to another
    /// object.
    /// </summary>
    private static Action<JsonObject> Set(string field, JsonNode? value) => s => s[field] = value;

    /// <summary>
    /// Leaves the field out altogether. The loader must report this and a JSON null alike, as the
    /// english_des row with a null value and the rows built with Drop show.
    /// </summary>
    private static Action<JsonObject> Drop(string field) => s => s.Remove(field);

    /// <summary>
    /// Switches the stage to another mode and changes its fields in one action, since which values
    /// are valid depends on the mode. Here null removes the field instead of storing a JSON null:
    /// Make("Limit", ("given_time", null)) yields a Limit stage without a time.
    /// </summary>
    private static Action<JsonObject> Make(string mode, params (string Field, JsonNode? Value)[] fields) => s =>
    {
        s["mission_type"] = mode;
        foreach (var (f, v) in fields)
            if (v is null) s.Remove(f);
            else s[f] = v;
    };

    /// <summary>
    /// Pairs a file's text, or null for no file, with a fragment its error must contain. The
    /// fragments fix which stage is named and how: "stage 2 (id 2)" once the id is known, but plain
    /// "stage 2" when the id itself is bad or a field is unknown. Numbers too large for an int
    /// count as not whole, and 5000 nested brackets must end as a JSON error, not a crash. Theory
    /// cases refer to rows by index, so inserting a row renumbers the cases after it.
    /// </summary>
    private static readonly (string? Text, string Message)[] BrokenLists =
    [
        (null, "the file is missing"),
        ("", "not valid JSON (line 1, column 1)"),
        ("{\n  \"missions\": [\n    {\"mission_id\": 1,\n", "not valid JSON (line "),
        ("{\"missions\": [],}", "not valid JSON (line 1, "),
        ("null", "holds no stage list"),
        ("[]", "expected an object with a \"missions\" list"),
        ("{}", "expected an object with a \"missions\" list"),
        ("{\"missions\": {}}", "expected an object with a \"missions\" list"),
        ("{\"missions\": []}", "the list has no stages"),
        ("{\"missions\": [], \"version\": 2}", "unknown field \"version\""),
        ("{\"missions\": [], \"missions\": []}", "the field \"missions\" is given twice"),
        ("{\"missions\": [1]}", "stage 1 is not an object"),
        ("{\"missions\": [null]}", "stage 1 is not an object"),
        (Four(4, Set("mission_type", "Arcade")), "stage 4 (id 4) has an unknown mode \"Arcade\"; use one of Aracade, Time, Limit, Master"),
        (Four(2, Set("mission_type", "time")), "stage 2 (id 2) has an unknown mode \"time\""),
        (Four(2, Set("mission_type", "1")), "stage 2 (id 2) has an unknown mode \"1\""),
        (Four(2, Set("mission_type", 1)), "stage 2 (id 2) must give \"mission_type\" as a mode name"),
        (Four(3, Drop("mission_type")), "stage 3 (id 3) has no \"mission_type\""),
        (Four(3, Set("mission_id", 1)), "stages 1 and 3 both have the id 1"),
        (Four(2, Drop("mission_id")), "stage 2 has no \"mission_id\""),
        (Four(2, Set("mission_id", 0)), "stage 2 has the id 0; ids start at 1"),
        (Four(2, Set("mission_id", "2")), "stage 2 must give \"mission_id\" as a whole number"),
        (Four(2, Set("mission_id", 2.5)), "stage 2 must give \"mission_id\" as a whole number"),
        (Four(1, Set("given_time", 0)), "stage 1 (id 1) has a time limit of 0 s"),
        (Four(3, Make("Limit", ("given_time", -5))), "stage 3 (id 3) has a time limit of -5 s"),
        (Four(4, Make("Limit", ("given_time", null))), "stage 4 (id 4) has no \"given_time\""),
        (Four(3, Drop("given_time")), "stage 3 (id 3) has no \"given_time\""),
        (Four(2, Make("Master", ("given_time", 0))), "stage 2 (id 2) has a time limit of 0 s"),
        (Four(2, Set("given_time", 12.5)), "stage 2 (id 2) must give \"given_time\" as a whole number"),
        (Four(2, Set("target_score", 0)), "stage 2 (id 2) asks for 0 right answers"),
        (Four(2, Make("Master", ("target_score", -3))), "stage 2 (id 2) asks for -3 right answers"),
        (Four(4, Make("Aracade", ("target_score", 31))), "stage 4 (id 4) asks for 31 right answers, but an Aracade batch has 30 questions"),
        (Four(2, Set("target_score", "15")), "stage 2 (id 2) must give \"target_score\" as a whole number"),
        (Four(2, Drop("target_score")), "stage 2 (id 2) has no \"target_score\""),
        (Four(2, Drop("china_des")), "stage 2 (id 2) has no \"china_des\""),
        (Four(2, Set("english_des", "   ")), "stage 2 (id 2) has an empty \"english_des\""),
        (Four(2, Set("china_des", 5)), "stage 2 (id 2) must give \"china_des\" as text"),
        (Four(2, Set("english_des", null)), "stage 2 (id 2) has no \"english_des\""),
        (Four(2, Set("given_tme", 20)), "stage 2 has an unknown field \"given_tme\""),
        (Four(2, Set("is_complete", true)), "stage 2 has an unknown field \"is_complete\""),
        ("{\"missions\": [{\"mission_id\": 1, \"mission_id\": 2}]}", "stage 1 gives a field twice"),
        ("{\"missions\": " + new string('[', 5000) + new string(']', 5000) + "}", "not valid JSON (line 1, "),
        ("{\"missions\": [{\"mission_id\": 1e400}]}", "stage 1 must give \"mission_id\" as a whole number"),
        ("{\"missions\": [{\"mission_id\": 123456789012345678901234567890}]}", "stage 1 must give \"mission_id\" as a whole number"),
    ];

    /// <summary>
    /// Runs each row against both files, so the two lists must be checked by the same rules. The
    /// index is passed instead of the text, which keeps long or null texts out of the test names.
    /// </summary>
    public static TheoryData<string, int> BrokenCases()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in new[] { Missions, Rally })
            for (int i = 0; i < BrokenLists.Length; i++) data.Add(file, i);
        return data;
    }

    /// <summary>
    /// Starts with two valid lists and swaps the text of one, so an error can only come from that
    /// one. The text may also be valid, as in the test that reads stages as written.
    /// </summary>
    private static Dictionary<string, string> Files(string broken, string? text)
    {
        var files = new Dictionary<string, string>
        {
            [Missions + ".json"] = StageList(Stages(1, 2)),
            [Rally + ".json"] = StageList(Stages(1, 2)),
        };
        // Removing the entry leaves the file unwritten, which is how the missing file case differs
        // from the empty text case.
        if (text is null) files.Remove(broken + ".json");
        else files[broken + ".json"] = text;
        return files;
    }

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_list_stops_the_start_with_one_line_naming_the_file(string file, int index)
    {
        var (text, message) = BrokenLists[index];
        using var app = WithAssets(Files(file, text));
        // ValidateAssets has to look at both lists: in the Rally cases the mission list is valid,
        // and the start must still be refused.
        var e = Assert.Throws<GameStartException>(GameConfig.ValidateAssets);
        Assert.StartsWith($"assets/{file}.json: ", e.Message);
        Assert.Contains(message, e.Message);
        // JSON parser messages and quoted field values could bring in line breaks, so the single
        // line is checked for every row.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_broken_list_fails_every_use_until_it_is_fixed()
    {
        using var app = WithAssets(Files(Rally, Four(2, Set("mission_type", "Arcade"))));
        // Only the rally list is broken, yet the whole Instance is refused. The second access must
        // throw as well, so a failed load may not leave a half-filled instance behind for later
        // callers.
        Assert.Throws<GameStartException>(() => GameConfig.Instance);
        Assert.Throws<GameStartException>(() => GameConfig.Instance);
        // The file is mended while the same app is running. Reading 3 stages afterwards shows that
        // the failure was not remembered.
        File.WriteAllText(Path.Combine(app.AssetsDirectory, Rally + ".json"), StageList(Stages(1, 2, 3)));
        Assert.Equal(3, GameConfig.Instance.AllRallyMissionNum());
    }

    [Fact]
    public void Stages_are_read_as_written_and_unused_times_may_be_left_out()
    {
        // The ids run 3, 1, 2, 9, out of order and with a gap, to show that the loader neither
        // sorts the stages nor needs consecutive ids. The Master and Aracade stages leave out
        // given_time, which those modes may do.
        var list = """
            {"missions": [
              {"mission_id": 3, "mission_type": "Limit", "given_time": 25, "target_score": 18, "china_des": "限时", "english_des": "Limit"},
              {"mission_id": 1, "mission_type": "Master", "target_score": 40, "china_des": "大师", "english_des": "Master"},
              {"mission_id": 2, "mission_type": "Aracade", "target_score": 30, "china_des": "全对", "english_des": "All right"},
              {"mission_id": 9, "mission_type": "Time", "given_time": 45, "target_score": 35, "china_des": "计时", "english_des": "Time"}
            ]}
            """;
        using var app = WithAssets(Files(Missions, list));
        var read = GameConfig.Instance.GameMissions.missions
            .Select(m => (m.mission_id, m.mission_type, m.given_time, m.TargetScore, m.china_des, m.english_des, m.is_complete));
        // The two stages without a given_time come back with 30. The order matches the text, and
        // is_complete starts false; the lists may not set it, as a broken row above shows.
        Assert.Equal(new (int, Mode, int, int, string?, string?, bool)[]
        {
            (3, Mode.Limit, 25, 18, "限时", "Limit", false),
            (1, Mode.Master, 30, 40, "大师", "Master", false),
            (2, Mode.Aracade, 30, 30, "全对", "All right", false),
            (9, Mode.Time, 45, 35, "计时", "Time", false),
        }, read);
    }

    // The lists that ship with the game ------------------------------------------------

    private static GameMission[] Shipped(string file)
    {
        // The app is disposed when this returns, so callers get the loaded array and must not go
        // back to the assets through it.
        using var app = CoreApp.Shipped();
        return AllGameMission.Load(file).missions;
    }

    /// <summary>
    /// The numbers are lower limits, not exact sizes, so stages can be added without touching the
    /// tests.
    /// </summary>
    public static TheoryData<string, int> ShippedSizes => new() { { Missions, 30 }, { Rally, 10 } };

    public static TheoryData<string> ShippedFiles => new() { Missions, Rally };

    [Fact]
    public void The_shipped_lists_pass_the_start_check()
    {
        using var app = CoreApp.Shipped();
        // Runs the same check as the broken cases. The two lines after it expect a new player to
        // begin at id 1 in both lists.
        GameConfig.ValidateAssets();
        Assert.Equal(1, GameConfig.Instance.Mission!.mission_id);
        Assert.Equal(1, GameConfig.Instance.RallyMission!.mission_id);
    }

    [Theory]
    [MemberData(nameof(ShippedSizes))]
    public void A_shipped_list_has_enough_stages_with_unique_ids_over_all_four_modes(string file, int least)
    {
        var stages = Shipped(file);
        Assert.True(stages.Length >= least, $"{file} has {stages.Length} stages, fewer than {least}");
        Assert.Equal(stages.Length, stages.Select(s => s.mission_id).Distinct().Count());
        // Both sides are sorted because the stages come in play order. Equal sequences mean that
        // no mode is missing from the list.
        Assert.Equal(Enum.GetValues<Mode>().Order(), stages.Select(s => s.mission_type).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_stage_is_described_in_both_languages_with_its_numbers(string file)
    {
        foreach (var s in Shipped(file))
        {
            var numbers = new List<string> { s.TargetScore.ToString(CultureInfo.InvariantCulture) };
            // Only Time and Limit stages must mention their seconds. For Aracade and Master the
            // description needs the target alone.
            if (s.mission_type is Mode.Time or Mode.Limit) numbers.Add(s.given_time.ToString(CultureInfo.InvariantCulture));
            // One character from the range U+4E00 to U+9FFF is enough here, since digits and
            // punctuation may stand beside it.
            Assert.Contains(s.china_des!, c => c is >= '\u4e00' and <= '\u9fff');
            // Every character must be printable ASCII, so a full-width comma or a Chinese
            // character left in the English text fails.
            Assert.All(s.english_des!, c => Assert.InRange(c, ' ', '~'));
            foreach (var n in numbers)
            {
                // The look-arounds demand the whole number: for 30 they accept "30 s" but not
                // "130" or "305".
                var number = new Regex($@"(?<!\d){n}(?!\d)");
                Assert.Matches(number, s.china_des);
                Assert.Matches(number, s.english_des);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_stage_asks_for_a_reachable_number_of_right_answers(string file)
    {
        foreach (var s in Shipped(file))
        {
            // Time: about one right answer a second; Limit: its bonus time allows about two per second
            // of the base limit; Master: the per-question limit is 0.8 s from the 60th answer on.
            int most = s.mission_type switch
            {
                Mode.Time => s.given_time,
                Mode.Limit => 2 * s.given_time,
                Mode.Master => 60,
                _ => AllGameMission.ARACADE_QUESTIONS,
            };
            // Both ends are included. A Limit stage of 25 s may ask for 10 to 50 answers, and a
            // Time stage of 45 s for 10 to 45.
            Assert.InRange(s.TargetScore, 10, most);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Within_a_mode_no_later_shipped_stage_is_easier_than_an_earlier_one(string file)
    {
        var stages = Shipped(file);
        // Compares every pair and not just neighbours, because stages of different modes are mixed
        // and two of the same mode may lie far apart.
        for (int a = 0; a < stages.Length; a++)
        for (int b = a + 1; b < stages.Length; b++)
        {
            var (early, late) = (stages[a], stages[b]);
            if (early.mission_type != late.mission_type) continue;
            // Only Time and Limit stages play against their given time.
            bool timed = early.mission_type is Mode.Time or Mode.Limit;
            // Untimed modes get 0 on both sides, which makes the time comparison neutral and
            // leaves the target to decide.
            int earlyTime = timed ? early.given_time : 0, lateTime = timed ? late.given_time : 0;
            // Easier means no harder in either respect and better in at least one. After 20 right
            // in 30 s, 20 in 40 s is easier; 15 in 20 s is not, because the time shrank too. Two
            // equal stages pass.
            bool easier = late.TargetScore <= early.TargetScore && lateTime >= earlyTime
                && (late.TargetScore < early.TargetScore || lateTime > earlyTime);
            Assert.False(easier,
                $"{file}: stage {b + 1} ({late.TargetScore} right in {lateTime} s) is easier than stage {a + 1} ({early.TargetScore} in {earlyTime} s)");
        }
    }
}
