/*
 * Checks how the storage layer records which costume items a player owns, wears and still has to
 * upload. Each test fills a database of its own through t.Db, then reads back through the same API
 * or by raw SQL. CostumesAvailables is the shared catalogue and CostumesAvailablesByUser holds
 * ownership per player, so one item can carry different dates in the two tables. The default
 * players own the initial items from creation, which is why the expected lists have to account for
 * them.
 */
using Kora_Storage;
using Kora_User;

namespace Kora.Tests.Storage;

public class CostumeTests
{
    [Fact]
    public void Owned_items_come_newest_first_by_the_date_and_initial_items_last()
    {
        using var t = new TestDatabase();
        // Text order would put December before January and the month before the year.
        t.Db.SaveNewCostumeItemForUser(1, "won_10_05_10", 6, "03/07/2024 10:05:10");
        // Differs from the previous item only by twenty seconds, so the sort has to use the time
        // down to the seconds.
        t.Db.SaveNewCostumeItemForUser(1, "won_10_05_30", 6, "03/07/2024 10:05:30");
        t.Db.SaveNewCostumeItemForUser(1, "won_dec_2023", 2, "12/31/2023 23:59:59");
        t.Db.SaveNewCostumeItemForUser(1, "won_jan_2025", 2, "01/01/2025 00:00:00");

        var ids = t.Db.GetAvailableCostumeIdsForUser(1);

        // The items were saved as 10:05:10, 10:05:30, 2023, 2025. The expected order is neither
        // that sequence nor its reverse, so only a real date sort satisfies it.
        Assert.Equal(new[] { "won_jan_2025", "won_10_05_30", "won_10_05_10", "won_dec_2023" }, ids.Take(4));
        // Initial items share one catalogue date, so their order among themselves is not fixed and
        // both sides are sorted before comparing.
        Assert.Equal(TestDatabase.InitialItemIds.Order(), ids.Skip(4).Order());
    }

    [Fact]
    public void A_player_without_items_gets_an_empty_list_and_an_error_line()
    {
        using var t = new TestDatabase();
        Assert.Empty(t.Db.GetAvailableCostumeIdsForUser(99));
        Assert.Equal(1, t.Log.Count("[DatabaseManager] ERROR: No se han encontrado items de disfraz para el usuario: 99"));
    }

    [Fact]
    public void Winning_an_item_already_owned_keeps_the_ownership_and_does_not_fail()
    {
        using var t = new TestDatabase();
        t.Db.SaveNewCostumeItemForUser(1, "gorro_premio", (int)AvatarPart.Gorro, "05/01/2024 10:00:00");
        // Passing false stores notUploaded = 1, which lets the final check see whether the second
        // save disturbs the mark.
        t.Db.SetCostumeItemNotUploaded(1, "gorro_premio", uploadedToServer: false);

        t.Db.SaveNewCostumeItemForUser(1, "gorro_premio", (int)AvatarPart.Gorro, "06/01/2024 11:00:00");

        // Assert.Single rules out a second ownership row. The player's first date and the pending
        // mark both outlive the repeated win.
        Assert.Equal(new object?[] { 0L, "05/01/2024 10:00:00", 1L },
            Assert.Single(t.Query("SELECT equippedByDefault, dateWhenAvailable, notUploaded FROM CostumesAvailablesByUser WHERE idUser=1 AND idCostumeItem='gorro_premio';")));
        // The catalogue keeps the date of the last player who won it, as for any won item.
        Assert.Equal("06/01/2024 11:00:00", t.Scalar("SELECT dateWhenAvailable FROM CostumesAvailables WHERE idCostumeItem='gorro_premio';"));
    }

