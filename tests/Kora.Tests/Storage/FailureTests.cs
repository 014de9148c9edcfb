/*
 * Checks that SQLite errors reach the caller as SqliteException, that the file can be written
 * afterwards, and that a failed operation keeps the statements it had already run.
 */
using Kora_Storage;
using Microsoft.Data.Sqlite;

namespace Kora.Tests.Storage;

public class FailureTests
{
    public static TheoryData<string, Action<TestDatabase>> Failing => new()
    {
        { "violated NOT NULL", t => t.Db.CreateUserWithInfo(new RecordUser { name = null! }, false, false) },
        { "table gone mid-operation", t => { t.Exec("DROP TABLE Robot;"); t.Db.SaveRobotSession(1, "05/01/2024 10:00:00", 1, 3, "", 2, new[] { "slot_a" }); } },
        { "view gone", t => { t.Exec("DROP VIEW view_last_robot_sessions_for_users;"); t.Db.GetLastRobotSessionForUser(1); } },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_database_error_reaches_the_caller_and_leaves_the_file_unlocked(string what, Action<TestDatabase> fail)
    {
        using var t = new TestDatabase();
        Assert.Throws<SqliteException>(() => fail(t));
        // Another connection can still write at once: nothing was left open holding a lock.
        t.Exec("INSERT INTO LastUpdate(date) VALUES('" + what + "');");
        // A new database has no LastUpdate row, so the single row is the insert just made.
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM LastUpdate;"));
    }

    [Fact]
    public void Statements_that_ran_before_the_failing_one_stay_applied()
    {
        using var t = new TestDatabase();
        // Only the score table is missing, so saving the session gets part of the way before it
        // fails.
        t.Exec("DROP TABLE Robot;");
        Assert.Throws<SqliteException>(() => t.Db.SaveRobotSession(1, "05/01/2024 10:00:00", 1, 3, "", 2, new[] { "slot_a" }));
        // The session and its failed slot are written before Robot is touched, and no rollback
        // removes them.
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM RobotSessions;"));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM RobotSlotsFailedBySession;"));
    }
}
