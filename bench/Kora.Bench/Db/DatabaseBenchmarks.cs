/*
 * Compares the game's database layer with similar statements run straight on SQLite, in a write
 * group and a read group. Setup has to run first: it builds a throwaway database through
 * DatabaseManager, seeds it, and opens the long-lived connection that the raw floor methods use.
 * The benchmarks then work on that one file, and the write methods share a counter that varies
 * what they store. Cleanup closes the connections before it deletes the directory.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kora_Storage;
using Kora_User;
using Microsoft.Data.Sqlite;

namespace Kora.Bench.Db;

/// <summary>
/// The database operations the game calls most, beside the same statement run raw on the same file:
/// once on a connection kept open (the floor) and once opening a pooled connection per call (what the
/// one-connection-per-operation rule costs by itself).
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DatabaseBenchmarks
{
    private string directory = "";
    private DatabaseManager db = null!;
    private SqliteConnection open = null!;
    private string connectionString = "";
    /// <summary>
    /// Goes up by one per write call, so successive writes cycle through ids or values instead of
    /// storing the same thing again.
    /// </summary>
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID keeps runs that overlap, or that ended without cleanup, from sharing a file.
        directory = Path.Combine(Path.GetTempPath(), "kora-bench-db-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        db = new DatabaseManager(directory, Defaults(), new TokenProtector(Path.Combine(directory, "config")));
        db.CreateDatabase();
        for (var i = 0; i < 40; i++) db.SaveProgress(1, 0, 1, "slot_" + i, i % 10, 3);
        // The row that GetProgress and both single-row raw selects look up: user 1, area 1, course
        // 3.
        db.SaveProgress(1, 1, 3, "slot_bench", 4, 2);
        // Points the raw statements at the very file DatabaseManager created, with foreign key
        // enforcement off on these connections.
        connectionString = new SqliteConnectionStringBuilder { DataSource = db.DatabasePath, ForeignKeys = false }.ToString();
        open = new SqliteConnection(connectionString);
        open.Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        open.Dispose();
        // Disposed connections wait in the pool with the file still open, which makes the delete
        // fail on Windows, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Start data for three players, each wearing the first 2 + i items: P0 gets two, P1 three and
    /// P2 all four.
    /// </summary>
    private static DefaultUser_SO Defaults()
    {
        AvatarItem_SO Item(string id, AvatarPart part) => new() { id = id, categoriaAvatarItem = part };
        var items = new List<AvatarItem_SO> { Item("cara", AvatarPart.Cara), Item("cuerpo", AvatarPart.Cuerpo), Item("pelo", AvatarPart.Pelo), Item("gafas", AvatarPart.Gafas) };
        return new DefaultUser_SO
        {
            listCostumeItemsAvailablesFromStart = items,
            listDefaultUsers = Enumerable.Range(0, 3).Select(i => new DefaultUserInfo { userName = "P" + i, listCostumeItemsEquiped = items.Take(2 + i).ToList() }).ToList(),
        };
    }

    /// <summary>
    /// REPLACE overwrites a row that clashes on a unique key, so exercise ids can come round again
    /// without an error.
    /// </summary>
    private const string kInsertExercise = "INSERT OR REPLACE INTO Exercises (idUser, idArea, idCurso, idSlot, idExercise, successful)  VALUES(@idUser, @idArea, @idCurso, @idSlot, @idExercise, @successful);";

    /// <summary>
    /// Twenty ids are reused in turn. As 20 is even, an id keeps its flag on each pass: n = 3 and n
    /// = 23 both bind ex_3 with 1.
    /// </summary>
    private static void BindExercise(SqliteCommand c, int n)
    {
        c.Parameters.AddWithValue("@idUser", 1);
        c.Parameters.AddWithValue("@idArea", 0);
        c.Parameters.AddWithValue("@idCurso", 1);
        c.Parameters.AddWithValue("@idSlot", "slot_bench");
        c.Parameters.AddWithValue("@idExercise", "ex_" + (n % 20));
        c.Parameters.AddWithValue("@successful", n & 1);
    }

    /// <summary>
    /// Baselines count per category, so this one is the divisor for the write ratios only.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public int RawInsert_OpenConnection()
    {
        using var c = open.CreateCommand();
        c.CommandText = kInsertExercise;
        BindExercise(c, counter++);
        return c.ExecuteNonQuery();
    }

    /// <summary>
    /// Disposal hands the connection back to the pool, so later calls pay for taking one out rather
    /// than for opening the file anew.
    /// </summary>
    [Benchmark, BenchmarkCategory("write")]
    public int RawInsert_ConnectionPerCall()
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var c = connection.CreateCommand();
        c.CommandText = kInsertExercise;
        BindExercise(c, counter++);
        return c.ExecuteNonQuery();
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the flag sees the counter already raised: starting
    /// from 22, the call saves ex_2 with true.
    /// </summary>
    [Benchmark, BenchmarkCategory("write")]
    public void SaveExercise() => db.SaveExercise(1, 0, 1, "slot_bench", "ex_" + (counter++ % 20), (counter & 1) == 1);

    [Benchmark, BenchmarkCategory("write")]
    public void SaveProgress() => db.SaveProgress(1, 1, 3, "slot_bench", counter++ % 10, 2);

    /// <summary>
    /// Returning the sum uses both columns and keeps the read from being optimised away; a missing
    /// row gives 0.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int RawSelect_OpenConnection()
    {
        using var c = open.CreateCommand();
        c.CommandText = "SELECT numExercisesSuccessful, numComodines FROM Progress WHERE idUser = @idUser AND idArea = @idArea AND idCurso = @idCurso AND idSlot = @idSlot;";
        c.Parameters.AddWithValue("@idUser", 1);
        c.Parameters.AddWithValue("@idArea", 1);
        c.Parameters.AddWithValue("@idCurso", 3);
        c.Parameters.AddWithValue("@idSlot", "slot_bench");
        using var r = c.ExecuteReader();
        return r.Read() ? r.GetInt32(0) + r.GetInt32(1) : 0;
    }

    [Benchmark, BenchmarkCategory("read")]
    public int RawSelect_ConnectionPerCall()
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT numExercisesSuccessful, numComodines FROM Progress WHERE idUser = @idUser AND idArea = @idArea AND idCurso = @idCurso AND idSlot = @idSlot;";
        c.Parameters.AddWithValue("@idUser", 1);
        c.Parameters.AddWithValue("@idArea", 1);
        c.Parameters.AddWithValue("@idCurso", 3);
        c.Parameters.AddWithValue("@idSlot", "slot_bench");
        using var r = c.ExecuteReader();
        return r.Read() ? r.GetInt32(0) + r.GetInt32(1) : 0;
    }

    /// <summary>
    /// A null result gives -1 rather than an exception.
    /// </summary>
    [Benchmark, BenchmarkCategory("read")]
    public int GetProgress() => db.GetProgress(1, 1, 3, "slot_bench")?.numComodines ?? -1;

    [Benchmark, BenchmarkCategory("read")]
    public int GetAllUsersInfo() => db.GetAllUsersInfo().Count;

    /// <summary>All players with their worn items in one raw query: what GetAllUsersInfo reads one player at a time.</summary>
    [Benchmark, BenchmarkCategory("read")]
    public int RawSelectAllUsers_OpenConnection()
    {
        using var c = open.CreateCommand();
        c.CommandText = "SELECT * FROM view_all_users_with_costumes_equipped;";
        using var r = c.ExecuteReader();
        // SQLite produces rows as they are stepped, so counting them brings the whole view into
        // the timing.
        var n = 0;
        while (r.Read()) n++;
        return n;
    }
}
