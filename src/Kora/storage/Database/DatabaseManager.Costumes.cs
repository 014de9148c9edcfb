/*
 * Spreads costume data over three tables: CostumesAvailables, CostumesAvailablesByUser and
 * CostumesEquippedByUser. In the first, availableFromStart separates initial items (1) from won
 * ones (0) and decides what may be overwritten or deleted. A won item is saved without a pending
 * mark; SetCostumeItemNotUploaded sets or clears that mark, and GetCostumeItemsNotUploaded
 * collects the marked rows for the upload. The public methods need no connection from their
 * caller, while the two private ones work on the open connection passed to them.
 */
using Kora.Engine.Platform;
using Kora_Utils;
using Microsoft.Data.Sqlite;

namespace Kora_Storage
{
    // Costume items: the catalogue, what each player owns and what each player wears.
    public partial class DatabaseManager
    {
        /// <summary>
        /// The subquery picks the ids this player owns whose catalogue row has availableFromStart
        /// 0; the outer idUser test spares other players' rows. Of an owned initial item A and a
        /// won item B, only B goes. An owned id missing from the catalogue is not picked and stays.
        /// </summary>
        private const string kDeleteWonCostumesForUser =
            "DELETE FROM CostumesAvailablesByUser WHERE idUser = @idUser AND idCostumeItem IN ( SELECT CostumesAvailables.idCostumeItem FROM CostumesAvailables, CostumesAvailablesByUser  WHERE CostumesAvailables.idCostumeItem = CostumesAvailablesByUser.idCostumeItem AND  CostumesAvailablesByUser.idUser = @idUser AND  CostumesAvailables.availableFromStart = 0);";

        /// <summary>The player's items, newest first; initial items (dated never) come last.</summary>
        public List<string> GetAvailableCostumeIdsForUser(int idUser)
        {
            List<(string Id, DateTime Date)> items;
            using (var connection = Open())
                items = connection.ReadAll("SELECT idCostumeItem, dateWhenAvailable FROM CostumesAvailablesByUser WHERE idUser = @idUser;",
                    r => (r.Text("idCostumeItem"), Utils.GetDateFromString(r.Text("dateWhenAvailable"))), ("@idUser", idUser));
            // An empty result is logged and still returned as an empty list, not null.
            if (items.Count == 0) Log.Error("[DatabaseManager] ERROR: No se han encontrado items de disfraz para el usuario: " + idUser);
            // Sorting the parsed date orders by year, month, day, hour, minute, second; the text itself
            // starts with the month and would not sort by time.
            return items.OrderByDescending(i => i.Date).Select(i => i.Id).ToList();
        }

        /// <summary>
        /// A won item. Winning an item the player already owns keeps the ownership as it was (date and
        /// pending mark), and an initial item stays an initial item in the catalogue.
        /// </summary>
        public void SaveNewCostumeItemForUser(int idUser, string idCostumeItem, int category, string dateWhenAvailable)
        {
            using var connection = Open();
            // The catalogue has one row per item, shared by the players, so a later win by another
            // player moves the date here, while each player's own date stays in
            // CostumesAvailablesByUser. SQLite accepts this ON CONFLICT clause only with a unique
            // index on idCostumeItem.
            connection.Execute(
                "INSERT INTO CostumesAvailables (idCostumeItem, category, availableFromStart, dateWhenAvailable)  VALUES(@idCostumeItem, @category, 0, @dateWhenAvailable) " +
                "ON CONFLICT(idCostumeItem) DO UPDATE SET category = excluded.category, dateWhenAvailable = excluded.dateWhenAvailable WHERE availableFromStart = 0;",
                ("@idCostumeItem", idCostumeItem), ("@category", category), ("@dateWhenAvailable", dateWhenAvailable));
            // A new row starts with notUploaded 0, so it is not pending until
            // SetCostumeItemNotUploaded is called with false.
            connection.Execute(
                "INSERT OR IGNORE INTO CostumesAvailablesByUser (idUser, idCostumeItem, equippedByDefault, dateWhenAvailable, notUploaded)  VALUES(@idUser, @idCostumeItem, 0, @dateWhenAvailable, 0);",
                ("@idUser", idUser), ("@idCostumeItem", idCostumeItem), ("@dateWhenAvailable", dateWhenAvailable));
        }

        public void SaveNewCostumeItemForUser(int idUser, string idCostumeItem, Kora_User.AvatarPart category, string dateWhenAvailable) =>
            SaveNewCostumeItemForUser(idUser, idCostumeItem, (int)category, dateWhenAvailable);

        /// <summary>
        /// The flag is stored inverted: uploadedToServer false writes notUploaded 1, which puts the
        /// row on the list of GetCostumeItemsNotUploaded; true takes it off. If the player does not
        /// own the item, no row matches and nothing changes.
        /// </summary>
        public void SetCostumeItemNotUploaded(int idUser, string idCostumeItem, bool uploadedToServer)
        {
            using var connection = Open();
            connection.Execute("UPDATE CostumesAvailablesByUser SET notUploaded = @notUploadedToServer WHERE idUser=@idUser AND idCostumeItem = @idCostumeItem;",
                ("@notUploadedToServer", !uploadedToServer), ("@idUser", idUser), ("@idCostumeItem", idCostumeItem));
        }

