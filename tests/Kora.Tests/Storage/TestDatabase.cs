/*
 * Sets up and tears down the database that the storage tests work on. The constructor resets the
 * singletons, points the static platform services at a new directory, attaches the log sink, then
 * builds the manager and normally creates the file; Dispose undoes the shared state and deletes
 * the directory. As that state is static, one instance must be disposed before the next is built.
 * Raw reads all go through Query: Scalar takes its first cell, Count converts that to a number,
 * and Owned and Worn turn its rows into item ids.
 */
using Kora.Engine.Platform;
using Kora_Storage;
using Kora_User;
using Kora_Utils;
using Microsoft.Data.Sqlite;

namespace Kora.Tests.Storage;

/// <summary>
/// A real database file in its own temporary data directory, with a small set of default players,
/// a key directory of its own and a log capture. Raw SQL reads go through a separate, unpooled connection.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    /// <summary>
    /// These item objects are shared by all tests, and StandardDefaults puts the same instances in
    /// its lists, so a test must not change them.
    /// </summary>
    public static readonly AvatarItem_SO Cara = Item("cara_01", AvatarPart.Cara);
    public static readonly AvatarItem_SO Cuerpo = Item("cuerpo_01", AvatarPart.Cuerpo);
    public static readonly AvatarItem_SO Pelo = Item("pelo_01", AvatarPart.Pelo);
    public static readonly AvatarItem_SO Gafas = Item("gafas_01", AvatarPart.Gafas);
    /// <summary>A prize, not an initial item: listed in an outfit, it must be neither owned nor worn.</summary>
    public static readonly AvatarItem_SO GorroPremio = Item("gorro_premio", AvatarPart.Gorro);

    /// <summary>
    /// Must match the start list in StandardDefaults. It is not in alphabetical order, so sort it
    /// before comparing it with Owned.
    /// </summary>
    public static readonly string[] InitialItemIds = { "cara_01", "cuerpo_01", "pelo_01", "gafas_01" };

    public string DataDirectory { get; }
    public string KeyDirectory { get; }
    public MemoryLogSink Log { get; } = new();
    public DefaultUser_SO Defaults { get; }
    public DatabaseManager Db { get; }

    /// <summary>
    /// Pass create: false to get a manager whose CreateDatabase has not been called yet.
    /// </summary>
    public TestDatabase(DefaultUser_SO? defaults = null, bool create = true)
    {
        SingletonRegistry.ResetAll();
        // Data and keys sit side by side under one unique root, so deleting the root removes both.
        var root = Path.Combine(Path.GetTempPath(), "kora-db-test-" + Guid.NewGuid().ToString("N"));
        DataDirectory = Path.Combine(root, "data");
        KeyDirectory = Path.Combine(root, "config");
        Platform.Current = PlatformServices.ForDataDirectory(DataDirectory);
        Kora.Engine.Platform.Log.AddSink(Log);
        Defaults = defaults ?? StandardDefaults();
        Db = new DatabaseManager(DataDirectory, Defaults, new TokenProtector(KeyDirectory));
        if (create) Db.CreateDatabase();
    }

    /// <summary>
    /// Must be the file the manager uses: SQLite would create an empty file at a wrong path, and
    /// queries would fail for lack of tables.
    /// </summary>
    public string DbPath => Path.Combine(DataDirectory, "database.db");

    /// <summary>
    /// The flag is true even for the prize; what makes that one not initial is its absence from the
    /// start list.
    /// </summary>
    public static AvatarItem_SO Item(string id, AvatarPart part) =>
        new() { id = id, categoriaAvatarItem = part, disponibleDeInicio = true, nombreRegalo = id };

    /// <summary>Three players: Pau (face, body), Laia (face, hair and a prize that is not initial), Nil (body, glasses).</summary>
    public static DefaultUser_SO StandardDefaults() => new()
    {
        listCostumeItemsAvailablesFromStart = new() { Cara, Cuerpo, Pelo, Gafas },
        listDefaultUsers = new()
        {
            new DefaultUserInfo { idUser = 1, userName = "Pau", userSurname = "Puig", listCostumeItemsEquiped = new() { Cara, Cuerpo } },
            new DefaultUserInfo { idUser = 2, userName = "Laia", leftHanded = true, listCostumeItemsEquiped = new() { Cara, Pelo, GorroPremio } },
            new DefaultUserInfo { idUser = 3, userName = "Nil", listCostumeItemsEquiped = new() { Cuerpo, Gafas } },
        },
    };

    /// <summary>
    /// Without pooling, closing the connection releases the file. The timeout of 1 second makes a
    /// locked database fail soon.
    /// </summary>
    private string RawConnectionString => new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, DefaultTimeout = 1 }.ToString();

    public List<object?[]> Query(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = new SqliteConnection(RawConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Gives null both for no row and for a NULL in the first cell.
    /// </summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        var rows = Query(sql, parameters);
        return rows.Count == 0 ? null : rows[0][0];
    }

    /// <summary>
    /// Convert.ToInt64 turns null into 0, so a MAX over an empty table also gives 0.
    /// </summary>
    public long Count(string sql, params (string Name, object? Value)[] parameters) => Convert.ToInt64(Scalar(sql, parameters));

    public void Exec(string sql)
    {
        using var connection = new SqliteConnection(RawConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Item ids a player owns / wears, sorted, straight from the tables.</summary>
    public string[] Owned(int idUser) => Query("SELECT idCostumeItem FROM CostumesAvailablesByUser WHERE idUser=@u ORDER BY idCostumeItem;", ("@u", idUser))
        .Select(r => (string)r[0]!).ToArray();

    public string[] Worn(int idUser) => Query("SELECT idCostumeItem FROM CostumesEquippedByUser WHERE idUser=@u ORDER BY idCostumeItem;", ("@u", idUser))
        .Select(r => (string)r[0]!).ToArray();

    public void Dispose()
    {
        Kora.Engine.Platform.Log.RemoveSink(Log);
        SingletonRegistry.ResetAll();
        Utils.NowProvider = () => DateTime.Now;
        // Pooled connections keep the file open, which on Windows would make the delete below
        // fail.
        SqliteConnection.ClearAllPools();
        // The parent of the data directory is the root. A failed delete only leaves a temporary
        // folder behind and does not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(DataDirectory)!, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
