/*
 * Stores what devices report about a player, one transaction per report. Each public method passes
 * its own SQL as a callback to Write, which normalizes the code, checks that the student exists,
 * runs the callback, stamps the student and parent, and commits. The callback gets the normalized
 * code as id and must use it instead of the typed one. If any statement throws, nothing of the
 * report is kept. The last-update text comes from the device, while the received columns take the
 * server clock.
 */
using Microsoft.Data.Sqlite;

namespace Kora.Server.Data;

/// <summary>
/// What linked devices send. Every write stores what it received, sets the player's last-update date to
/// the date the device sent, and remembers the player as its parent's last one. Each returns false when
/// the code names no student.
/// </summary>
public sealed class PlayerDataWrites
{
    private readonly ServerDatabase _db;
    private readonly TimeProvider _clock;

    public PlayerDataWrites(ServerDatabase db, TimeProvider clock) { _db = db; _clock = clock; }

    /// <summary>
    /// One row per player, course and slot: a later report replaces stars and comodines even when
    /// they are lower. For the area, a first report with null stores 0, a later one with 3 stores
    /// 3, and another with null keeps the 3.
    /// </summary>
    public bool SaveProgress(string code, int robotPoints, int stars, string slotId, int course, int comodines, int? areaId, string lastUpdate) =>
        Write(code, lastUpdate, (c, tx, id) =>
        {
            // The game does not send the area; keep the one already stored unless a caller names it.
            Exec(c, tx,
                "INSERT INTO progress(code, course, slot_id, stars, comodines, area_id, last_update, received) " +
                "VALUES (@code, @course, @slot, @stars, @comodines, COALESCE(@area, 0), @lu, @now) " +
                "ON CONFLICT(code, course, slot_id) DO UPDATE SET stars = excluded.stars, comodines = excluded.comodines, " +
                "area_id = COALESCE(@area, progress.area_id), last_update = excluded.last_update, received = excluded.received",
                ("@code", id), ("@course", course), ("@slot", slotId), ("@stars", stars), ("@comodines", comodines),
                ("@area", areaId), ("@lu", lastUpdate), ("@now", Sql.Now(_clock)));
            // The value is a total that replaces the stored one, not an amount to add: 120
            // followed by 90 leaves 90.
            Exec(c, tx, "UPDATE students SET points = @points WHERE code = @code", ("@points", robotPoints), ("@code", id));
        });

    /// <summary>
    /// Adds a row on each call, with no key to merge on, so the same session sent twice is stored
    /// twice. The student's points, being overwritten, come out the same either way.
    /// </summary>
    public bool SaveRobotSession(string code, int robotPoints, int success, string slotsFailed, string lastUpdate) =>
        Write(code, lastUpdate, (c, tx, id) =>
        {
            Exec(c, tx,
                "INSERT INTO robot_sessions(code, points, success, slots_failed, last_update, received) " +
                "VALUES (@code, @points, @success, @failed, @lu, @now)",
                ("@code", id), ("@points", robotPoints), ("@success", success), ("@failed", slotsFailed),
                ("@lu", lastUpdate), ("@now", Sql.Now(_clock)));
            Exec(c, tx, "UPDATE students SET points = @points WHERE code = @code", ("@points", robotPoints), ("@code", id));
        });

    /// <summary>
    /// Changes only the current total and leaves no row in robot_sessions.
    /// </summary>
    public bool UpdateRobotScore(string code, int points, string lastUpdate) =>
        Write(code, lastUpdate, (c, tx, id) =>
            Exec(c, tx, "UPDATE students SET points = @points WHERE code = @code", ("@points", points), ("@code", id)));

    /// <summary>
    /// Overwrites the names, zurdo and all eight outfit parts together, so callers must pass
    /// complete values; an empty string replaces the item stored for that part.
    /// </summary>
    public bool SaveAvatarData(string code, string name, string surname, int zurdo, Outfit outfit, string lastUpdate) =>
        Write(code, lastUpdate, (c, tx, id) =>
            Exec(c, tx,
                "UPDATE students SET name = @name, surname = @surname, zurdo = @zurdo, cara = @cara, cuerpo = @cuerpo, " +
                "traje = @traje, pelo = @pelo, barba = @barba, gafas = @gafas, gorro = @gorro, accesorio = @accesorio " +
                "WHERE code = @code",
                ("@name", name), ("@surname", surname), ("@zurdo", zurdo), ("@cara", outfit.Cara), ("@cuerpo", outfit.Cuerpo),
                ("@traje", outfit.Traje), ("@pelo", outfit.Pelo), ("@barba", outfit.Barba), ("@gafas", outfit.Gafas),
                ("@gorro", outfit.Gorro), ("@accesorio", outfit.Accesorio), ("@code", id)));

    /// <summary>
    /// REPLACE deletes the row with the same player and item and inserts a new one. The new row
    /// gets a fresh rowid, so a resent costume moves to the end of the list that
    /// StudentStore.GetCostumesAvailable returns.
    /// </summary>
    public bool SaveCostumeAvailable(string code, string idCostumeItem, int categorie, int equippedByDefault, string dateWhenAvailable, string lastUpdate) =>
        Write(code, lastUpdate, (c, tx, id) =>
            Exec(c, tx,
                "INSERT OR REPLACE INTO costumes_available(code, id_costume_item, date_when_available, categorie, equipped_by_default) " +
                "VALUES (@code, @item, @date, @cat, @def)",
                ("@code", id), ("@item", idCostumeItem), ("@date", dateWhenAvailable), ("@cat", categorie), ("@def", equippedByDefault)));

    /// <summary>
    /// The frame shared by all writes. The body must run its statements on the given connection and
    /// transaction, and must not commit, because the stamps below belong to the same unit.
    /// </summary>
    private bool Write(string typedCode, string lastUpdate, Action<SqliteConnection, SqliteTransaction, string> body)
    {
        var code = StudentCodes.Normalize(typedCode);
        using var c = _db.Open();
        using var tx = c.BeginTransaction();
        var exists = Scalar(c, tx, "SELECT 1 FROM students WHERE code = @code", ("@code", code)) is not null;
        // Disposing the uncommitted transaction ends it; nothing has been written yet.
        if (!exists) return false;
        body(c, tx, code);
        // The date is not compared with the stored one, so a report sent late with an older date
        // still replaces a newer value.
        Exec(c, tx, "UPDATE students SET last_update = @lu WHERE code = @code", ("@lu", lastUpdate), ("@code", code));
        // For a school student parent_id is NULL, the comparison matches no row, and the statement
        // changes nothing.
        Exec(c, tx,
            "UPDATE parents SET last_student_id = @code WHERE id = (SELECT parent_id FROM students WHERE code = @code)",
            ("@code", code));
        tx.Commit();
        return true;
    }

    /// <summary>
    /// Microsoft.Data.Sqlite refuses a command that does not carry the connection's open
    /// transaction. Sql.Execute does not set it, hence this variant and the Scalar below.
    /// </summary>
    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Sql.Command(c, sql, args);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Sql.Command(c, sql, args);
        cmd.Transaction = tx;
        return cmd.ExecuteScalar();
    }
}
