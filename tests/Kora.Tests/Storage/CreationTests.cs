/*
 * Follows the database file through its first creation, a later start over an existing file, a
 * reset of its data and use as a component in a World. TestDatabase normally creates the database
 * at once; with create: false the file stays absent and the test triggers creation itself. Results
 * are read partly through DatabaseManager and partly by direct SQL, which shows flags, NULLs and
 * leftover rows as they are stored.
 */
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora_Storage;

namespace Kora.Tests.Storage;

public class CreationTests
{
    [Fact]
    public void First_start_creates_the_default_players_in_order_wearing_only_initial_items()
    {
        using var t = new TestDatabase(create: false);
        // Confirms the starting point, so that everything checked below is the work of
        // CreateDatabase.
        Assert.False(File.Exists(t.DbPath));
        t.Db.CreateDatabase();

        var users = t.Db.GetAllUsersInfo();
        Assert.Equal(new[] { 1, 2, 3 }, users.Select(u => u.id));
        Assert.Equal(new[] { "Pau", "Laia", "Nil" }, users.Select(u => u.name));
        Assert.Equal(new[] { false, true, false }, users.Select(u => u.leftHanded));
        Assert.Equal(1, t.Db.GetIdUserForCurrentUser());
        // Exactly one player carries the selection flag, in agreement with the current id above.
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM Users WHERE currentSelected=1;"));

        // Laia's outfit lists a prize that is not an initial item: she neither owns nor wears it.
        Assert.Equal(new[] { "cara_01", "cuerpo_01" }, users[0].listCostumeItemsEquipped);
        Assert.Equal(new[] { "cara_01", "pelo_01" }, users[1].listCostumeItemsEquipped);
        Assert.Equal(new[] { "cuerpo_01", "gafas_01" }, users[2].listCostumeItemsEquipped);
        // Ownership is wider than the outfit: each player owns all the initial items while wearing
        // two of them.
        foreach (var id in new[] { 1, 2, 3 })
            Assert.Equal(TestDatabase.InitialItemIds.Order(), t.Owned(id));
        // Being named in a default outfit does not bring the prize into the catalogue.
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM CostumesAvailables WHERE idCostumeItem='gorro_premio';"));

        Assert.Equal(4, t.Count("SELECT COUNT(*) FROM CostumesAvailables WHERE availableFromStart=1 AND dateWhenAvailable='01/01/0001 00:00:00';"));
        Assert.Equal(3, t.Count("SELECT COUNT(*) FROM Users WHERE idUserAtServer IS NULL AND lastUpdate IS NULL AND notUploaded=0 AND connectedToSchool=0;"));
        // COUNT gives 2 only if both worn items are flagged in the ownership table. MAX on text
        // picks the alphabetically last id, gafas_01 over cuerpo_01.
        Assert.Equal(new object?[] { 2L, "gafas_01", 1L },
            t.Query("SELECT COUNT(*), MAX(idCostumeItem), MAX(equippedByDefault) FROM CostumesAvailablesByUser WHERE idUser=3 AND equippedByDefault=1 AND idCostumeItem IN ('cuerpo_01','gafas_01');")[0]);
    }

    [Fact]
    public void Second_start_leaves_an_existing_file_untouched_whatever_its_version()
    {
        using var t = new TestDatabase();
        // Both edits differ from what creation writes, so rebuilding or upgrading the file would
        // show.
        t.Exec("UPDATE Version SET version='9.9';");
        t.Exec("UPDATE Users SET name='Changed' WHERE idUser=1;");
        var again = new DatabaseManager(t.DataDirectory, t.Defaults, new TokenProtector(t.KeyDirectory));
        again.CreateDatabase();
        Assert.Equal("9.9", t.Scalar("SELECT version FROM Version;"));
        Assert.Equal(3, t.Count("SELECT COUNT(*) FROM Users;"));
        Assert.Equal("Changed", t.Scalar("SELECT name FROM Users WHERE idUser=1;"));
        // A version that does not match is no reason to set the file aside as broken.
        Assert.Empty(Directory.GetFiles(t.DataDirectory, "*.broken"));
    }

    [Fact]
    public void Delete_all_keeps_initial_items_and_default_players_come_back_numbered_from_one()
    {
        using var t = new TestDatabase();
        // These calls put rows in the tables counted below, so a zero afterwards means deletion.
        // The slot "s1" is what fills RobotSlotsFailedBySession.
        t.Db.SaveNewCostumeItemForUser(2, "gorro_premio", 6, "05/01/2024 10:00:00");
        t.Db.SaveProgress(2, 0, 1, "slot", 3, 2);
        t.Db.SaveExercise(2, 0, 1, "slot", "ex", true);
        t.Db.SaveRobotSession(2, "05/01/2024 10:00:00", 1, 5, "", 3, new[] { "s1" });
        t.Db.InsertLoggedUser("parent", "p@example.org", "tok");
        t.Db.UpdateLastUpdateWithCurrentDate();

        // Players go first while other rows still refer to them: this only works with enforcement off.
        t.Db.DeleteAllTablesData();

        Assert.Equal(TestDatabase.InitialItemIds.Order(),
            t.Query("SELECT idCostumeItem FROM CostumesAvailables ORDER BY idCostumeItem;").Select(r => (string)r[0]!));
        foreach (var table in new[] { "Users", "CostumesAvailablesByUser", "CostumesEquippedByUser", "Exercises", "Progress", "Robot", "RobotSessions", "RobotSlotsFailedBySession", "LoggedUser" })
            Assert.Equal(0, t.Count($"SELECT COUNT(*) FROM {table};"));
        // The version row and the last update date are not player data and survive the reset.
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM Version;"));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM LastUpdate;"));

        t.Db.CreateDefaultUsers();
        // Numbering starts again at 1 instead of going on from 4.
        Assert.Equal(new[] { 1, 2, 3 }, t.Db.GetAllUserIds());
        Assert.Equal(1, t.Db.GetIdUserForCurrentUser());
    }

    [Fact]
    public void As_a_scene_component_it_registers_and_uses_the_platform_data_directory()
    {
        using var t = new TestDatabase(create: false);
        var world = new World();
        var db = world.CreateObject("storage").AddComponent<DatabaseManager>();
        // AddComponent takes no constructor arguments, so the defaults and the protector are
        // assigned before CreateDatabase needs them.
        db.defaultUserInfo = t.Defaults;
        db.TokenProtector = new TokenProtector(t.KeyDirectory);
        // After one frame the component must have registered itself as Instance.
        world.Step(1.0 / 60);
        Assert.Same(db, DatabaseManager.Instance);
        Assert.Equal(Path.Combine(Platform.Current.DataDirectory, "database.db"), db.DatabasePath);
        db.CreateDatabase();
        Assert.True(File.Exists(t.DbPath));
        Assert.Equal(3, db.GetAllUsersInfo().Count);
    }
}
