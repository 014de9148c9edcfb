/*
 * Pins the exact SQL text of the database schema and what a newly created database contains. Each
 * test builds a TestDatabase, whose constructor runs CreateDatabase in a new directory, and then
 * reads sqlite_master or the tables with raw SQL. Statements are compared by position and
 * character by character, so order, spaces and quotes all count. This matters because CREATE TABLE
 * IF NOT EXISTS leaves an existing table as it is: an edited statement would shape new files only,
 * and older files would keep the former columns.
 */
using Kora_Storage;

namespace Kora.Tests.Storage;

/// <summary>
/// The statements below carry rules that other code depends on. Progress, Exercises, Robot and
/// RobotSessions cascade when a user is deleted, and failed slots cascade from their session, but
/// the two costume tables per user do not, so with foreign keys enforced their rows must go before
/// the user. The costume views use inner joins, so a player wearing nothing has no row in the
/// equipped views. The robot view uses a LEFT join for failed slots, so a session without failures
/// still gives one row, with a null IdSlotFailed. Views have no IF NOT EXISTS, so creating one
/// twice fails.
/// </summary>
public class SchemaTests
{
    // The statements every existing database file was created with, in creation order, written out
    // here on their own so that a change to the code's copy shows up.
    private static readonly (string Type, string Name, string Sql)[] Expected =
    {
        ("table", "Users",
            "CREATE TABLE IF NOT EXISTS 'Users' (  'idUser' INTEGER PRIMARY KEY NOT NULL,  'idUserAtServer' TEXT DEFAULT NULL,  'name' TEXT NOT NULL,  'surname' TEXT NOT NULL,  'leftHanded' INTEGER NOT NULL,  'connectedToSchool' INTEGER NOT NULL DEFAULT 0,  'currentSelected' INTEGER NOT NULL,  'lastUpdate' TEXT,  'notUploaded' INTEGER NOT NULL DEFAULT 0);"),
        ("table", "CostumesAvailables",
            "CREATE TABLE IF NOT EXISTS 'CostumesAvailables' (  'idCostumeItem' TEXT NOT NULL, 'category' INTEGER NOT NULL, 'availableFromStart' INTEGER NOT NULL, 'dateWhenAvailable' TEXT NOT NULL, PRIMARY KEY(idCostumeItem));"),
        ("table", "CostumesAvailablesByUser",
            "CREATE TABLE IF NOT EXISTS 'CostumesAvailablesByUser' (  'idUser' INTEGER NOT NULL,  'idCostumeItem' TEXT NOT NULL, 'equippedByDefault' INTEGER DEFAULT 0, 'dateWhenAvailable' TEXT NOT NULL, 'notUploaded' INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(idUser, idCostumeItem) FOREIGN KEY(idUser) REFERENCES Users(idUser) FOREIGN KEY(idCostumeItem) REFERENCES CostumesAvailables(idCostumeItem));"),
        ("table", "CostumesEquippedByUser",
            "CREATE TABLE IF NOT EXISTS 'CostumesEquippedByUser' (  'idCostumeItem' TEXT NOT NULL, 'idUser' INTEGER NOT NULL, PRIMARY KEY(idCostumeItem, idUser) FOREIGN KEY(idUser) REFERENCES Users(idUser) FOREIGN KEY(idCostumeItem) REFERENCES CostumesAvailables(idCostumeItem));"),
        ("table", "Progress",
            "CREATE TABLE IF NOT EXISTS 'Progress' (  'idUser' INTEGER NOT NULL,  'idArea' INTEGER NOT NULL,  'idCurso' INTEGER NOT NULL,  'idSlot' TEXT NOT NULL,  'numComodines' INTEGER NOT NULL,  'numExercisesSuccessful' INTEGER NOT NULL, 'notUploaded' INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(idUser, idArea, idCurso, IdSlot), FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);"),
        ("table", "Exercises",
            "CREATE TABLE IF NOT EXISTS 'Exercises' (  'idUser' INTEGER NOT NULL,  'idArea' INTEGER NOT NULL,  'idCurso' INTEGER NOT NULL,  'idSlot' TEXT NOT NULL,  'idExercise' TEXT NOT NULL, 'successful' INTEGER NOT NULL,  PRIMARY KEY(idUser, idArea, idCurso, IdSlot, IdExercise), FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);"),
        ("table", "Robot",
            "CREATE TABLE IF NOT EXISTS 'Robot' (  'idUser' INTEGER PRIMARY KEY NOT NULL,  'score' INTEGER NOT NULL,  'idLastSession' INTEGER NOT NULL,  'dateLastSession' TEXT NOT NULL,  'dateLastScoreCheck' TEXT NOT NULL,  'notUploaded' INTEGER NOT NULL DEFAULT 0, FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);"),
        ("table", "RobotSessions",
            "CREATE TABLE IF NOT EXISTS 'RobotSessions' (  'idUser' INTEGER NOT NULL,  'idRobotSession' INTEGER PRIMARY KEY NOT NULL,  'date' TEXT NOT NULL,  'idCurso' INTEGER NOT NULL,  'numExercisesCompleted' INTEGER NOT NULL,  'idSlotRefuerzo' TEXT,  'notUploaded' INTEGER NOT NULL DEFAULT 0, FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);"),
        ("table", "RobotSlotsFailedBySession",
            "CREATE TABLE IF NOT EXISTS 'RobotSlotsFailedBySession' (  'idRobotSession' INTEGER NOT NULL,  'idSlot' TEXT NOT NULL,  FOREIGN KEY(idRobotSession) REFERENCES RobotSessions(idRobotSession) ON DELETE CASCADE);"),
        ("table", "LoggedUser",
            "CREATE TABLE IF NOT EXISTS 'LoggedUser' (  'idUser' TEXT NOT NULL PRIMARY KEY,  'email' TEXT NOT NULL,  'token' TEXT );"),
        ("table", "Version",
            "CREATE TABLE IF NOT EXISTS 'Version' (  'version' TEXT NOT NULL DEFAULT '0.1');"),
        ("table", "LastUpdate",
            "CREATE TABLE IF NOT EXISTS 'LastUpdate' (  'date' TEXT NOT NULL);"),
        ("view", "view_current_user_with_costume_equipped",
            "CREATE VIEW view_current_user_with_costume_equipped AS SELECT Users.idUser, idUserAtServer, name, surname, connectedToSchool, leftHanded,  CostumesEquippedByUser.idCostumeItem, category, availableFromStart FROM Users inner join CostumesEquippedByUser ON Users.idUser = CostumesEquippedByUser.idUser inner join CostumesAvailables ON CostumesEquippedByUser.idCostumeItem = CostumesAvailables.idCostumeItem WHERE Users.currentSelected=1;"),
        ("view", "view_current_user_with_all_available_costumes",
            "CREATE VIEW view_current_user_with_all_available_costumes AS SELECT Users.idUser, CostumesAvailablesByUser.idCostumeItem, category, availableFromStart, equippedByDefault, CostumesAvailablesByUser.dateWhenAvailable FROM Users inner join CostumesAvailablesByUser ON Users.idUser = CostumesAvailablesByUser.idUser inner join CostumesAvailables ON CostumesAvailablesByUser.idCostumeItem = CostumesAvailables.idCostumeItem WHERE Users.currentSelected=1;"),
        ("view", "view_all_users_with_costumes_equipped",
            "CREATE VIEW view_all_users_with_costumes_equipped AS SELECT Users.idUser, Users.name, Users.surname, connectedToSchool, leftHanded,  CostumesEquippedByUser.idCostumeItem, category, availableFromStart FROM Users inner join CostumesEquippedByUser ON Users.idUser = CostumesEquippedByUser.idUser inner join CostumesAvailables ON CostumesEquippedByUser.idCostumeItem = CostumesAvailables.idCostumeItem;"),
        ("view", "view_all_users_with_available_costumes",
            "CREATE VIEW view_all_users_with_available_costumes AS SELECT Users.idUser, name, surname, leftHanded, CostumesAvailablesByUser.idCostumeItem, category, availableFromStart, equippedByDefault, CostumesAvailablesByUser.dateWhenAvailable FROM Users inner join CostumesAvailablesByUser ON Users.idUser = CostumesAvailablesByUser.idUser inner join CostumesAvailables ON CostumesAvailablesByUser.idCostumeItem = CostumesAvailables.idCostumeItem;"),
        ("view", "view_last_robot_sessions_for_users",
            "CREATE VIEW view_last_robot_sessions_for_users AS SELECT Users.idUser, Users.idUserAtServer, Robot.score, Robot.dateLastSession, RobotSessions.idCurso, RobotSessions.numExercisesCompleted, RobotSessions.idSlotRefuerzo, RobotSlotsFailedBySession.idSlot as IdSlotFailed, Robot.notUploaded FROM Users INNER join Robot ON users.idUser = Robot.idUser  INNER JOIN RobotSessions on Robot.idLastSession = RobotSessions.idRobotSession LEFT join RobotSlotsFailedBySession on Robot.idLastSession = RobotSlotsFailedBySession.idRobotSession;"),
    };

