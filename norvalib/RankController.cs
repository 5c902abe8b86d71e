using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// A leaderboard panel: <see cref="rank_contain"/> holds one child per row shown. Each time the
/// panel is shown the rows are hidden and filled again.
/// </summary>
public class RankController : Component
{
    public Node rank_contain = null!;

    /// <summary>The base slide starts this far up.</summary>
    public const float BaseSlideFromY = 17165;

    protected override void OnEnable()
    {
        rank_contain.SetActive(false);
        UpdateRank();
    }

    public virtual void OnClickClose() { }

    /// <summary>Fills each row's "contain" texts from the library's board text and slides the rows in.</summary>
    public virtual void UpdateRank()
    {
        var board = Helper.ParseJson(GameData.rank_info);
        if (board is null) return;
        var own = GameData.GetInstance().GetUserId();
        for (int i = 0; i < rank_contain.ChildCount; i++)
        {
            var contain = rank_contain.GetChild(i).Find("contain");
            if (contain is null || contain.ChildCount < 2) continue;
            var num = contain.GetChild(0).GetComponent<Text>();
            var value = contain.GetChild(1).GetComponent<Text>();
            var row = RowAt(board, i);
            var color = RowId(row) == own ? new Numbra.Engine.Color(1, 0, 0, 1) : Numbra.Engine.Color.white;
            if (value is not null)
            {
                value.text = RowScore(row).ToString(CultureInfo.InvariantCulture);
                value.fontSize = 60;
                value.color = color;
            }
            if (num is not null)
            {
                num.text = "No." + (i + 1).ToString(CultureInfo.InvariantCulture);
                num.fontSize = 60;
                num.color = color;
            }
        }
        rank_contain.AnchoredY = BaseSlideFromY;
        rank_contain.SetActive(true);
        rank_contain.DOAnchorPosY(0, 2.0f).SetDelay(1.0f);
    }

    // Reading rows ------------------------------------------------------------------

    /// <summary>Row <paramref name="i"/> of the board, or null past its end.</summary>
    public static JsonNode? RowAt(JsonNode? board, int i) =>
        board is JsonArray rows && i >= 0 && i < rows.Count ? rows[i] : null;

    public static int RowCount(JsonNode? board) => board is JsonArray rows ? rows.Count : 0;

    /// <summary>A row's "score" as an integer (a number or a string of digits); 0 when absent or unreadable.</summary>
    public static int RowScore(JsonNode? row)
    {
        if (row is not JsonObject o || o["score"] is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<int>(out var n)) return n;
                if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (int)Math.Clamp(Math.Floor(d), int.MinValue, int.MaxValue);
                return 0;
            case JsonValueKind.String:
                var s = v.GetValue<string>().Trim();
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)) return p;
                return 0;
            default:
                return 0;
        }
    }

    /// <summary>A row's "id" as text, or null.</summary>
    public static string? RowId(JsonNode? row)
    {
        if (row is not JsonObject o || o["id"] is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        };
    }
}
