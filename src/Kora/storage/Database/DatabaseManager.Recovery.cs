using Kora.Engine.Platform;
using Kora_Utils;
using Microsoft.Data.Sqlite;

namespace Kora_Storage
{
    public partial class DatabaseManager
    {
        private static readonly string[] SidecarSuffixes = { "-journal", "-wal", "-shm" };

        /// <summary>True when the file opens as SQLite and passes the integrity check.</summary>
        private bool IsUsable()
        {
            try
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                using var command = connection.Command("PRAGMA integrity_check;");
                using var reader = command.ExecuteReader();
                return reader.Read() && reader.GetString(0) == "ok" && !reader.Read();
            }
            catch (SqliteException)
            {
                return false;
            }
        }

        /// <summary>True when every table and view of the schema is in the file.</summary>
        private bool HasWholeSchema()
        {
            var expected = DatabaseSchema.TableStatements(dbVersion).Concat(DatabaseSchema.ViewStatements)
                .Select(SchemaObjectName).Where(n => n.Length > 0).ToHashSet(StringComparer.OrdinalIgnoreCase);
            try
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                using var command = connection.Command("SELECT name FROM sqlite_master WHERE type IN ('table', 'view');");
                using var reader = command.ExecuteReader();
                var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                while (reader.Read()) present.Add(reader.GetString(0));
                return expected.IsSubsetOf(present);
            }
            catch (SqliteException)
            {
                return false;
            }
        }

        private static string SchemaObjectName(string createStatement)
        {
            var m = System.Text.RegularExpressions.Regex.Match(createStatement,
                @"CREATE\s+(?:TABLE|VIEW)\s+(?:IF\s+NOT\s+EXISTS\s+)?['""`\[]?(\w+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
            return m.Success ? m.Groups[1].Value : "";
        }

        /// <summary>
        /// Renames the broken file (and its journal, which must not be replayed into the new file) with the
        /// date, so the child can play at once and the old data is kept for whoever wants to look at it.
        /// </summary>
        private void SetAsideBrokenFile()
        {
            ReleasePooledConnections();
            var stamp = Utils.GetCurrentDate().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var kept = DatabasePath + "." + stamp + ".broken";
            for (var n = 2; File.Exists(kept); n++) kept = DatabasePath + "." + stamp + "-" + n + ".broken";
            File.Move(DatabasePath, kept);
            foreach (var suffix in SidecarSuffixes)
            {
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, kept + suffix);
            }
            Log.Error("[DatabaseManager] ERROR: La base de datos no se podia abrir o estaba danada. Se ha guardado como " + kept + " y se ha creado una nueva.");
        }
    }
}
