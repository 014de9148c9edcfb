using Kora.Engine.Platform;
using Kora_Utils;
using Microsoft.Data.Sqlite;

namespace Kora_Storage
{
    /// <summary>
    /// Owns the on-device SQLite database. Every operation opens its own connection and closes it
    /// (with its reader) before returning, also when a statement fails; no transactions are used.
    /// Works as a scene component (the data directory of the platform) or on its own, given a directory.
    /// </summary>
    public partial class DatabaseManager : Singleton<DatabaseManager>
    {
        /// <summary>Default players and initial items; set on the object in the start scene.</summary>
        public DefaultUser_SO defaultUserInfo = new();
        public string dbName = "database.db";
        public string dbVersion = "0.1";

        private readonly string? dataDirectory;
        private TokenProtector? tokenProtector;

        /// <summary>For the scene: the file lives in the platform's data directory.</summary>
        public DatabaseManager() { }

        /// <summary>For use without a world: the file lives in <paramref name="dataDirectory"/>.</summary>
        public DatabaseManager(string dataDirectory, DefaultUser_SO? defaultUserInfo = null, TokenProtector? tokenProtector = null)
        {
            this.dataDirectory = dataDirectory;
            if (defaultUserInfo != null) this.defaultUserInfo = defaultUserInfo;
            this.tokenProtector = tokenProtector;
        }

        protected override void Awake()
        {
            base.Awake();
            if (IsRegisteredInstance) loaded = true;
        }

        public string DatabasePath => Path.Combine(dataDirectory ?? Platform.Current.DataDirectory, dbName);

        /// <summary>Encrypts the session token at rest; the key file lives outside the data directory.</summary>
        public TokenProtector TokenProtector
        {
            get => tokenProtector ??= TokenProtector.ForCurrentUser();
            set => tokenProtector = value;
        }

        // The bundled SQLite turns foreign-key enforcement on by default; the schema's keys are declared
        // only, and deletes name their tables in an order that enforcement would refuse.
        private string ConnectionString => new SqliteConnectionStringBuilder { DataSource = DatabasePath, ForeignKeys = false }.ToString();

        private SqliteConnection Open()
        {
            var connection = new SqliteConnection(ConnectionString);
            try
            {
                connection.Open();
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            return connection;
        }

        /// <summary>Drops pooled handles on this file, so a renamed or replaced file is not written through an old one.</summary>
        private void ReleasePooledConnections()
        {
            using var connection = new SqliteConnection(ConnectionString);
            SqliteConnection.ClearPool(connection);
        }

        private static string MinDate => Utils.GetDateMinValueAsString();
    }
}
