/*
 * Checks how the manager reads, changes, resets and creates players, together with their costumes
 * and pending marks. Each test starts from the three default players of a new TestDatabase, acts
 * through the manager, and checks the result through its getters or with raw SQL where a getter
 * would hide a column. A rule that runs through several tests is that a player who wears nothing
 * counts as not found when player info is read, although the Users row is still there.
 */
using Kora_Storage;

namespace Kora.Tests.Storage;

public class UserTests
{
    /// <summary>
    /// Must follow the manager's log message exactly, as the test counts its occurrences.
    /// </summary>
    private const string kNotFoundSelected = "[DatabaseManager] ERROR: No se ha encontrado el usuario seleccionado";

    [Fact]
    public void A_selected_player_wearing_nothing_is_not_found_and_is_left_out_of_the_list_silently()
    {
        using var t = new TestDatabase();
        // Takes off everything player 1 wears; player 1 is the selected one in a new database.
        t.Db.SaveEquippedCostumeItems(1, Array.Empty<string>());
        t.Log.Clear();

        Assert.Null(t.Db.GetCurrentUserInfo());
        Assert.Equal(1, t.Log.Count(kNotFoundSelected));
        Assert.Equal(new[] { 2, 3 }, t.Db.GetAllUsersInfo().Select(u => u.id));
        // Has to come before GetUserInfo(1), which logs this very message for a player it cannot
        // find.
        Assert.Equal(0, t.Log.Count("No se ha encontrado el usuario con id"));

        Assert.Null(t.Db.GetUserInfo(1));
        Assert.Equal(1, t.Log.Count("[DatabaseManager] ERROR: No se ha encontrado el usuario con id: 1"));
    }

    [Fact]
    public void Current_user_info_carries_the_server_id_and_the_worn_items_in_row_order()
    {
        using var t = new TestDatabase();
        // The default players have no server id and are not connected to a school, so both are set
        // directly in the table.
        t.Exec("UPDATE Users SET idUserAtServer='S-77', connectedToSchool=1 WHERE idUser=1;");
        var user = t.Db.GetCurrentUserInfo()!;
        Assert.Equal(1, user.id);
        Assert.Equal("S-77", user.idUserAtServer);
        Assert.True(user.connectedToSchool);
        // A date that was never set comes back as empty text, not null.
        Assert.Equal("", user.dateLastUpdate);
        // Sorted before comparing, so this checks which items are worn and not their sequence.
        Assert.Equal(new[] { "cara_01", "cuerpo_01" }, user.listCostumeItemsEquipped.Order());
        // The all-players view does not carry the server id.
        Assert.Equal("", t.Db.GetUserInfo(1)!.idUserAtServer);
    }

    /// <summary>
    /// Selecting 3 moves the selection there. Selecting 42, which does not exist, still clears the
    /// old selection, so nobody is selected and the id reads as 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(42, 0)]
    public void Update_current_user_keeps_at_most_one_selected(int idUser, int expectedSelected)
    {
        using var t = new TestDatabase();
        t.Db.UpdateCurrentUser(idUser);
        Assert.Equal(expectedSelected, t.Db.GetIdUserForCurrentUser());
        Assert.Equal(expectedSelected == 0 ? 0 : 1, t.Count("SELECT COUNT(*) FROM Users WHERE currentSelected=1;"));
        if (expectedSelected == 0) Assert.Null(t.Db.GetCurrentUserInfo());
    }

    /// <summary>Gives a player a new name, a won item worn, a unit's results and two robot sessions.</summary>
    private static void Play(TestDatabase t, int idUser)
    {
        // The prize comes first because worn items refer to the costume catalogue, and the default
        // catalogue does not hold it.
        t.Db.SaveNewCostumeItemForUser(idUser, "gorro_premio", 6, "05/01/2024 10:00:00");
        t.Db.SaveUserInfo(idUser, "Renamed", "Surname", leftHanded: true, new[] { "gorro_premio", "gafas_01" });
        t.Db.SaveProgress(idUser, 0, 1, "slot_a", 4, 1);
        t.Db.SaveExercise(idUser, 0, 1, "slot_a", "ex_1", true);
        // Two sessions with one failed slot each, so every player who goes through here adds two
        // rows to RobotSlotsFailedBySession.
        t.Db.SaveRobotSession(idUser, "05/02/2024 10:00:00", 1, 7, "slot_b", 5, new[] { "slot_a" });
        t.Db.SaveRobotSession(idUser, "05/03/2024 10:00:00", 1, 8, "", 6, new[] { "slot_c" });
        // Sets the columns that a reset is expected to leave alone.
        t.Exec($"UPDATE Users SET idUserAtServer='srv{idUser}', lastUpdate='05/03/2024 10:00:00', notUploaded=1 WHERE idUser={idUser};");
    }

