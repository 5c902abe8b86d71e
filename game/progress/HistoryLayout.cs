using Microsoft.Data.Sqlite;

/// <summary>
/// The tables of history.db and how they changed. Layout n is the first n steps; the file keeps
/// its layout number in PRAGMA user_version. A file of a known layout is brought forward to the
/// newest; any other (a newer game's, or tables someone else made) is left as it is.
/// </summary>
public static class HistoryLayout
{
    private static readonly string[] Steps =
    {
        // 1: the first layout, which kept no number (user_version 0).
        """
        CREATE TABLE IF NOT EXISTS answers(
            id INTEGER PRIMARY KEY, time_utc TEXT NOT NULL, mode TEXT NOT NULL, stage INTEGER NOT NULL,
            a INTEGER NOT NULL, op TEXT NOT NULL, b INTEGER NOT NULL, answer INTEGER NOT NULL,
            typed INTEGER NOT NULL, correct INTEGER NOT NULL, think_ms INTEGER NOT NULL, type_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS levels(
            id INTEGER PRIMARY KEY, time_utc TEXT NOT NULL, mode TEXT NOT NULL, stage INTEGER NOT NULL,
            right INTEGER NOT NULL, wrong INTEGER NOT NULL, result INTEGER NOT NULL, age INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS daily(
            day TEXT PRIMARY KEY, score INTEGER NOT NULL, time_utc TEXT NOT NULL);
        """,
        // 2: levels the player left before their end.
        "ALTER TABLE levels ADD COLUMN left_early INTEGER NOT NULL DEFAULT 0;",
        // 3: the drill preset an answer and a level were played under ('' outside a drill).
        """
        ALTER TABLE answers ADD COLUMN preset TEXT NOT NULL DEFAULT '';
        ALTER TABLE levels ADD COLUMN preset TEXT NOT NULL DEFAULT '';
        """,
    };

    private static readonly string[] Tables = { "answers", "levels", "daily" };

    public static int Current => Steps.Length;

    /// <summary>The columns of each layout, read back from a scratch database built by its steps.</summary>
    private static readonly Lazy<string[]> Shapes = new(() =>
    {
        using var scratch = new SqliteConnection("Data Source=:memory:");
        scratch.Open();
        var shapes = new string[Steps.Length + 1];
        shapes[0] = Shape(scratch);
        for (int n = 1; n <= Steps.Length; n++)
        {
            Exec(scratch, Steps[n - 1]);
            shapes[n] = Shape(scratch);
        }
        return shapes;
    });

    /// <summary>
    /// Brings the file's tables to the newest layout in one transaction. Returns null when done,
    /// else why the file is of no layout this game knows (nothing is changed then).
    /// </summary>
    public static string? Upgrade(SqliteConnection db)
    {
        using var tx = db.BeginTransaction(deferred: false);
        long version = Scalar(db, tx, "PRAGMA user_version;");
        string shape = Shape(db, tx);
        int layout;
        if (version == 0) layout = shape == Shapes.Value[0] ? 0 : 1;
        else if (version > Current) return $"its layout {version} is newer than this game's {Current}";
        else layout = (int)version;
        if (layout > 0 && shape != Shapes.Value[layout])
            return version == 0 ? "its tables are not of any layout this game knows" : $"its tables do not match layout {version}";
        if (layout == Current && version == Current) return null;
        for (int n = layout; n < Current; n++) Exec(db, Steps[n], tx);
        Exec(db, $"PRAGMA user_version = {Current};", tx);
        tx.Commit();
        return null;
    }

    private static string Shape(SqliteConnection db, SqliteTransaction? tx = null)
    {
        var parts = new List<string>();
        foreach (var table in Tables)
        {
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = $"SELECT name, type, \"notnull\", pk FROM pragma_table_info('{table}');";
            using var r = cmd.ExecuteReader();
            var columns = new List<string>();
            while (r.Read()) columns.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetInt64(2)} {r.GetInt64(3)}");
            parts.Add(table + "(" + string.Join(", ", columns) + ")");
        }
        return string.Join("; ", parts);
    }

    private static long Scalar(SqliteConnection db, SqliteTransaction tx, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
