/*
 * Owns the path and connection string of the SQLite file. Constructing it creates the directory,
 * the file and the tables, so stores may query as soon as they hold it. They call Open for each
 * operation and dispose the connection themselves; pooling keeps that cheap.
 */
using Microsoft.Data.Sqlite;

namespace Kora.Server.Data;

/// <summary>The service's SQLite file: opens connections and creates the schema on first use.</summary>
public sealed class ServerDatabase
{
    private readonly string _connectionString;
    public string FilePath { get; }

    public ServerDatabase(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(dataDirectory, Hosting.DataDirectory.DatabaseFileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
        using var c = Open();
        // WAL lets readers go on while one connection writes. The mode is recorded in the file, so
        // setting it once here is enough.
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, Schema.Sql);
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // SQLite keeps this setting per connection, so it is repeated on each open; the cascades
        // and reference checks of the schema depend on it.
        Execute(c, "PRAGMA foreign_keys=ON;");
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Lets the file be deleted or copied after the service stops.</summary>
    public static void ReleaseFiles() => SqliteConnection.ClearAllPools();
}