    [Fact]
    public void Reset_to_defaults_restores_that_player_only()
    {
        using var t = new TestDatabase();
        Play(t, 1);
        Play(t, 2);

        t.Db.ResetUserDataToDefaults(2);

        var row = t.Query("SELECT name, surname, leftHanded, idUserAtServer, lastUpdate, notUploaded FROM Users WHERE idUser=2;")[0];
        // Name, surname and handedness are back to the defaults, while the server id, last update
        // and pending mark keep the values Play wrote. The surname is empty because Laia's default
        // has none.
        Assert.Equal(new object?[] { "Laia", "", 1L, "srv2", "05/03/2024 10:00:00", 1L }, row);
        Assert.Equal(TestDatabase.InitialItemIds.Order(), t.Owned(2));
        // Laia's default outfit also lists the prize, but it is not an initial item, so the reset
        // leaves it out.
        Assert.Equal(new[] { "cara_01", "pelo_01" }, t.Worn(2));
        foreach (var table in new[] { "Exercises", "Progress", "Robot", "RobotSessions" })
            Assert.Equal(0, t.Count($"SELECT COUNT(*) FROM {table} WHERE idUser=2;"));
        // This table has no idUser, so the total is checked: 2 players with 2 sessions gave 4
        // rows, and the 2 left are player 1's.
        Assert.Equal(2, t.Count("SELECT COUNT(*) FROM RobotSlotsFailedBySession;"));

        // Player 1 is untouched.
        Assert.Equal("Renamed", t.Scalar("SELECT name FROM Users WHERE idUser=1;"));
        Assert.Contains("gorro_premio", t.Owned(1));
        Assert.Equal(new[] { "gafas_01", "gorro_premio" }, t.Worn(1));
        Assert.NotNull(t.Db.GetProgress(1, 0, 1, "slot_a"));
        Assert.Equal(2, t.Count("SELECT COUNT(*) FROM RobotSessions WHERE idUser=1;"));
        Assert.Equal(6, t.Db.GetRobotData(1)!.score);
    }

    [Fact]
    public void Reset_keeps_the_name_when_there_is_no_default_name_for_that_id()
    {
        var defaults = TestDatabase.StandardDefaults();
        // Entry 1 is player 2. StandardDefaults builds new player entries on each call, so this
        // change stays inside this test.
        defaults.listDefaultUsers[1].userName = "";
        using var t = new TestDatabase(defaults);
        // Becomes player 4, after the three default ones, and so has no entry in the defaults at
        // all.
        t.Db.CreateUserWithInfo(new RecordUser { name = "Extra", surname = "Player", listCostumeItemsEquipped = { "pelo_01" } }, false, false);
        t.Db.SaveUserInfo(2, "Kept", "Too", false, Array.Empty<string>());

        t.Db.ResetUserDataToDefaults(2);
        t.Db.ResetUserDataToDefaults(4);

        Assert.Equal(new object?[] { "Kept", "Too" }, t.Query("SELECT name, surname FROM Users WHERE idUser=2;")[0]);
        Assert.Equal(new object?[] { "Extra", "Player" }, t.Query("SELECT name, surname FROM Users WHERE idUser=4;")[0]);
        // A player from the web service has no default outfit: it ends up wearing nothing.
        Assert.Empty(t.Worn(4));
    }

    [Fact]
    public void Save_user_info_with_no_items_changes_only_name_surname_and_handedness()
    {
        using var t = new TestDatabase();
        // An empty list here means "leave the outfit as it is", unlike SaveEquippedCostumeItems,
        // where it takes everything off. The apostrophe and the accent check that the text is
        // stored unchanged.
        t.Db.SaveUserInfo(1, "Pere", "d'Alòs", true, Array.Empty<string>());
        var user = t.Db.GetUserInfo(1)!;
        Assert.Equal(("Pere", "d'Alòs", true), (user.name, user.surname, user.leftHanded));
        Assert.Equal(new[] { "cara_01", "cuerpo_01" }, t.Worn(1));

        // A list with items replaces the whole outfit: the face and body worn before are gone.
        t.Db.SaveUserInfo(1, "Pere", "d'Alòs", true, new[] { "pelo_01" });
        Assert.Equal(new[] { "pelo_01" }, t.Worn(1));
    }

