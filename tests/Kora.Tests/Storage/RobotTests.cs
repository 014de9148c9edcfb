/*
 * Checks how the manager stores robot sessions, each player's robot score and the last update
 * date. Each test opens its own TestDatabase, writes through the manager, then reads back through
 * its getters or with raw SQL on the tables. Some tests replace the static Utils.NowProvider to
 * fix the clock, and disposing the TestDatabase puts the real clock back. Dates go in as
 * month/day/year text and come out as DateTime values.
 */
using Kora_Storage;
using Kora_Utils;

namespace Kora.Tests.Storage;

public class RobotTests
{
    /// <summary>
    /// DateTime.MinValue in the text form the date columns use; the raw counterpart of what the
    /// getter returns as DateTime.MinValue.
    /// </summary>
    private const string kMin = "01/01/0001 00:00:00";

    [Fact]
    public void The_first_session_creates_the_robot_row_and_each_later_one_replaces_it()
    {
        using var t = new TestDatabase();
        Assert.Null(t.Db.GetRobotData(1));

        t.Db.SaveRobotSession(1, "05/01/2024 10:00:00", 2, 6, "slot_r", 4, Array.Empty<string>());
        // UpdateRobotScoreForUser takes no date and stamps the check with this clock, so a fixed
        // time makes the result exact.
        Utils.NowProvider = () => new DateTime(2024, 5, 3, 9, 30, 0);
        t.Db.UpdateRobotScoreForUser(1, 9);
        // uploaded: false puts the pending mark on the row, so the 0 read at the end shows that
        // the second session cleared it.
        t.Db.SetRobotScoreNotUploaded(1, uploaded: false);
        Assert.Equal((9, new DateTime(2024, 5, 3, 9, 30, 0)), (t.Db.GetRobotData(1)!.score, t.Db.GetRobotData(1)!.dateLastScoreCheck));

        t.Db.SaveRobotSession(1, "05/04/2024 18:00:00", 2, 8, "", 7, Array.Empty<string>());

        var robot = t.Db.GetRobotData(1)!;
        Assert.Equal(2, t.Count("SELECT COUNT(*) FROM RobotSessions WHERE idUser=1;"));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM Robot;"));
        Assert.Equal(7, robot.score);
        Assert.Equal(DateTime.MinValue, robot.dateLastScoreCheck);
        Assert.Equal(new DateTime(2024, 5, 4, 18, 0, 0), robot.dateLastSession);
        // SQLite numbers idRobotSession itself, so the newest session has the highest id and the
        // robot row must point to it.
        Assert.Equal(t.Count("SELECT MAX(idRobotSession) FROM RobotSessions;"), robot.idLastSession);
        // Raw columns pin the stored text and the integer mark: the 05/03 check date and the
        // pending mark are both gone.
        Assert.Equal(new object?[] { kMin, 0L }, t.Query("SELECT dateLastScoreCheck, notUploaded FROM Robot;")[0]);
        Assert.Equal("", t.Scalar("SELECT idSlotRefuerzo FROM RobotSessions WHERE idRobotSession=@id;", ("@id", robot.idLastSession)));
    }

    [Fact]
    public void Score_updates_change_nothing_without_a_robot_row()
    {
        using var t = new TestDatabase();
        t.Db.UpdateRobotScoreForUser(1, 5);
        t.Db.UpdateRobotLastScoreCheckForUser(1, "05/01/2024 10:00:00");
        t.Db.SetRobotScoreNotUploaded(1, false);
        // The three updates must neither throw nor insert: only a session creates the row.
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM Robot;"));

        t.Db.SaveRobotSession(1, "05/01/2024 10:00:00", 1, 3, "", 2, Array.Empty<string>());
        t.Db.UpdateRobotLastScoreCheckForUser(1, "05/02/2024 07:00:00");
        Assert.Equal(new DateTime(2024, 5, 2, 7, 0, 0), t.Db.GetRobotData(1)!.dateLastScoreCheck);
    }

    /// <summary>
    /// An empty list, a list out of alphabetical order, and a repeated slot, which the table
    /// accepts because it has no primary key.
    /// </summary>
    public static TheoryData<string[]> FailedUnits => new()
    {
        Array.Empty<string>(),
        new[] { "slot_c", "slot_a", "slot_b" },
        new[] { "slot_a", "slot_a" },
    };

