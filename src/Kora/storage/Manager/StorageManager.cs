using System.Data.Common;
using Kora.Engine.Events;
using Kora.Engine.Platform;
using Kora_Server;
using Kora_Utils;

namespace Kora_Storage
{
    /// <summary>
    /// The storage facade every screen uses. Each change goes to the local database first; on a linked
    /// device it is then sent to the web service and the row's pending mark follows the outcome.
    /// Server calls run as routines on this object, so they finish after the screen that caused them has gone.
    /// </summary>
    public partial class StorageManager : Singleton<StorageManager>
    {
        /// <summary>Raised after the selected player's stored data, or which player is selected, has changed.</summary>
        public readonly GameEvent eventOnUserDataChangedAtBBDD = new();

        public DatabaseManager databaseManager = null!;

        protected override void Awake()
        {
            if (!Register()) return;
            World.DontDestroyOnLoad(GameObject);
            Init();
        }

        /// <summary>Opens (or creates) the database and sets how the device is linked from what it holds.</summary>
        public void Init()
        {
            databaseManager = GetComponent<DatabaseManager>() ?? GameObject.AddComponent<DatabaseManager>();
            Guarded(nameof(Init), () =>
            {
                databaseManager.CreateDatabase();
                var app = AppManager.Instance;
                if (app != null)
                {
                    if (IsAnyUserLogged(out _)) app.ConnectionType = AppConnectionType.REGISTERED_WITH_PARENTS;
                    if (IsAnyStudentConnected()) app.ConnectionType = AppConnectionType.CONNECTED_TO_SCHOOL;
                }
            });
            // Raised even when the database could not be opened: every later operation then logs its own
            // error, and the start screen is not held forever.
            loaded = true;
            Log.Info("StorageManager Inicializado!");
        }

        /// <summary>The device is linked to an account on the web service (school or parents).</summary>
        private static bool IsLinked()
        {
            var type = AppManager.Instance?.ConnectionType ?? AppConnectionType.NO_CONNECTION;
            return type == AppConnectionType.CONNECTED_TO_SCHOOL || type == AppConnectionType.REGISTERED_WITH_PARENTS;
        }

        private static bool IsOnline() => ServerManager.Instance?.IsOnline() ?? false;

        private static DateTime Now() => Utils.GetCurrentDate();

        private void RaiseUserDataChanged() => eventOnUserDataChangedAtBBDD.Invoke();

        // A database failure ends the one operation that met it; the game goes on and nothing is sent for it.
        private static bool Guarded(string operation, Action body)
        {
            try
            {
                body();
                return true;
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                LogStorageFailure(operation, e);
                return false;
            }
        }

        private static T Guarded<T>(string operation, Func<T> body, T fallback)
        {
            try
            {
                return body();
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                LogStorageFailure(operation, e);
                return fallback;
            }
        }

        private static bool IsStorageFailure(Exception e) => e is DbException or IOException or UnauthorizedAccessException;

        private static void LogStorageFailure(string operation, Exception e) =>
            Log.Error("[StorageManager] ERROR: Fallo de la base de datos en " + operation + ": " + e.Message);
    }
}
