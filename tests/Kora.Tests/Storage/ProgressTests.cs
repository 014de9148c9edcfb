/*
 * Checks how progress and exercise results are saved, replaced and read, and how rows are marked
 * for upload. A progress row is identified by player, area, curso and slot together, and saving
 * the same four again overwrites it. The notUploaded column tells which rows still have to be
 * sent; saving progress leaves it at 0, so marking a row is a separate call that must come after
 * the save.
 */
using Kora_Storage;

namespace Kora.Tests.Storage;

public class ProgressTests
{
    [Fact]
    public void Saving_a_units_progress_twice_keeps_one_row_with_the_second_values_and_no_pending_mark()
    {
        using var t = new TestDatabase();
        t.Db.SaveProgress(1, 1, 3, "slot_a", 2, 3);
        t.Db.SetProgressNotUploaded(1, 1, 3, "slot_a", uploaded: false);
        // Confirms that the mark was set; without this, the 0 expected after the second save would
        // prove nothing.
        Assert.Equal(1, t.Count("SELECT notUploaded FROM Progress;"));

        t.Db.SaveProgress(1, 1, 3, "slot_a", 5, 1);

        // The second values replace the first instead of adding to them: 5 and 1, not 7 and 4. The
        // column numExercisesSuccessful is read back as numExercisesCompleted.
        Assert.Equal(new object?[] { 5L, 1L, 0L }, Assert.Single(t.Query("SELECT numExercisesSuccessful, numComodines, notUploaded FROM Progress;")));
        var progress = t.Db.GetProgress(1, 1, 3, "slot_a")!;
        Assert.Equal((5, 1), (progress.numExercisesCompleted, progress.numComodines));
    }

    /// <summary>
    /// Each row changes one key of the saved (1, 1, 3, slot_a), so a lookup that ignored that key
    /// would find the row and fail.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, "slot_a")]
    [InlineData(1, 0, 3, "slot_a")]
    [InlineData(1, 1, 4, "slot_a")]
    [InlineData(1, 1, 3, "slot_b")]
    public void Progress_is_none_unless_all_four_keys_match(int idUser, int idArea, int idCurso, string idSlot)
    {
        using var t = new TestDatabase();
        t.Db.SaveProgress(1, 1, 3, "slot_a", 2, 3);
        Assert.Null(t.Db.GetProgress(idUser, idArea, idCurso, idSlot));
    }

    [Fact]
    public void The_last_result_of_an_exercise_replaces_the_earlier_one()
    {
        using var t = new TestDatabase();
        t.Db.SaveExercise(1, 0, 2, "slot_a", "ex_1", true);
        t.Db.SaveExercise(1, 0, 2, "slot_a", "ex_2", true);
        t.Db.SaveExercise(1, 0, 2, "slot_a", "ex_1", false);
        // Same player, curso and slot but another area, so ex_3 must be missing from the results.
        t.Db.SaveExercise(1, 1, 2, "slot_a", "ex_3", true);
        t.Exec("INSERT INTO Exercises VALUES (1, 0, 2, 'slot_a', 'ex_odd', 2);");

        var results = t.Db.GetExercises(1, 0, 2, "slot_a").OrderBy(e => e.idExercise).ToList();

        // ex_1 appears once, with its later result. The value 2 written by SQL for ex_odd reads as
        // not successful, as only 1 counts as success.
        Assert.Equal(new[] { ("ex_1", false), ("ex_2", true), ("ex_odd", false) }, results.Select(e => (e.idExercise, e.successful)));
        Assert.All(results, e => Assert.Equal((2, "slot_a"), (e.idCurso, e.idSlot)));
        Assert.Empty(t.Db.GetExercises(2, 0, 2, "slot_a"));
    }

