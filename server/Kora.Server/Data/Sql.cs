/*
 * Wraps the create, bind, run and dispose steps of a SQLite command for the stores. Values travel
 * as named parameters beside the SQL. None of the helpers sets a transaction, so code inside one
 * takes Command and assigns it.
 */
using Microsoft.Data.Sqlite;

namespace Kora.Server.Data;

/// <summary>Small helpers for parameterised statements; no value is ever pasted into SQL text.</summary>
internal static class Sql
{
    /// <summary>
    /// The caller owns the command and must dispose it.
    /// </summary>
    public static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A null must become DBNull, because the provider treats a null value as a parameter that
        // was not set.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Execute(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means either no row or a NULL column.
    /// </summary>
    public static object? Scalar(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Reads all rows before returning, so the list outlives the connection.
    /// </summary>
    public static List<T> Query<T>(SqliteConnection c, string sql, Func<SqliteDataReader, T> map, params (string, object?)[] args)
    {
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(map(r));
        return list;
    }

    /// <summary>
    /// UTC in a fixed-width format, so sorting the text sorts by time.
    /// </summary>
    public static string Now(TimeProvider clock) => clock.GetUtcNow().ToString("O");

    public static bool IsUniqueViolation(SqliteException e) => e.SqliteErrorCode == 19; // SQLITE_CONSTRAINT
}