    [Theory]
    [MemberData(nameof(FailedUnits))]
    public void The_last_session_lists_its_failed_units_in_order(string[] failed)
    {
        using var t = new TestDatabase();
        t.Exec("UPDATE Users SET idUserAtServer='S-2' WHERE idUser=2;");
        // An older session with values of its own, so any mixing of the two sessions would show in
        // the result.
        t.Db.SaveRobotSession(2, "05/01/2024 10:00:00", 1, 3, "old", 2, new[] { "slot_old" });
        t.Db.SaveRobotSession(2, "05/02/2024 11:12:13", 4, 9, "slot_r", 5, failed);

        var last = t.Db.GetLastRobotSessionForUser(2);

        Assert.Equal((2, "S-2", 5, 4, 9, "slot_r"), (last.idUser, last.idUserAtServer, last.score, last.idCurso, last.numExercisesCompleted, last.idSlotRefuerzo));
        Assert.Equal(new DateTime(2024, 5, 2, 11, 12, 13), last.dateLastSession);
        Assert.Equal(failed, last.listIdSlotsFailed);
    }

    [Fact]
    public void Without_a_robot_row_the_last_session_is_the_empty_record()
    {
        using var t = new TestDatabase();
        var last = t.Db.GetLastRobotSessionForUser(1);
        // The result is a record with idUser 0, not null, so a caller has to test the id.
        Assert.Equal((0, "", 0, 0, 0, ""), (last.idUser, last.idUserAtServer, last.score, last.idCurso, last.numExercisesCompleted, last.idSlotRefuerzo));
        Assert.Equal(DateTime.MinValue, last.dateLastSession);
        Assert.Empty(last.listIdSlotsFailed);
    }

    [Fact]
    public void Pending_robot_sessions_follow_the_robot_rows_mark_not_the_session_rows()
    {
        using var t = new TestDatabase();
        t.Db.SaveRobotSession(1, "05/01/2024 10:00:00", 1, 3, "", 2, new[] { "slot_a" });
        t.Db.SaveRobotSession(2, "05/01/2024 10:00:00", 1, 4, "", 6, Array.Empty<string>());
        t.Db.SaveRobotSession(3, "05/01/2024 10:00:00", 1, 5, "", 8, Array.Empty<string>());
        t.Db.SetRobotScoreNotUploaded(1, uploaded: false);
        // Player 2 is marked on its session rows only, players 1 and 3 on the robot row; both
        // lists below must hold just 1 and 3.
        t.Db.SetAllRobotSessionNotUploaded(2, uploaded: false);
        t.Db.SetRobotScoreNotUploaded(3, uploaded: false);

        var sessions = t.Db.GetLastRobotSessionsNotUploadedToServer();
        Assert.Equal(new[] { 1, 3 }, sessions.Select(s => s.idUser));
        Assert.Equal(new[] { "slot_a" }, sessions[0].listIdSlotsFailed);

        var scores = t.Db.GetRobotScoreNotUploadedToServer();
        // The third value is 0 although SQLite numbers sessions from 1: this list does not fill
        // idLastSession.
        Assert.Equal(new[] { (1, 2, 0), (3, 8, 0) }, scores.Select(s => (s.idUser, s.score, s.idLastSession)));
        Assert.All(scores, s => Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0), s.dateLastSession));
    }

    [Fact]
    public void The_last_update_date_is_one_row_cut_to_whole_seconds()
    {
        using var t = new TestDatabase();
        Utils.NowProvider = () => new DateTime(2024, 3, 7, 14, 5, 9, 750);
        t.Db.UpdateLastUpdateWithCurrentDate();
        // 999 ms tells cutting from rounding: 08:00:01.999 must give 08:00:01, not 08:00:02.
        Utils.NowProvider = () => new DateTime(2024, 3, 8, 8, 0, 1, 999);

        var date = t.Db.UpdateLastUpdateWithCurrentDate();

        Assert.Equal(new DateTime(2024, 3, 8, 8, 0, 1), date);
        // Assert.Single fails if the second call added a row instead of replacing the first date.
        Assert.Equal(new object?[] { "03/08/2024 08:00:01" }, Assert.Single(t.Query("SELECT date FROM LastUpdate;")));
    }
}
