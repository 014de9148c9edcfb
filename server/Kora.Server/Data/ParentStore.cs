/*
 * Keeps parent accounts and the sessions of their devices in the database. Register creates the
 * account and its first player in one transaction, borrowing StudentStore for the player row.
 * OpenSession hands out a token and stores only its hash; IsSessionToken later hashes what a
 * caller presents and looks for that row. Each method opens its own connection and holds no state
 * between calls.
 */
using Kora.Server.Security;
using Microsoft.Data.Sqlite;

namespace Kora.Server.Data;

/// <summary>Parent accounts, their players and their device sessions.</summary>
public sealed class ParentStore
{
    private readonly ServerDatabase _db;
    private readonly StudentStore _students;
    private readonly TimeProvider _clock;

    public ParentStore(ServerDatabase db, StudentStore students, TimeProvider clock)
    {
        _db = db;
        _students = students;
        _clock = clock;
    }

    /// <summary>Creates the account with its first player; null when the e-mail is taken (ignoring case).</summary>
    public ParentRecord? Register(string email, string passwordHash, string firstPlayerName)
    {
        using var c = _db.Open();
        using var tx = c.BeginTransaction();
        // The id is made here, not by the database, because the parent row, the player row and the
        // returned record all need it. Format "N" gives 32 hex digits without dashes.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            using var cmd = Sql.Command(c,
                "INSERT INTO parents(id, email, password_hash, created) VALUES (@id, @email, @hash, @now)",
                ("@id", id), ("@email", email), ("@hash", passwordHash), ("@now", Sql.Now(_clock)));
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e) when (Sql.IsUniqueViolation(e))
        {
            // Leaving without a commit rolls the transaction back on dispose. The e-mail column is
            // unique with NOCASE, so an address differing only in the case of ASCII letters lands
            // here.
            return null;
        }
        // Must follow the parent insert, since the player's parent_id refers to that row and
        // foreign keys are enforced. No school and an empty surname are stored for such a player.
        var firstPlayer = _students.InsertStudent(c, tx, null, id, firstPlayerName, "", StudentCodes.ParentPlayerCodeLength);
        // The player's code is known only after its insert, so the parent row starts with a null
        // last_student_id and is completed here.
        using (var cmd = Sql.Command(c, "UPDATE parents SET last_student_id = @code WHERE id = @id", ("@code", firstPlayer), ("@id", id)))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return new ParentRecord(id, email, passwordHash, firstPlayer);
    }

    /// <summary>
    /// Ignores ASCII letter case through the column's NOCASE collation, so one row at most can
    /// match. Returns null when there is none.
    /// </summary>
    public ParentRecord? FindByEmail(string email)
    {
        using var c = _db.Open();
        return Sql.Query(c, "SELECT id, email, password_hash, last_student_id FROM parents WHERE email = @email",
            r => new ParentRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3)),
            ("@email", email)).FirstOrDefault();
    }

    public bool Exists(string parentId)
    {
        using var c = _db.Open();
        return Sql.Scalar(c, "SELECT 1 FROM parents WHERE id = @id", ("@id", parentId)) is not null;
    }

    /// <summary>Opens a session for the device, replacing its earlier one, and returns the new token (kept only as a hash).</summary>
    public string OpenSession(string parentId, string deviceId)
    {
        // The plain token exists only in the return value. It cannot be read back from the
        // database later, so the caller must deliver it.
        var token = SessionTokens.NewToken();
        using var c = _db.Open();
        using var tx = c.BeginTransaction();
        // Delete comes before insert, in one transaction. No unique key covers parent and device
        // together, so this pair of statements is what keeps one session per device and account; a
        // failed insert also brings the old session back.
        foreach (var (sql, args) in new (string, (string, object?)[])[]
        {
            ("DELETE FROM sessions WHERE parent_id = @parent AND device_id = @device", new (string, object?)[] { ("@parent", parentId), ("@device", deviceId) }),
            ("INSERT INTO sessions(token_hash, parent_id, device_id, created) VALUES (@hash, @parent, @device, @now)",
                new (string, object?)[] { ("@hash", SessionTokens.HashOf(token)), ("@parent", parentId), ("@device", deviceId), ("@now", Sql.Now(_clock)) }),
        })
        {
            using var cmd = Sql.Command(c, sql, args);
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return token;
    }

    /// <summary>
    /// Ends the device's session for this account only; sessions of other accounts on the same
    /// device stay. Deleting nothing is not an error.
    /// </summary>
    public void ForgetDevice(string parentId, string deviceId)
    {
        using var c = _db.Open();
        Sql.Execute(c, "DELETE FROM sessions WHERE parent_id = @parent AND device_id = @device",
            ("@parent", parentId), ("@device", deviceId));
    }

    /// <summary>The devices that hold a session of the account.</summary>
    public IReadOnlyList<string> SessionDevices(string parentId)
    {
        using var c = _db.Open();
        return Sql.Query(c, "SELECT device_id FROM sessions WHERE parent_id = @parent ORDER BY device_id",
            r => r.GetString(0), ("@parent", parentId));
    }

    /// <summary>
    /// A token is accepted as long as its row exists, so deleting the row is what ends a session.
    /// The hash is the primary key, which makes this a single index lookup.
    /// </summary>
    public bool IsSessionToken(string token)
    {
        using var c = _db.Open();
        return Sql.Scalar(c, "SELECT 1 FROM sessions WHERE token_hash = @hash", ("@hash", SessionTokens.HashOf(token))) is not null;
    }
}