    /// <summary>What SQLite keeps in sqlite_master: no IF NOT EXISTS, no final semicolon.</summary>
    private static string AsStored(string statement) =>
        statement.Replace("CREATE TABLE IF NOT EXISTS ", "CREATE TABLE ").TrimEnd(';');

    /// <summary>
    /// Compares both lists entry by entry. Adding, moving or rewording a statement in the schema
    /// code fails here until Expected is changed in the same way, which is the moment to think
    /// about files that already exist.
    /// </summary>
    [Fact]
    public void Sqlite_master_holds_every_table_and_view_statement_in_creation_order()
    {
        using var t = new TestDatabase();
        // With nothing dropped, rowid follows creation order. The type filter leaves out the
        // automatic indexes SQLite adds for composite and text primary keys, which have no SQL
        // text. An AUTOINCREMENT column would make SQLite add a sqlite_sequence table, and that
        // would appear here as an extra entry.
        var stored = t.Query("SELECT type, name, sql FROM sqlite_master WHERE type IN ('table', 'view') ORDER BY rowid;")
            .Select(r => ((string)r[0]!, (string)r[1]!, (string)r[2]!)).ToArray();

        // Checked before the loop, so a missing object fails as a wrong count and not as an index
        // out of range, and an extra one at the end, which the loop would not reach, is noticed
        // too.
        Assert.Equal(Expected.Length, stored.Length);
        for (var i = 0; i < Expected.Length; i++)
        {
            // Type and name come before the SQL, so an object out of place is reported by its name
            // and not as a long text difference.
            Assert.Equal(Expected[i].Type, stored[i].Item1);
            Assert.Equal(Expected[i].Name, stored[i].Item2);
            // For example "CREATE TABLE IF NOT EXISTS 'LastUpdate' (  'date' TEXT NOT NULL);" is
            // compared as "CREATE TABLE 'LastUpdate' (  'date' TEXT NOT NULL)". A view only loses
            // its semicolon.
            Assert.Equal(AsStored(Expected[i].Sql), stored[i].Item3);
        }
    }

    /// <summary>
    /// Checks the rows that creation itself writes, apart from the default players and their
    /// costumes.
    /// </summary>
    [Fact]
    public void A_new_database_holds_one_version_row_and_empty_result_tables()
    {
        using var t = new TestDatabase();
        // Assert.Single also fails on a second row, which the table would accept because it has no
        // key.
        Assert.Equal(new object?[] { "0.1" }, Assert.Single(t.Query("SELECT version FROM Version;")));
        // Users and the costume tables are not listed because the default players fill them.
        // LastUpdate is: creating the database does not record an update date. The table name goes
        // into the SQL text because a parameter cannot stand for a table name.
        foreach (var table in new[] { "Progress", "Exercises", "Robot", "RobotSessions", "RobotSlotsFailedBySession", "LoggedUser", "LastUpdate" })
            Assert.Equal(0, t.Count($"SELECT COUNT(*) FROM {table};"));
        // The log sink is attached before CreateDatabase runs, so messages logged during creation
        // are captured. The test fixes the major version only, and the prefix must match the
        // logged spelling exactly.
        Assert.Contains(t.Log.Messages, m => m.StartsWith("Version SQLlite: 3.", StringComparison.Ordinal));
    }
}
