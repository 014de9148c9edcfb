/*
 * Checks what CreateDatabase does when the path already holds an unusable file: the file is kept
 * under a name with the time and ".broken", an error is logged and a new database takes its place.
 * Break produces each kind of damage, and a fixed Utils.NowProvider makes the kept name
 * predictable. Connection pools are cleared before a used database file is handled directly,
 * because pooled connections may still have it open.
 */
using Kora.Engine.Platform;
using Kora_Storage;
using Kora_Utils;

namespace Kora.Tests.Storage;

public class RecoveryTests
{
    /// <summary>
    /// SQLite opens an empty file or a half-created database without complaint, so recovery cannot
    /// rely on open errors alone.
    /// </summary>
    public enum Damage { NotADatabase, DamagedPages, TruncatedAfterHeader, EmptyFile, HalfCreated }

    /// <summary>Writes a file at the database path that SQLite cannot use, starting from a good database where needed.</summary>
    private static void Break(TestDatabase t, Damage damage)
    {
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(t.DbPath, "this is not an SQLite file, just a note left here by mistake\n");
                break;
            case Damage.DamagedPages:
            {
                t.Db.CreateDatabase();
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(t.DbPath);
                // Bytes 16 and 17 of the SQLite header hold the page size, high byte first: 0x10
                // 0x00 gives 4096.
                var pageSize = (bytes[16] << 8) | bytes[17];
                // Scribble over the b-tree pages after the schema page.
                for (var i = pageSize; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + 3);
                // The first page is untouched, so header and schema still read correctly and the
                // damage shows only in later pages.
                File.WriteAllBytes(t.DbPath, bytes);
                break;
            }
            case Damage.EmptyFile:
                File.WriteAllBytes(t.DbPath, Array.Empty<byte>());
                break;
            case Damage.HalfCreated:
                // A first start that stopped after the tables, before the views and the players.
                t.Db.CreateTables();
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                break;
            case Damage.TruncatedAfterHeader:
            {
                t.Db.CreateDatabase();
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(t.DbPath);
                var pageSize = (bytes[16] << 8) | bytes[17];
                // Keeps the first page and 100 bytes of the second, 4196 bytes for 4096-byte
                // pages, so the tables' own pages are cut off.
                File.WriteAllBytes(t.DbPath, bytes.AsSpan(0, pageSize + 100).ToArray());
                break;
            }
        }
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.DamagedPages)]
    [InlineData(Damage.TruncatedAfterHeader)]
    [InlineData(Damage.EmptyFile)]
    [InlineData(Damage.HalfCreated)]
    public void A_broken_file_is_kept_under_a_dated_name_and_a_new_database_lets_the_child_play(Damage damage)
    {
        using var t = new TestDatabase(create: false);
        Break(t, damage);
        // Taken before recovery, to prove that the kept file is identical byte for byte.
        var original = File.ReadAllBytes(t.DbPath);
        // A leftover journal must not end up replayed into the new file.
        File.WriteAllText(t.DbPath + "-journal", "stale journal of the broken file");
        Utils.NowProvider = () => new DateTime(2024, 3, 7, 14, 5, 9);
        // Drops anything logged while the damage was prepared, so that the single error below
        // belongs to the recovery.
        t.Log.Clear();

        var fresh = new DatabaseManager(t.DataDirectory, t.Defaults, new TokenProtector(t.KeyDirectory));
        fresh.CreateDatabase();

        // The name holds the fixed clock as date and time: 7 March 2024, 14:05:09 becomes
        // 20240307-140509.
        var kept = Path.Combine(t.DataDirectory, "database.db.20240307-140509.broken");
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.False(File.Exists(t.DbPath + "-journal"));
        var error = Assert.Single(t.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[DatabaseManager] ERROR: ", error.Message);
        Assert.Contains(kept, error.Message);

        Assert.Equal(new[] { 1, 2, 3 }, fresh.GetAllUsersInfo().Select(u => u.id));
        Assert.Equal("ok", t.Scalar("PRAGMA integrity_check;"));
    }

    [Fact]
    public void A_second_broken_file_on_the_same_second_does_not_overwrite_the_first_kept_one()
    {
        using var t = new TestDatabase(create: false);
        // The clock stands still, so both recoveries want the same file name.
        Utils.NowProvider = () => new DateTime(2024, 3, 7, 14, 5, 9);
        File.WriteAllText(t.DbPath, "first broken file");
        t.Db.CreateDatabase();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.WriteAllText(t.DbPath, "second broken file");
        // The same manager examines the file again on a second call, instead of trusting its first
        // success.
        t.Db.CreateDatabase();

        Assert.Equal("first broken file", File.ReadAllText(Path.Combine(t.DataDirectory, "database.db.20240307-140509.broken")));
        // When the name is taken, "-2" goes after the time and before ".broken".
        Assert.Equal("second broken file", File.ReadAllText(Path.Combine(t.DataDirectory, "database.db.20240307-140509-2.broken")));
        Assert.Equal(3, t.Db.GetAllUserIds().Count);
    }
}