    [Fact]
    public void Pending_progress_of_all_players_is_listed_and_deleting_a_players_progress_names_only_that_player()
    {
        using var t = new TestDatabase();
        t.Db.SaveProgress(1, 1, 3, "slot_a", 2, 3);
        t.Db.SaveProgress(1, 0, 3, "slot_b", 4, 0);
        t.Db.SaveProgress(2, 1, 6, "slot_c", 6, 2);
        // Marks both rows of player 1; the last call then clears slot_b. That leaves slot_a and
        // player 2's slot_c pending, and the order of the calls matters for this.
        t.Db.SetAllProgressNotUploaded(1, uploaded: false);
        t.Db.SetProgressNotUploaded(2, 1, 6, "slot_c", uploaded: false);
        t.Db.SetProgressNotUploaded(1, 0, 3, "slot_b", uploaded: true);

        var pending = t.Db.GetProgressNotUploadedToServer().OrderBy(p => p.idUser).ToList();
        Assert.Equal(new[] { (1, 1, 3, "slot_a", 2, 3), (2, 1, 6, "slot_c", 6, 2) },
            pending.Select(p => (p.idUser, p.area, p.curso, p.idSlot, p.numExercisesCompleted, p.numComodines)));

        t.Db.DeleteProgressForUser(1);
        // Player 2's row is the only one left, although it was pending just like one of the
        // deleted rows.
        Assert.Equal(new object?[] { 2L }, Assert.Single(t.Query("SELECT idUser FROM Progress;")));
    }

    /// <summary>Every pending-mark operation takes "did it reach the web service" and stores the opposite.</summary>
    public static TheoryData<string, Action<DatabaseManager, bool>, string> MarkOperations => new()
    {
        { "user", (db, up) => db.SetUserInfoNotUploaded(1, up), "SELECT notUploaded FROM Users WHERE idUser=1" },
        { "item", (db, up) => db.SetCostumeItemNotUploaded(1, "cara_01", up), "SELECT notUploaded FROM CostumesAvailablesByUser WHERE idUser=1 AND idCostumeItem='cara_01'" },
        { "all items", (db, up) => db.SetAllCostumeItemsNotUploaded(1, up), "SELECT MIN(notUploaded) FROM CostumesAvailablesByUser WHERE idUser=1" },
        { "progress", (db, up) => db.SetProgressNotUploaded(1, 0, 1, "s", up), "SELECT notUploaded FROM Progress WHERE idUser=1" },
        { "all progress", (db, up) => db.SetAllProgressNotUploaded(1, up), "SELECT notUploaded FROM Progress WHERE idUser=1" },
        { "session", (db, up) => db.SetRobotSessionNotUploaded(1, up), "SELECT notUploaded FROM RobotSessions WHERE idRobotSession=1" },
        { "all sessions", (db, up) => db.SetAllRobotSessionNotUploaded(1, up), "SELECT notUploaded FROM RobotSessions WHERE idUser=1" },
        { "score", (db, up) => db.SetRobotScoreNotUploaded(1, up), "SELECT notUploaded FROM Robot WHERE idUser=1" },
        { "all scores", (db, up) => db.SetAllRobotScoreNotUploaded(1, up), "SELECT notUploaded FROM Robot WHERE idUser=1" },
    };

    [Theory]
    [MemberData(nameof(MarkOperations))]
    public void Pending_marks_store_the_negation_of_uploaded(string what, Action<DatabaseManager, bool> mark, string read)
    {
        using var t = new TestDatabase();
        // The keys must match those used in MarkOperations. The session is the first in a new
        // database and gets id 1, which the "session" case relies on.
        t.Db.SaveProgress(1, 0, 1, "s", 1, 1);
        t.Db.SaveRobotSession(1, "05/01/2024 10:00:00", 1, 3, "", 2, Array.Empty<string>());

        // For "all items" the query takes MIN(notUploaded), so reading 1 means that each of the
        // player's item rows was marked.
        mark(t.Db, false);
        // Equals on a boxed value is true only for a long holding 1, so a missing row fails with
        // the case's name instead of a cast error.
        Assert.True(1L.Equals(t.Scalar(read)), what + " not marked pending");
        mark(t.Db, true);
        Assert.True(0L.Equals(t.Scalar(read)), what + " still pending");
    }
}