    [Fact]
    public void A_player_from_the_web_service_owns_the_catalogue_and_wears_its_items_without_a_default_outfit()
    {
        using var t = new TestDatabase();
        // Adds the prize to the catalogue before everything is deleted; the new player must own
        // the initial items only, so the prize must not survive.
        t.Db.SaveNewCostumeItemForUser(1, "gorro_premio", 6, "05/01/2024 10:00:00");
        t.Db.DeleteAllTablesData();
        t.Db.CreateUserWithInfo(new RecordUser
        {
            idUserAtServer = "S-1", name = "Júlia", surname = "Ferrer", leftHanded = true,
            dateLastUpdate = "06/01/2024 09:00:00", listCostumeItemsEquipped = { "cara_01", "gafas_01" },
        }, currentSelected: true, connectedToSchool: true);

        var id = t.Db.GetIdUserForIdUserAtServer("S-1");
        // The Users table was emptied and its key has no AUTOINCREMENT, so numbering starts again
        // at 1.
        Assert.Equal(1, id);
        Assert.Equal(TestDatabase.InitialItemIds.Order(), t.Owned(id));
        // Data that came from the server is not pending for upload, and without a default outfit
        // no item is marked as equipped by default.
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM CostumesAvailablesByUser WHERE equippedByDefault=1 OR notUploaded=1;"));
        var user = t.Db.GetCurrentUserInfo()!;
        Assert.Equal(("S-1", "Júlia", true, true), (user.idUserAtServer, user.name, user.leftHanded, user.connectedToSchool));
        Assert.Equal(new[] { "cara_01", "gafas_01" }, user.listCostumeItemsEquipped);
        Assert.Equal("06/01/2024 09:00:00", t.Db.GetLastUpdateForUser(id));
        Assert.Equal("S-1", t.Db.GetIdStudentForUser(id));
    }

    [Fact]
    public void Lookups_that_find_nothing_give_empty_text_or_zero()
    {
        using var t = new TestDatabase();
        // Player 1 exists without a server id and player 99 does not exist; both give empty text,
        // so a caller cannot tell the two cases apart.
        Assert.Equal("", t.Db.GetIdStudentForUser(1));
        Assert.Equal("", t.Db.GetIdStudentForUser(99));
        Assert.Equal("", t.Db.GetLastUpdateForUser(1));
        Assert.Equal("", t.Db.GetLastUpdateForUser(99));
        // 0 means not found, as SQLite numbers players from 1.
        Assert.Equal(0, t.Db.GetIdUserForIdUserAtServer("nobody"));
        // Text from outside is data, never SQL.
        Assert.Equal(0, t.Db.GetIdUserForIdUserAtServer("x' OR '1'='1"));
    }

    [Fact]
    public void Update_user_and_last_update_date_write_the_given_texts()
    {
        using var t = new TestDatabase();
        // The record's id picks the row, and its date is stored as given rather than taken from
        // the clock.
        t.Db.UpdateUser(new RecordUser { id = 2, name = "N", surname = "S", leftHanded = false, dateLastUpdate = "07/01/2024 08:00:00" });
        Assert.Equal(new object?[] { "N", "S", 0L, "07/01/2024 08:00:00" }, t.Query("SELECT name, surname, leftHanded, lastUpdate FROM Users WHERE idUser=2;")[0]);
        t.Db.SaveLastUpdateDateForUser(2, "08/01/2024 08:00:00");
        Assert.Equal("08/01/2024 08:00:00", t.Db.GetLastUpdateForUser(2));
    }

    [Fact]
    public void Players_marked_pending_are_listed_in_row_order_and_skipped_when_not_found()
    {
        using var t = new TestDatabase();
        // Here false means not uploaded, so it sets the pending mark. The marks are set in the
        // order 3, 1, 2 to show that the list follows the rows and not the calls.
        t.Db.SetUserInfoNotUploaded(3, false);
        t.Db.SetUserInfoNotUploaded(1, false);
        t.Db.SetUserInfoNotUploaded(2, false);
        // Player 2 stays marked but now wears nothing, so it is not found and the list passes over
        // it.
        t.Db.SaveEquippedCostumeItems(2, Array.Empty<string>());
        Assert.Equal(new[] { 1, 3 }, t.Db.GetUserDataNotUploaded().Select(u => u.id));
        // true clears the mark for player 1 only; player 3 stays pending.
        t.Db.SetUserInfoNotUploaded(1, true);
        Assert.Equal(new[] { 3 }, t.Db.GetUserDataNotUploaded().Select(u => u.id));
    }
}
