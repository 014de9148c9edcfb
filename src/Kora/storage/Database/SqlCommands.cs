/*
 * Extension methods that shorten work with SQLite: Command builds a parameterised statement, and
 * Execute, Scalar and ReadAll run it and dispose it. Values pass through ToDbValue on the way in,
 * and Text, Int and Flag turn columns back, replacing NULL with a plain default. The connection
 * stays open and belongs to the caller.
 */
using Microsoft.Data.Sqlite;

namespace Kora_Storage
{
    /// <summary>Small helpers to run one statement with named parameters on an open connection.</summary>
    internal static class SqlCommands
    {
        /// <summary>
        /// The caller owns the returned command and must dispose it.
        /// </summary>
        public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            // Values are bound, not pasted into the SQL; each name must match its placeholder.
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, ToDbValue(value));
            return command;
        }

        /// <summary>
        /// Returns the number of rows changed, so 0 from an update means that no row matched.
        /// </summary>
        public static int Execute(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
        {
            using var command = connection.Command(sql, parameters);
            return command.ExecuteNonQuery();
        }

        public static object? Scalar(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
        {
            using var command = connection.Command(sql, parameters);
            var value = command.ExecuteScalar();
            // A missing row and a stored NULL both come back as null.
            return value is DBNull ? null : value;
        }

        /// <summary>Every row of a query, mapped; the reader is closed before the list is returned.</summary>
        public static List<T> ReadAll<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> map,
            params (string Name, object? Value)[] parameters)
        {
            // Rows are mapped while the reader is open, so map must not keep the reader for later.
            var rows = new List<T>();
            using var command = connection.Command(sql, parameters);
            using var reader = command.ExecuteReader();
            while (reader.Read()) rows.Add(map(reader));
            return rows;
        }

        /// <summary>The id SQLite gave the last row inserted on this connection.</summary>
        public static int LastInsertRowId(this SqliteConnection connection) =>
            Convert.ToInt32(connection.Scalar("SELECT last_insert_rowid();"));

        // Booleans are stored as 0/1 and enums as their integers.
        private static object ToDbValue(object? value) => value switch
        {
            null => DBNull.Value,
            bool b => b ? 1 : 0,
            Enum e => Convert.ToInt32(e),
            _ => value,
        };

        public static string Text(this SqliteDataReader reader, string column)
        {
            // An unknown column name throws; only a NULL value becomes the empty text.
            var i = reader.GetOrdinal(column);
            return reader.IsDBNull(i) ? "" : reader.GetValue(i).ToString() ?? "";
        }

        public static int Int(this SqliteDataReader reader, string column)
        {
            // NULL reads as 0, so it cannot be told from a stored 0.
            var i = reader.GetOrdinal(column);
            return reader.IsDBNull(i) ? 0 : Convert.ToInt32(reader.GetValue(i));
        }

        /// <summary>Only exactly 1 reads as true.</summary>
        public static bool Flag(this SqliteDataReader reader, string column)
        {
            var i = reader.GetOrdinal(column);
            // SQLite integers arrive as long, so NULL, 2 and the text "1" all read as false.
            return !reader.IsDBNull(i) && reader.GetValue(i) is long v && v == 1;
        }
    }
}