        /// <summary>
        /// Marks the player's initial items along with the won ones, since the WHERE tests only
        /// idUser.
        /// </summary>
        public void SetAllCostumeItemsNotUploaded(int idUser, bool uploadedToServer)
        {
            using var connection = Open();
            connection.Execute("UPDATE CostumesAvailablesByUser SET notUploaded = @notUploadedToServer WHERE idUser=@idUser;",
                ("@notUploadedToServer", !uploadedToServer), ("@idUser", idUser));
        }

        /// <summary>
        /// An id the catalogue lacks gives 0, which the caller cannot tell from an item stored
        /// under category 0.
        /// </summary>
        public int GetCategoryForCostumeItem(string idCostumeItem)
        {
            using var connection = Open();
            var value = connection.Scalar("SELECT category FROM CostumesAvailables WHERE idCostumeItem = @idCostumeItem;", ("@idCostumeItem", idCostumeItem));
            return value == null ? 0 : Convert.ToInt32(value);
        }

        /// <summary>Removes the player's won items and keeps the initial ones.</summary>
        public void DeleteCostumesAvailablesForUser(int idUser)
        {
            // Only ownership goes: the catalogue rows stay, and so do the worn rows, which
            // DeleteCostumesEquippedByUser clears.
            using var connection = Open();
            connection.Execute(kDeleteWonCostumesForUser, ("@idUser", idUser));
        }

        /// <summary>
        /// Owned rows keep their equippedByDefault flags, from which SetDefaultCostumeItemsForUser
        /// can dress the player again.
        /// </summary>
        public void DeleteCostumesEquippedByUser(int idUser)
        {
            using var connection = Open();
            connection.Execute("DELETE FROM CostumesEquippedByUser WHERE idUser = @idUser;", ("@idUser", idUser));
        }

        public List<RecordCostumeItemNotUploaded> GetCostumeItemsNotUploaded()
        {
            // The category comes from the catalogue through the join, so a marked item without a
            // catalogue row is not returned. Rows of different players come back together, told
            // apart by idUser.
            using var connection = Open();
            // Named columns: both tables carry dateWhenAvailable and the player's own is the one wanted.
            return connection.ReadAll(
                "SELECT CostumesAvailablesByUser.idUser, CostumesAvailablesByUser.idCostumeItem, category, availableFromStart, equippedByDefault, CostumesAvailablesByUser.dateWhenAvailable AS dateWhenAvailable " +
                "FROM CostumesAvailablesByUser, CostumesAvailables WHERE CostumesAvailablesByUser.idCostumeItem = CostumesAvailables.idCostumeItem AND notUploaded=1;",
                r => new RecordCostumeItemNotUploaded
                {
                    idUser = r.Int("idUser"),
                    idCostumeItem = r.Text("idCostumeItem"),
                    category = r.Int("category"),
                    availableFromStart = r.Int("availableFromStart"),
                    equippedByDefault = r.Int("equippedByDefault"),
                    dateWhenAvailable = r.Text("dateWhenAvailable"),
                });
        }

        /// <summary>
        /// Reads the outfit from the equippedByDefault flags, not from what is worn now.
        /// SaveNewCostumeItemForUser writes 0 there, so winning an item does not add it to the
        /// default outfit.
        /// </summary>
        private static List<RecordCostumeItem> GetDefaultCostumeItemsEquippedForUser(SqliteConnection connection, int idUser)
        {
            return connection.ReadAll("SELECT * FROM view_all_users_with_available_costumes WHERE idUser=@idUser AND equippedByDefault = 1;",
                r => new RecordCostumeItem
                {
                    idCostumeItem = r.Text("idCostumeItem"),
                    category = r.Int("category"),
                    availableFromStart = r.Int("availableFromStart"),
                    equippedByDefault = r.Int("equippedByDefault"),
                }, ("@idUser", idUser));
        }

        /// <summary>Puts the player's default outfit back on (nothing for a player without one).</summary>
        private static void SetDefaultCostumeItemsForUser(SqliteConnection connection, int idUser)
        {
            var items = GetDefaultCostumeItemsEquippedForUser(connection, idUser);
            // Cleared first, so that only the default outfit is worn afterwards and an item
            // already worn is not inserted a second time.
            connection.Execute("DELETE FROM CostumesEquippedByUser WHERE idUser=@idUser;", ("@idUser", idUser));
            foreach (var item in items)
            {
                connection.Execute("INSERT INTO CostumesEquippedByUser(idCostumeItem, idUser) VALUES (@idCostumeItem, @idUser);",
                    ("@idCostumeItem", item.idCostumeItem), ("@idUser", idUser));
            }
        }
    }
}
