/*
 * Builds the SQLite database and fills it with its starting content. CreateDatabase returns early
 * for a usable file with a whole schema; otherwise it runs the steps in order: tables, initial
 * costume catalogue, views, default players. The content comes from defaultUserInfo, and each step
 * opens its own connection. DeleteAllTablesData empties the player data but leaves the schema and
 * the initial catalogue in place.
 */
using Kora.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Kora_Storage
{
    public partial class DatabaseManager
    {
        /// <summary>
        /// Creates the database on the first start. An existing sound file is left as it is; one that cannot
        /// be opened or fails the integrity check is set aside under a dated name and a new one is created.
        /// </summary>
        public void CreateDatabase()
        {
            if (File.Exists(DatabasePath))
            {
                if (IsUsable() && HasWholeSchema()) return;
                // A file that does not open, fails the check, or was left half-created by an interrupted
                // first start would leave the child without players: keep it aside and start afresh.
                SetAsideBrokenFile();
            }
            // A pooled connection could still hold the file just set aside, so the pool is emptied
            // before CreateTables opens the new one.
            ReleasePooledConnections();
            CreateTables();
            PopulateCostumesAvailablesTable();
            CreateViews();
            CreateDefaultUsers();
        }

        public void CreateTables()
        {
            using var connection = Open();
            Log.Info("Version SQLlite: " + connection.Scalar("SELECT SQLITE_VERSION()"));
            foreach (var statement in DatabaseSchema.TableStatements(dbVersion))
            {
                connection.Execute(statement);
                // The version row needs its table, so it is inserted right after the statement
                // that creates it, recognised by the start of its text.
                if (statement.StartsWith(DatabaseSchema.kCreateTableVersionStart, StringComparison.Ordinal))
                    connection.Execute(DatabaseSchema.kInsertVersion);
            }
        }

        public void PopulateCostumesAvailablesTable()
        {
            using var connection = Open();
            foreach (var item in defaultUserInfo.listCostumeItemsAvailablesFromStart)
            {
                // availableFromStart 1 shields these rows from the update in
                // SaveNewCostumeItemForUser and from the delete in DeleteAllTablesData. The insert
                // is plain, so a second run over the same ids fails on the unique id.
                connection.Execute(
                    "INSERT INTO CostumesAvailables (idCostumeItem, category, availableFromStart, dateWhenAvailable)  VALUES(@idCostumeItem, @category, @availableFromStart, @dateWhenAvailable);",
                    ("@idCostumeItem", item.id), ("@category", (int)item.categoriaAvatarItem), ("@availableFromStart", 1), ("@dateWhenAvailable", MinDate));
            }
        }

        public void CreateViews()
        {
            using var connection = Open();
            foreach (var statement in DatabaseSchema.ViewStatements) connection.Execute(statement);
        }

        public void CreateDefaultUsers()
        {
            // Only the first player in the list is created as the selected one.
            var first = true;
            foreach (var info in defaultUserInfo.listDefaultUsers)
            {
                CreateDefaultUser(info, "", first);
                first = false;
            }
        }

        public void CreateDefaultUser(DefaultUserInfo userInfo, string idAtServer, bool current)
        {
            using var connection = Open();
            // An empty server id is passed as null, so a player not known to the service has no id
            // rather than an empty text.
            connection.Execute(
                "INSERT INTO Users(idUserAtServer, name, surname, leftHanded, currentSelected) VALUES(@idUserAtServer, @name, @surname, @leftHanded, @currentSelected);",
                ("@idUserAtServer", string.IsNullOrEmpty(idAtServer) ? null : idAtServer), ("@name", userInfo.userName),
                ("@surname", userInfo.userSurname), ("@leftHanded", userInfo.leftHanded), ("@currentSelected", current));
            // Read before the inserts below: SQLite keeps the last row id per connection, and they
            // would replace it.
            var idUser = connection.LastInsertRowId();

            foreach (var item in defaultUserInfo.listCostumeItemsAvailablesFromStart)
            {
                // The loop walks the initial items, so an item in the player's outfit that is not
                // among them is skipped. With three initial items and one of them equipped, the
                // player gets three owned rows and one worn row. The same flag is stored as
                // equippedByDefault, which lets the outfit be restored later.
                var equipped = userInfo.listCostumeItemsEquiped.Any(e => IsSameItem(e, item));
                connection.Execute(
                    "INSERT INTO CostumesAvailablesByUser (idUser, idCostumeItem, equippedByDefault, dateWhenAvailable, notUploaded) VALUES(@idUser, @idCostumeItem, @equippedByDefault, @dateWhenAvailable, @notUploaded);",
                    ("@idUser", idUser), ("@idCostumeItem", item.id), ("@equippedByDefault", equipped), ("@dateWhenAvailable", MinDate), ("@notUploaded", 0));
                if (equipped)
                {
                    connection.Execute(
                        "INSERT INTO CostumesEquippedByUser (idUser, idCostumeItem) VALUES(@idUser, @idCostumeItem);",
                        ("@idUser", idUser), ("@idCostumeItem", item.id));
                }
            }
        }

        // Content loading may give separate objects for one record; the id names the record.
        private static bool IsSameItem(AvatarItem_SO? a, AvatarItem_SO b) =>
            a != null && (ReferenceEquals(a, b) || (a.id.Length > 0 && a.id == b.id));

        /// <summary>
        /// Initial catalogue rows survive, so players can be created again without another run of
        /// PopulateCostumesAvailablesTable.
        /// </summary>
        public void DeleteAllTablesData()
        {
            using var connection = Open();
            foreach (var statement in new[]
            {
                "DELETE FROM Users;",
                "DELETE FROM CostumesAvailables WHERE availableFromStart=0;",
                "DELETE FROM CostumesAvailablesByUser;",
                "DELETE FROM CostumesEquippedByUser;",
                "DELETE FROM Exercises;",
                "DELETE FROM Progress;",
                "DELETE FROM Robot;",
                "DELETE FROM RobotSessions;",
                "DELETE FROM RobotSlotsFailedBySession;",
                "DELETE FROM LoggedUser;",
            })
            {
                connection.Execute(statement);
            }
        }
    }
}
