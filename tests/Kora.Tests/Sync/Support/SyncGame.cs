using System.Diagnostics;
using Kora.Engine.Core;
using Kora.Tests.Storage;
using Kora.Tests.Support;
using Kora_Server;
using Kora_Storage;
using Kora_Utils;
using Microsoft.Data.Sqlite;

namespace Kora.Tests.Sync.Support;

/// <summary>
/// The game side of synchronisation in a world stepped frame by frame: AppManager, a ServerManager
/// pointed at <c>baseUrl</c>, and a StorageManager whose DatabaseManager keeps a real SQLite file in the
/// test's data directory. Server requests are real HTTP on background threads; waits step frames,
/// bounded by wall-clock time.
/// </summary>
public sealed class SyncGame : IDisposable
{
    public TestGame Game { get; }
    public string KeyDirectory { get; }
    public AppManager App { get; }
    public ServerManager Server { get; }
    public StorageManager Storage { get; private set; } = null!;
    public DatabaseManager Db => Storage.databaseManager;
    public SynchroManager? Synchro { get; private set; }

    public SyncGame(string baseUrl, int timeOut = 5, bool waitForStatus = true, bool startStorage = true)
    {
        Game = new TestGame();
        KeyDirectory = Path.Combine(Game.DataDirectory, "..", Path.GetFileName(Game.DataDirectory) + "-keys");
        App = Game.World.CreateObject("AppManager").AddComponent<AppManager>();
        ServerManager.Configure(new ServerSettings { urlAPI = baseUrl, projectId = "kora-valencia", timeOut = timeOut });
        Server = Game.World.CreateObject("ServerManager").AddComponent<ServerManager>();
        if (waitForStatus) WaitFor(() => ServerManager.IsInitialized, "the status query");
        if (startStorage) StartStorage();
    }

    /// <summary>Builds the storage object as the start scene does: inactive, the database set up, then activated.</summary>
    public StorageManager StartStorage()
    {
        var go = Game.World.CreateObject("StorageManager");
        go.SetActive(false);
        go.AddComponent(new DatabaseManager { defaultUserInfo = TestDatabase.StandardDefaults(), TokenProtector = new TokenProtector(KeyDirectory) });
        Storage = go.AddComponent<StorageManager>();
        go.SetActive(true);
        return Storage;
    }

    public SynchroManager StartSynchro()
    {
        Synchro = Game.World.CreateObject("SynchroManager").AddComponent<SynchroManager>();
        return Synchro;
    }

    public void Link(AppConnectionType type) => App.ConnectionType = type;

    /// <summary>Fixes "now" for the game.</summary>
    public void SetNow(DateTime now) => Utils.NowProvider = () => now;

    public void WaitFor(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var bound = limit ?? TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (clock.Elapsed > bound) throw new Xunit.Sdk.XunitException($"{what} did not happen within {bound}");
            Game.World.Step(1.0 / 60);
            // Nothing posted back yet: give the request's thread a moment.
            if (Game.World.MainThread.IsEmpty && Game.World.MainThread.PendingBackgroundWork > 0) Thread.Sleep(1);
        }
    }

    /// <summary>Steps until every routine (every server call and its callback) has finished.</summary>
    public void WaitForServerCalls(string what = "the server calls") =>
        WaitFor(() => Game.World.Routines.Count == 0 && Game.World.MainThread.PendingBackgroundWork == 0 && Game.World.MainThread.IsEmpty, what);

    /// <summary>Runs a server operation on the storage object and returns its one answer.</summary>
    public T Call<T>(Func<Action<T>, System.Collections.IEnumerator> operation) where T : class
    {
        T? result = null;
        Storage.GameObject.StartRoutine(operation(r => result = r));
        WaitFor(() => result != null, typeof(T).Name);
        return result!;
    }

    // ---- reads straight from the file, on an unpooled connection of its own ----

    private string RawConnectionString => new SqliteConnectionStringBuilder { DataSource = Db.DatabasePath, Pooling = false, DefaultTimeout = 1 }.ToString();

    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = new SqliteConnection(RawConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        var v = command.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public void Exec(string sql)
    {
        using var connection = new SqliteConnection(RawConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public long ProgressMark(int idUser, string slot) =>
        Convert.ToInt64(Scalar("SELECT notUploaded FROM Progress WHERE idUser=@u AND idSlot=@s;", ("@u", idUser), ("@s", slot)) ?? -1L);

    public string LastUpdate(int idUser) => Scalar("SELECT lastUpdate FROM Users WHERE idUser=@u;", ("@u", idUser))?.ToString() ?? "";

    public long PendingRows() => Convert.ToInt64(Scalar(
        "SELECT (SELECT COUNT(*) FROM Users WHERE notUploaded=1) + (SELECT COUNT(*) FROM Progress WHERE notUploaded=1) + " +
        "(SELECT COUNT(*) FROM CostumesAvailablesByUser WHERE notUploaded=1) + (SELECT COUNT(*) FROM Robot WHERE notUploaded=1) + " +
        "(SELECT COUNT(*) FROM RobotSessions WHERE notUploaded=1);"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Game.Dispose();
        try { Directory.Delete(KeyDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
