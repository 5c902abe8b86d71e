/*
 * Feeds JSON text from outside to SafeJson and checks that the resulting tree can be read without
 * an exception. SafeJson.Parse turns text or UTF-8 bytes into a node, or null when it finds no
 * usable tree. RankController then picks rows, scores and ids out of that node, so the tests run
 * the parser and its reader as one path.
 */
using System.Text;
using System.Text.Json.Nodes;
using NorvaLib;
using Numbra.Engine.Json;

namespace Numbra.Tests.Engine;

/// <summary>JSON from outside never throws, and reads the way a player's board or file means it.</summary>
public sealed class SafeJsonTests
{
    /// <summary>
    /// The flag says whether Parse must return a node. Valid JSON null still has false, because
    /// System.Text.Json represents it as a null node.
    /// </summary>
    public static TheoryData<string, string, bool> Hostile => new()
    {
        { "repeated member", """[{"score":40,"score":41,"id":"a"}]""", true },
        { "repeated member inside a repeated member", """{"a":{"b":1,"b":2},"a":{"c":[1,1]}}""", true },
        { "wrong types", """[{"score":{"x":1},"id":[1]},{"score":true,"id":null},7,"row",null]""", true },
        { "huge numbers", """[{"score":1e400},{"score":-1e400},{"score":123456789012345678901234567890},{"score":"99999999999"}]""", true },
        { "top level string", "\"[]\"", true },
        { "top level number", "42", true },
        { "top level null", "null", false },
        { "deep nesting", new string('[', 10000) + new string(']', 10000), false },
        { "deep objects", string.Concat(Enumerable.Repeat("{\"a\":", 3000)) + "1" + new string('}', 3000), false },
        { "broken", """[{"score":4""", false },
        { "lone surrogate", """[{"id":"\uD800","score":1}]""", false },
        { "empty", "", false },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Any_body_parses_to_a_tree_that_can_be_read_without_exceptions(string what, string body, bool isJson)
    {
        var node = SafeJson.Parse(body);
        // The pattern test binds tighter than ==, so this compares isJson with (node is not null).
        Assert.True(isJson == node is not null, what);
        // Text and bytes must give the same tree. When both are refused, null equals null and the
        // check holds.
        Assert.Equal(node?.ToJsonString(), SafeJson.Parse(Encoding.UTF8.GetBytes(body))?.ToJsonString());

        // Everything a board reader does with rows.
        int rows = RankController.RowCount(node);
        // Runs from -1 to rows inclusive, one index outside the range at either end, so RowAt must
        // cope with both and its result must still be readable.
        for (int i = -1; i <= rows; i++)
        {
            var row = RankController.RowAt(node, i);
            _ = RankController.RowScore(row);
            _ = RankController.RowId(row);
        }
        Walk(node);
    }

    /// <summary>
    /// Visits nested values as well as rows. A parsed JsonObject can build its members on first
    /// access, so a repeated name could fail after Parse has returned.
    /// </summary>
    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) Walk(v);
                break;
            case JsonArray a:
                foreach (var v in a) Walk(v);
                break;
        }
        _ = node?.ToJsonString();
    }

    [Fact]
    public void A_repeated_member_keeps_its_last_value()
    {
        var row = SafeJson.Parse("""{"score":40,"id":"a","score":41}""");
        Assert.Equal(41, RankController.RowScore(row));
        Assert.Equal("a", RankController.RowId(row));
        // The later value 41 replaces 40, but score keeps its first position, ahead of id.
        Assert.Equal(["score", "id"], ((JsonObject)row!).Select(p => p.Key));
    }

    /// <summary>
    /// The fraction is cut, not rounded: 30.9 reads 30. Text must be plain digits, with outer
    /// spaces allowed, and 99999999999 is too big for an int, so it reads 0.
    /// </summary>
    public static TheoryData<string, int> Scores => new()
    {
        { """{"score":30}""", 30 },
        { """{"score":"30"}""", 30 },
        { """{"score":" 30 "}""", 30 },
        { """{"score":30.9}""", 30 },
        { """{"score":1e400}""", 0 },
        { """{"score":"1e3"}""", 0 },
        { """{"score":"99999999999"}""", 0 },
        { """{"score":true}""", 0 },
        { """{"id":"a"}""", 0 },
        { """[30]""", 0 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_row_score_is_an_integer_or_a_string_of_digits_and_anything_else_reads_0(string row, int score) =>
        Assert.Equal(score, RankController.RowScore(SafeJson.Parse(row)));

    /// <summary>
    /// The first case is a JSON string whose content happens to be [], not an array. Both it and
    /// the real array give null.
    /// </summary>
    [Theory]
    [InlineData("\"[]\"", true)]
    [InlineData("[]", true)]
    [InlineData("{}", false)]
    public void ParseObject_gives_an_object_only(string text, bool isNull) =>
        Assert.Equal(isNull, SafeJson.ParseObject(text) is null);
}
