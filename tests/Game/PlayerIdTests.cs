/*
 * Checks the player's id from its making to its use: the form and uniqueness of what NewId
 * returns, that a stored id survives restarts, and that the board's upload parser accepts new ones
 * unchanged. Ids are either made directly from a fixed time or read from GameData after a GameHost
 * has launched.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Numbra.Board;

namespace Numbra.Tests.Game;

/// <summary>The player's id: made at the first start from its time, unique, and kept for good.</summary>
public sealed class PlayerIdTests
{
    private static readonly DateTime OneSecond = new(2026, 3, 9, 14, 5, 7, 250, DateTimeKind.Utc);

    /// <summary>
    /// With the time held fixed, the ids can differ only in their six-character ending.
    /// </summary>
    [Fact]
    public void Ids_made_in_the_same_second_keep_the_time_form_and_all_differ()
    {
        var ids = Enumerable.Range(0, 2000).Select(_ => NorvaLib.GameData.NewId(OneSecond)).ToList();

        Assert.All(ids, id => Assert.Matches(new Regex("^2026_03_09_14_05_07_[a-z0-9]{6}$"), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Two_players_starting_one_after_the_other_get_different_ids()
    {
        string first, second;
        // GameData is reached through a static accessor, so each id is read while its own host is
        // still alive.
        using (var a = new GameHost()) { a.Launch(); first = NorvaLib.GameData.GetInstance().GetUserId(); }
        using (var b = new GameHost()) { b.Launch(); second = NorvaLib.GameData.GetInstance().GetUserId(); }

        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// The old id has no random ending. Each run disposes its host before the next starts on the
    /// same folder, so the second run reads what the first left behind.
    /// </summary>
    [Fact]
    public void An_id_made_by_an_earlier_version_is_never_changed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-id-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            const string old = "2020_01_02_03_04_05";
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{"user_id":"{{old}}"}""");
            for (int run = 0; run < 2; run++)
            {
                using var g = new GameHost(dir);
                g.Launch();
                Assert.Equal(old, NorvaLib.GameData.GetInstance().GetUserId());
            }
            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
            Assert.Equal(old, (string)prefs["user_id"]!);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task The_leaderboard_server_takes_a_new_id_as_it_is()
    {
        string db = Path.Combine(Path.GetTempPath(), "numbra-id-board-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            await using var store = new SqliteBoardStore(db);
            var protocol = new BoardProtocol(store, new BoardLimits());
            foreach (var id in Enumerable.Range(0, 50).Select(_ => NorvaLib.GameData.NewId(OneSecond)))
            {
                var body = Encoding.ASCII.GetBytes($"id={id}&mode_id=2&score=12&play_time=30&platform=desktop");
                var upload = protocol.ParseUpload(BoardProtocol.FormMediaType, body, out var reason);
                Assert.True(upload is not null, reason);
                Assert.Equal(id, upload.Id);
            }
        }
        finally
        {
            // The store is already disposed here, as it belongs to the try block. The wildcard
            // also removes files SQLite may keep beside the database under the same name.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(db) + "*")) File.Delete(f);
        }
    }
}
