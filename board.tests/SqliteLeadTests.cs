using Microsoft.Data.Sqlite;

namespace Numbra.Board.Tests;

/// <summary>
/// A SQLite board keeps only its best rows ranked: whatever the uploads, its rows are those of a
/// board that ranked every player, also read afresh from the file; files of the layout that ranked
/// every player are read in their order, and a board read with more rows than its file was kept
/// for shows the rows below as well.
/// </summary>
public sealed class SqliteLeadTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("numbra-sqlite-lead-");

    private string DatabasePath => Path.Combine(_dir.FullName, "board.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Delete(recursive: true);
    }

    private static Upload Upload(int mode, string id, int score) => new(new BoardKey(mode, BoardRules.HasDays(mode) ? "2026-12-25" : ""), id, score, 100, "LinuxPlayer");

    /// <summary>A board that ranks every upload's player, one by one: better replaces, equal keeps the earlier, the daily board keeps the first.</summary>
    private static List<(string, int)> Ranked(int mode, IEnumerable<(string Id, int Score)> uploads, int rows)
    {
        var best = new Dictionary<string, (int Score, int Order)>();
        int order = 0;
        foreach (var (id, score) in uploads)
        {
            order++;
            if (best.TryGetValue(id, out var b) && (BoardRules.FirstCounts(mode) || (BoardRules.LowerIsBetter(mode) ? score >= b.Score : score <= b.Score))) continue;
            best[id] = (score, order);
        }
        return best.OrderBy(kv => BoardRules.LowerIsBetter(mode) ? kv.Value.Score : -kv.Value.Score).ThenBy(kv => kv.Value.Order)
            .Take(rows).Select(kv => (kv.Key, kv.Value.Score)).ToList();
    }

    private static async Task<List<(string, int)>> Top(SqliteBoardStore store, int mode) =>
        (await store.TopAsync(Upload(mode, "", 0).Board)).Select(r => (r.Id, r.Score)).ToList();

    [Theory]
    [InlineData(2)] // higher is better
    [InlineData(1)] // lower is better
    [InlineData(6)] // the daily board: the first counts
    public async Task Its_rows_follow_every_upload_as_if_every_player_were_ranked(int mode)
    {
        // Few scores among many players: ties at the lead's edge, players moving up inside it and
        // from below it, the last let go again and again.
        var random = new Random(mode);
        var uploads = Enumerable.Range(0, 600).Select(_ => ("p" + random.Next(40), random.Next(12))).ToList();
        List<(string, int)> expected;
        await using (var store = new SqliteBoardStore(DatabasePath, rows: 5, keepUploads: true))
        {
            // Each slice at once, so batches hold several uploads, some of one player; sent together,
            // a slice is stored in an order of the store's, which its log of uploads tells.
            for (int i = 0; i < uploads.Count; i += 20)
                await Task.WhenAll(uploads.Skip(i).Take(20).Select(u => store.SubmitAsync(Upload(mode, u.Item1, u.Item2))));
            expected = Ranked(mode, StoredOrder(mode), 5);
            Assert.Equal(expected, await Top(store, mode));
        }
        // Read afresh from the file, not from the store's copy.
        await using (var reopened = new SqliteBoardStore(DatabasePath, rows: 5))
            Assert.Equal(expected, await Top(reopened, mode));
        Assert.Equal(5, Scalar("SELECT count(*) FROM best WHERE in_lead = 1"));
    }

    [Fact]
    public async Task Uploads_one_by_one_keep_the_rows_of_a_board_that_ranked_every_player()
    {
        var random = new Random(7);
        var uploads = Enumerable.Range(0, 300).Select(_ => ("p" + random.Next(25), random.Next(10))).ToList();
        await using var store = new SqliteBoardStore(DatabasePath, rows: 4);
        for (int i = 0; i < uploads.Count; i++)
        {
            await store.SubmitAsync(Upload(2, uploads[i].Item1, uploads[i].Item2));
            Assert.Equal(Ranked(2, uploads.Take(i + 1), 4), await Top(store, 2));
        }
    }

    [Fact]
    public async Task A_file_that_ranked_every_player_is_read_in_its_order_and_wider_or_narrower_stores_after_it_stay_right()
    {
        // As that layout wrote Limit (higher is better): p2 and p3 tie at 20, p2 uploaded first.
        using (var c = Connection())
        {
            Execute(c, """
                PRAGMA journal_mode = WAL;
                CREATE TABLE best (mode_id INTEGER NOT NULL, day TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL,
                    order_key INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY (mode_id, day, player)) WITHOUT ROWID;
                CREATE INDEX best_order ON best (mode_id, day, order_key, seq);
                CREATE TABLE upload (seq INTEGER PRIMARY KEY, mode_id INTEGER NOT NULL, day TEXT NOT NULL, player TEXT NOT NULL,
                    score INTEGER NOT NULL, play_time INTEGER NOT NULL, platform TEXT NOT NULL, at TEXT NOT NULL);
                """);
            foreach (var (id, score, seq) in new[] { ("p1", 10, 1), ("p3", 20, 3), ("p2", 20, 2), ("p4", 5, 4) })
                Execute(c, $"INSERT INTO best VALUES (3, '', '{id}', {score}, {BoardRules.OrderKey(3, score)}, {seq})");
        }

        await using (var store = new SqliteBoardStore(DatabasePath, rows: 3))
        {
            Assert.Equal(new[] { ("p2", 20), ("p3", 20), ("p1", 10) }, await Top(store, 3));
            // A worse upload changes nothing; a better one moves its player up; a new player on top pushes the last out.
            await store.SubmitAsync(Upload(3, "p2", 15));
            await store.SubmitAsync(Upload(3, "p1", 30));
            await store.SubmitAsync(Upload(3, "p5", 40));
            Assert.Equal(new[] { ("p5", 40), ("p1", 30), ("p2", 20) }, await Top(store, 3));
        }
        // The whole-board index is gone, so uploads below the lead no longer write it.
        Assert.Equal(0, Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'best_order'"));
        Assert.Equal(3, Scalar("SELECT count(*) FROM best WHERE in_lead = 1"));

        // More rows than the file's leads were kept for: the rows below them are ranked in.
        await using (var wider = new SqliteBoardStore(DatabasePath, rows: 10))
        {
            Assert.Equal(new[] { ("p5", 40), ("p1", 30), ("p2", 20), ("p3", 20), ("p4", 5) }, await Top(wider, 3));
            await wider.SubmitAsync(Upload(3, "p4", 25));
        }
        // Two rows, then ten again: all six.
        await using (var narrow = new SqliteBoardStore(DatabasePath, rows: 2))
        {
            await narrow.SubmitAsync(Upload(3, "p6", 1));
            Assert.Equal(new[] { ("p5", 40), ("p1", 30) }, await Top(narrow, 3));
        }
        await using (var again = new SqliteBoardStore(DatabasePath, rows: 10))
            Assert.Equal(new[] { ("p5", 40), ("p1", 30), ("p4", 25), ("p2", 20), ("p3", 20), ("p6", 1) }, await Top(again, 3));

        // A server of the earlier layout writes meanwhile: it makes its index again and flags nothing.
        using (var c = Connection())
            Execute(c, $"""
                CREATE INDEX IF NOT EXISTS best_order ON best (mode_id, day, order_key, seq);
                INSERT INTO best (mode_id, day, player, score, order_key, seq) VALUES (3, '', 'p7', 50, {BoardRules.OrderKey(3, 50)}, 100);
                """);
        await using (var after = new SqliteBoardStore(DatabasePath, rows: 3))
            Assert.Equal(new[] { ("p7", 50), ("p5", 40), ("p1", 30) }, await Top(after, 3));
    }

    /// <summary>The uploads in the order the store took them (each stored upload is logged with its sequence).</summary>
    private List<(string, int)> StoredOrder(int mode)
    {
        using var c = Connection();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT player, score FROM upload WHERE mode_id = $mode ORDER BY seq";
        cmd.Parameters.AddWithValue("$mode", mode);
        var list = new List<(string, int)>();
        using var q = cmd.ExecuteReader();
        while (q.Read()) list.Add((q.GetString(0), q.GetInt32(1)));
        return list;
    }

    private SqliteConnection Connection()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var c = Connection();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }
}
