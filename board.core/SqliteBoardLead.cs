using Microsoft.Data.Sqlite;

namespace Numbra.Board;

/// <summary>
/// Which rows of a board are its lead: the best rows, flagged <c>in_lead</c> and indexed alone, so
/// an upload that betters a player below them rewrites only the player's row, not an index of the
/// whole board. Nothing reads past a board's rows. A board's lead is always exactly its best rows
/// down to its size: a row enters it only above its last, and only the last is ever let go.
/// The writer's thread alone uses it.
/// </summary>
internal sealed class SqliteBoardLead : IDisposable
{
    // Added to a file of the layout that indexed every row, before the lead's own index is made.
    private const string AddFlag = "ALTER TABLE best ADD COLUMN in_lead INTEGER NOT NULL DEFAULT 0";

    private const string Layout = """
        CREATE INDEX IF NOT EXISTS best_lead ON best (mode_id, day, order_key, seq) WHERE in_lead = 1;
        CREATE TABLE IF NOT EXISTS lead_depth (rows INTEGER NOT NULL);
        """;

    // Every board's best rows flagged again, down to $rows.
    private const string Rank = """
        UPDATE best SET in_lead = 0 WHERE in_lead = 1;
        WITH ranked AS (
            SELECT mode_id, day, player, row_number() OVER (PARTITION BY mode_id, day ORDER BY order_key, seq) AS place FROM best)
        UPDATE best SET in_lead = 1 FROM ranked
            WHERE ranked.place <= $rows AND best.mode_id = ranked.mode_id AND best.day = ranked.day AND best.player = ranked.player;
        DELETE FROM lead_depth;
        INSERT INTO lead_depth (rows) VALUES ($rows);
        """;

    private const string Size = "SELECT count(*) FROM best WHERE mode_id = $mode AND day = $day AND in_lead = 1";

    private const string Last = """
        SELECT order_key, player FROM best WHERE mode_id = $mode AND day = $day AND in_lead = 1
        ORDER BY order_key DESC, seq DESC LIMIT 1
        """;

    private const string InLead = "SELECT in_lead FROM best WHERE mode_id = $mode AND day = $day AND player = $player";

    private const string LetGo = "UPDATE best SET in_lead = 0 WHERE mode_id = $mode AND day = $day AND player = $player";

    private readonly int _rows;
    private readonly SqliteCommand _size, _last, _inLead, _letGo;
    private readonly Dictionary<BoardKey, Edge> _edges = new();

    /// <summary>Brings <paramref name="connection"/>'s file to the lead's layout, then ranks its boards if their leads are shallower than <paramref name="rows"/>.</summary>
    public SqliteBoardLead(SqliteConnection connection, int rows)
    {
        _rows = rows;
        Prepare(connection, rows);
        _size = SqliteBoardStore.Command(connection, Size, "$mode", "$day");
        _last = SqliteBoardStore.Command(connection, Last, "$mode", "$day");
        _inLead = SqliteBoardStore.Command(connection, InLead, "$mode", "$day", "$player");
        _letGo = SqliteBoardStore.Command(connection, LetGo, "$mode", "$day", "$player");
    }

    private static void Prepare(SqliteConnection connection, int rows)
    {
        using var tx = connection.BeginTransaction();
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        // A file whose every row was indexed in order (written by a server before the lead, or by
        // one since) is ranked again: such a server does not flag the rows it makes best.
        cmd.CommandText = "SELECT count(*) FROM pragma_table_info('best') WHERE name = 'in_lead'";
        bool flagged = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
        if (!flagged)
        {
            cmd.CommandText = AddFlag;
            cmd.ExecuteNonQuery();
        }
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'index' AND name = 'best_order'";
        bool indexedWhole = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
        cmd.CommandText = Layout + "DROP INDEX IF EXISTS best_order;";
        cmd.ExecuteNonQuery();
        cmd.CommandText = "SELECT rows FROM lead_depth";
        var depth = cmd.ExecuteScalar();
        cmd.CommandText = "SELECT EXISTS (SELECT 1 FROM best)";
        bool empty = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0;
        long known = depth is long d ? d : 0;
        if (!empty && (!flagged || indexedWhole || known < rows))
        {
            cmd.CommandText = Rank;
            cmd.Parameters.AddWithValue("$rows", rows);
            cmd.ExecuteNonQuery();
        }
        else if (depth is null || known != rows)
        {
            // Fewer rows than the leads hold: boards this store writes keep at least its rows, so
            // a wider store after it must rank them again.
            cmd.CommandText = "DELETE FROM lead_depth; INSERT INTO lead_depth (rows) VALUES ($rows);";
            cmd.Parameters.AddWithValue("$rows", rows);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Whether a new row of <paramref name="orderKey"/> would be in the lead of <paramref name="board"/>.</summary>
    public bool Takes(BoardKey board, long orderKey)
    {
        var edge = EdgeOf(board);
        return edge.Size < _rows || orderKey < edge.LastKey;
    }

    /// <summary>Whether the player's row is in the lead now, before an upload that <see cref="Takes"/> is written.</summary>
    public bool Holds(BoardKey board, string player)
    {
        Bind(_inLead, board).Parameters["$player"].Value = player;
        return _inLead.ExecuteScalar() is long flag && flag == 1;
    }

    /// <summary>
    /// After a row was written into the lead (<paramref name="held"/>: its player was in it already):
    /// the lead grows by it, or lets its last go when it is full.
    /// </summary>
    public void Entered(BoardKey board, string player, long orderKey, bool held)
    {
        var edge = EdgeOf(board);
        if (held)
        {
            // The player moved up: only the last can have changed.
            if (edge.LastPlayer == player) _edges[board] = Load(board);
            return;
        }
        if (edge.Size + 1 > _rows)
        {
            Bind(_letGo, board).Parameters["$player"].Value = edge.LastPlayer;
            _letGo.ExecuteNonQuery();
            _edges[board] = Load(board);
            return;
        }
        // A new row comes after every row of an equal key: it is the last unless a worse one is.
        _edges[board] = edge.Size == 0 || orderKey >= edge.LastKey
            ? new Edge(edge.Size + 1, orderKey, player)
            : edge with { Size = edge.Size + 1 };
    }

    /// <summary>Runs its statements in the writer's transaction.</summary>
    public void Join(SqliteTransaction tx)
    {
        foreach (var cmd in new[] { _size, _last, _inLead, _letGo }) cmd.Transaction = tx;
    }

    /// <summary>Forgets what it knows of the leads, after a batch was rolled back.</summary>
    public void Forget() => _edges.Clear();

    private Edge EdgeOf(BoardKey board)
    {
        if (!_edges.TryGetValue(board, out var edge)) _edges[board] = edge = Load(board);
        return edge;
    }

    private Edge Load(BoardKey board)
    {
        int size = Convert.ToInt32(Bind(_size, board).ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        using var q = Bind(_last, board).ExecuteReader();
        return q.Read() ? new Edge(size, q.GetInt64(0), q.GetString(1)) : new Edge(0, 0, "");
    }

    private static SqliteCommand Bind(SqliteCommand cmd, BoardKey board)
    {
        cmd.Parameters["$mode"].Value = board.ModeId;
        cmd.Parameters["$day"].Value = board.Day;
        return cmd;
    }

    public void Dispose()
    {
        foreach (var cmd in new[] { _size, _last, _inLead, _letGo }) cmd.Dispose();
    }

    /// <summary>A lead's size and its last row.</summary>
    private sealed record Edge(int Size, long LastKey, string LastPlayer);
}
