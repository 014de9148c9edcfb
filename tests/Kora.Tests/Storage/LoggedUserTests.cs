/*
 * Checks how the account login is kept: a single LoggedUser row whose token is encrypted with a
 * key file from a separate directory. InsertLoggedUser writes the row and GetLoggedUser reads it;
 * in between, tests alter the row, the key or the directory. When a token cannot be protected or
 * decrypted, the login itself survives with an empty token, and the warning does not show the
 * token.
 */
using System.Text;
using Kora.Engine.Platform;
using Kora_Storage;

namespace Kora.Tests.Storage;

public class LoggedUserTests
{
    /// <summary>
    /// Contains the fragment "session-token", which the tests search for in files and log messages
    /// to detect a leak.
    /// </summary>
    private const string kToken = "eyJhbGciOi.session-token-7f3a9c";

    [Fact]
    public void A_new_login_replaces_the_old_one_and_the_token_reads_back()
    {
        using var t = new TestDatabase();
        Assert.Null(t.Db.GetLoggedUser());
        t.Db.InsertLoggedUser("parent-1", "old@example.org", "old-token");
        t.Db.InsertLoggedUser("parent-2", "new@example.org", kToken);

        var logged = t.Db.GetLoggedUser()!;
        Assert.Equal(("parent-2", "new@example.org", kToken), (logged.idUser, logged.email, logged.token));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM LoggedUser;"));
        // ToString leaves the token out, so printing the object does not reveal it.
        Assert.DoesNotContain(kToken, logged.ToString());
    }

    [Fact]
    public void The_token_never_reaches_the_database_file_or_the_log_in_clear()
    {
        using var t = new TestDatabase();
        t.Db.InsertLoggedUser("parent-2", "new@example.org", kToken);
        // Reading back as well puts the decryption path under the log check below.
        t.Db.GetLoggedUser();

        var stored = (string)t.Scalar("SELECT token FROM LoggedUser;")!;
        Assert.StartsWith("v1:", stored);
        Assert.DoesNotContain("session-token", stored);
        // Closes the pooled connections, which could otherwise still hold the database file open
        // while its bytes are read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Goes through the whole directory, so a journal or other side file beside the database is
        // covered too.
        foreach (var file in Directory.GetFiles(t.DataDirectory))
            Assert.DoesNotContain("session-token", Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        Assert.DoesNotContain(t.Log.Messages, m => m.Contains("session-token"));
    }

    [Fact]
    public void The_key_lives_outside_the_data_directory_readable_only_by_the_user()
    {
        using var t = new TestDatabase();
        t.Db.InsertLoggedUser("parent-2", "new@example.org", kToken);
        var keyPath = Path.Combine(t.KeyDirectory, TokenProtector.kKeyFileName);
        Assert.Equal(32, new FileInfo(keyPath).Length);
        // A copy of the data directory therefore does not carry the key with it.
        Assert.False(keyPath.StartsWith(t.DataDirectory, StringComparison.Ordinal));
        // Unix file modes are not supported on Windows, where reading them throws.
        if (!OperatingSystem.IsWindows())
        {
            // In octal these are 600 for the file and 700 for the directory, whose owner needs the
            // execute bit to enter it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(t.KeyDirectory));
        }
        // A later run on the same device reads the token with the same key.
        var later = new DatabaseManager(t.DataDirectory, t.Defaults, new TokenProtector(t.KeyDirectory));
        // The new manager and protector share no memory with the first ones, so the key must have
        // come from disk.
        Assert.Equal(kToken, later.GetLoggedUser()!.token);
    }

    /// <summary>
    /// Each case spoils the stored row after login. The first changes nothing here, because the
    /// test gives it another key directory instead. The second shows that a token is tied to the
    /// idUser it was stored with.
    /// </summary>
    public static TheoryData<string, Action<TestDatabase>> Unreadable => new()
    {
        { "database copied to another device", t => { } },
        { "token moved to another account", t => t.Exec("UPDATE LoggedUser SET idUser='intruder';") },
        { "token text altered", t => t.Exec("UPDATE LoggedUser SET token = substr(token, 1, length(token) - 4) || 'AAAA';") },
        { "token stored in clear by an old build", t => t.Exec($"UPDATE LoggedUser SET token='{kToken}';") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_token_that_cannot_be_decrypted_reads_as_empty_with_a_warning_that_does_not_show_it(string why, Action<TestDatabase> spoil)
    {
        using var t = new TestDatabase();
        t.Db.InsertLoggedUser("parent-2", "new@example.org", kToken);
        spoil(t);
        // Selects the case by its label. If the label changed only in the list above, that case
        // would get the right key and its token would be readable.
        var keyDirectory = why == "database copied to another device" ? Path.Combine(t.KeyDirectory, "other-device") : t.KeyDirectory;
        var reader = new DatabaseManager(t.DataDirectory, t.Defaults, new TokenProtector(keyDirectory));

        var logged = reader.GetLoggedUser()!;

        Assert.Equal("", logged.token);
        // Only the token is lost. The id is just checked for not being empty, since one case
        // changes it to another value.
        Assert.NotEqual("", logged.idUser);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[DatabaseManager] ATENCION: "));
        Assert.DoesNotContain(t.Log.Messages, m => m.Contains("session-token"));
    }

    [Fact]
    public void An_empty_token_is_stored_as_null_and_reads_as_empty()
    {
        using var t = new TestDatabase();
        t.Db.InsertLoggedUser("parent-3", "p@example.org", "");
        Assert.Null(t.Scalar("SELECT token FROM LoggedUser;"));
        Assert.Equal("", t.Db.GetLoggedUser()!.token);
        // With nothing to encrypt, no key file is created.
        Assert.False(File.Exists(Path.Combine(t.KeyDirectory, TokenProtector.kKeyFileName)));
    }

    [Fact]
    public void Without_a_usable_key_directory_the_login_is_kept_without_its_token()
    {
        using var t = new TestDatabase();
        // The parent must exist before a plain file can be written at the key directory's path,
        // where it then blocks creation of the directory.
        Directory.CreateDirectory(Path.GetDirectoryName(t.KeyDirectory)!);
        File.WriteAllText(t.KeyDirectory, "a file where the key directory should be");

        t.Db.InsertLoggedUser("parent-4", "p@example.org", kToken);

        // The token is dropped rather than stored in clear when no key can be had.
        Assert.Null(t.Scalar("SELECT token FROM LoggedUser;"));
        var logged = t.Db.GetLoggedUser()!;
        Assert.Equal(("parent-4", "p@example.org", ""), (logged.idUser, logged.email, logged.token));
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[DatabaseManager] ATENCION: "));
        Assert.DoesNotContain(t.Log.Messages, m => m.Contains("session-token"));
    }
}
