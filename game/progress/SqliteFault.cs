using Microsoft.Data.Sqlite;

/// <summary>
/// Tells a database file that is itself broken from one the machine cannot use just now. Only
/// the first is set aside: a full disk, a missing permission, a read-only folder or a lock say
/// nothing about the file, which must still be there, whole, at the next start.
/// </summary>
public static class SqliteFault
{
    private const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;

    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB;
}