    [Fact]
    public void An_initial_item_in_a_downloaded_list_stays_initial_and_survives_delete_all()
    {
        using var t = new TestDatabase();
        // Every player owns the initial items already: the duplicate must neither fail nor demote the item.
        t.Db.SaveNewCostumeItemForUser(2, "pelo_01", (int)AvatarPart.Pelo, "05/01/2024 10:00:00");

        Assert.Equal(new object?[] { 1L, "01/01/0001 00:00:00" },
            t.Query("SELECT availableFromStart, dateWhenAvailable FROM CostumesAvailables WHERE idCostumeItem='pelo_01';")[0]);
        Assert.Equal(new object?[] { 1L, "01/01/0001 00:00:00" },
            t.Query("SELECT equippedByDefault, dateWhenAvailable FROM CostumesAvailablesByUser WHERE idUser=2 AND idCostumeItem='pelo_01';")[0]);

        // The reset drops won items and keeps initial ones. Player 2's default outfit needs
        // pelo_01 in the catalogue, so wearing it after the players are recreated shows that the
        // save did not turn it into a won item.
        t.Db.DeleteAllTablesData();
        t.Db.CreateDefaultUsers();
        Assert.Equal(new[] { "cara_01", "pelo_01" }, t.Db.GetUserInfo(2)!.listCostumeItemsEquipped.Order());
    }

    [Fact]
    public void Pending_won_items_carry_each_players_own_date()
    {
        using var t = new TestDatabase();
        t.Db.SaveNewCostumeItemForUser(1, "gorro_premio", (int)AvatarPart.Gorro, "05/01/2024 10:00:00");
        t.Db.SaveNewCostumeItemForUser(3, "gorro_premio", (int)AvatarPart.Gorro, "06/01/2024 10:00:00");
        t.Db.SaveNewCostumeItemForUser(3, "barba_x", (int)AvatarPart.Barba, "06/02/2024 10:00:00");
        // Marks player 3's initial items too, not just the won ones. It has to run before barba_x
        // is cleared below, or it would mark that item again.
        t.Db.SetAllCostumeItemsNotUploaded(3, uploadedToServer: false);
        t.Db.SetCostumeItemNotUploaded(1, "gorro_premio", uploadedToServer: false);
        t.Db.SetCostumeItemNotUploaded(3, "barba_x", uploadedToServer: true);

        var pending = t.Db.GetCostumeItemsNotUploaded();

        // The catalogue date of gorro_premio is by now player 3's 06/01, so 05/01 can only come
        // from player 1's ownership row.
        Assert.Equal(new[] { (1, "gorro_premio", "05/01/2024 10:00:00") },
            pending.Where(p => p.idUser == 1).Select(p => (p.idUser, p.idCostumeItem, p.dateWhenAvailable)));
        Assert.Contains(pending, p => p.idUser == 3 && p.idCostumeItem == "gorro_premio" && p.dateWhenAvailable == "06/01/2024 10:00:00" && p.category == 6 && p.availableFromStart == 0);
        Assert.DoesNotContain(pending, p => p.idCostumeItem == "barba_x");
        // An initial item that player 3 wears by default is listed with both flags set.
        Assert.Contains(pending, p => p.idUser == 3 && p.idCostumeItem == "gafas_01" && p.equippedByDefault == 1 && p.availableFromStart == 1);
    }

    [Fact]
    public void Deleting_a_players_items_keeps_the_initial_ones_and_the_outfit_can_be_emptied()
    {
        using var t = new TestDatabase();
        t.Db.SaveNewCostumeItemForUser(1, "gorro_premio", 6, "05/01/2024 10:00:00");
        // The same prize for a second player shows that the deletion is limited to the player
        // named.
        t.Db.SaveNewCostumeItemForUser(2, "gorro_premio", 6, "05/01/2024 10:00:00");

        // Ownership and outfit are cleared by separate calls: the first spares the initial items,
        // the second leaves nothing worn.
        t.Db.DeleteCostumesAvailablesForUser(1);
        t.Db.DeleteCostumesEquippedByUser(1);

        Assert.Equal(TestDatabase.InitialItemIds.Order(), t.Owned(1));
        Assert.Contains("gorro_premio", t.Owned(2));
        Assert.Empty(t.Worn(1));
        Assert.Equal(new[] { "cara_01", "pelo_01" }, t.Worn(2));
    }

    [Fact]
    public void Category_of_an_item_comes_from_the_catalogue_and_is_zero_when_unknown()
    {
        using var t = new TestDatabase();
        // An initial item has its catalogue row from creation, so nothing needs saving first.
        Assert.Equal((int)AvatarPart.Gafas, t.Db.GetCategoryForCostumeItem("gafas_01"));
        Assert.Equal(0, t.Db.GetCategoryForCostumeItem("no_such_item"));
    }
}
