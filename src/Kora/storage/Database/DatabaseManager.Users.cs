/*
 * Keeps the players of the device, which one is selected, what they wear and whether their data is
 * waiting to be uploaded. Players are read through views that give one row per worn item, and
 * ReadUserWithCostumes folds those rows into one record, so a player who wears nothing is not
 * found that way. Local methods work with idUser, while idUserAtServer is the id at the web
 * service; GetIdStudentForUser and GetIdUserForIdUserAtServer translate between them.
 * SetUserInfoNotUploaded sets the pending mark that GetUserDataNotUploaded later reads.
 */
using Kora.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Kora_Storage
{
    // Players. Ids are always bound as parameters, never placed into the statement text.
    public partial class DatabaseManager
    {
        /// <summary>
        /// Gives as many rows as the player has worn items, so it must be read with
        /// ReadUserWithCostumes and not as a single row.
        /// </summary>
        private const string kSelectUserWithCostumes = "SELECT * FROM view_all_users_with_costumes_equipped WHERE idUser = @idUser;";

        /// <summary>
        /// Null, with an error in the log, when no player is selected or the selected one has no
        /// row in the view. This is the read that fills idUserAtServer.
        /// </summary>
        public RecordUser? GetCurrentUserInfo()
        {
            using var connection = Open();
            using var command = connection.Command("SELECT * FROM view_current_user_with_costume_equipped;");
            var user = ReadUserWithCostumes(command, withIdAtServer: true);
            if (user == null) Log.Error("[DatabaseManager] ERROR: No se ha encontrado el usuario seleccionado");
            return user;
        }

        /// <summary>
        /// idUserAtServer comes back empty here whatever the table holds; GetIdStudentForUser gives
        /// the real one.
        /// </summary>
        public RecordUser? GetUserInfo(int userId)
        {
            using var connection = Open();
            using var command = connection.Command(kSelectUserWithCostumes, ("@idUser", userId));
            var user = ReadUserWithCostumes(command, withIdAtServer: false);
            if (user == null) Log.Error("[DatabaseManager] ERROR: No se ha encontrado el usuario con id: " + userId);
            return user;
        }

        /// <summary>A record from the first row and the worn item of every row; none without rows.</summary>
        private static RecordUser? ReadUserWithCostumes(SqliteCommand command, bool withIdAtServer)
        {
            using var reader = command.ExecuteReader();
            RecordUser? user = null;
            while (reader.Read())
            {
                // Built once, on the first row, because the following rows repeat the same player.
                // Three worn items give three rows, and so one record with three entries in its
                // list.
                user ??= new RecordUser
                {
                    id = reader.Int("idUser"),
                    idUserAtServer = withIdAtServer ? reader.Text("idUserAtServer") : "",
                    name = reader.Text("name"),
                    surname = reader.Text("surname"),
                    leftHanded = reader.Flag("leftHanded"),
                    connectedToSchool = reader.Flag("connectedToSchool"),
                };
                user.listCostumeItemsEquipped.Add(reader.Text("idCostumeItem"));
            }
            return user;
        }

        public List<int> GetAllUserIds()
        {
            using var connection = Open();
            return ReadUserIds(connection);
        }

        /// <summary>
        /// Takes an open connection so that GetAllUsersInfo can go on to query each player through
        /// the same one.
        /// </summary>
        private static List<int> ReadUserIds(SqliteConnection connection)
        {
            return connection.ReadAll("SELECT idUser FROM Users;", r => r.GetInt32(0));
        }

        /// <summary>Every player who wears at least one item, in id order of the table.</summary>
        public List<RecordUser> GetAllUsersInfo()
        {
            var users = new List<RecordUser>();
            using var connection = Open();
            // The ids are already in a list at this point, so the queries inside the loop do not
            // run while the table is still being read.
            foreach (var id in ReadUserIds(connection))
            {
                using var command = connection.Command(kSelectUserWithCostumes, ("@idUser", id));
                var user = ReadUserWithCostumes(command, withIdAtServer: false);
                if (user != null) users.Add(user);
            }
            return users;
        }

        public void UpdateCurrentUser(int idUser)
        {
            using var connection = Open();
            // The old selection is cleared first; in the opposite order this statement would also
            // clear the new one. If idUser does not exist, nobody is left selected and
            // GetIdUserForCurrentUser returns 0.
            connection.Execute("UPDATE Users SET currentSelected = 0 WHERE currentSelected=1;");
            connection.Execute("UPDATE Users SET currentSelected = 1 WHERE idUser=@idUser;", ("@idUser", idUser));
        }

        /// <summary>Deleting a player: default name back, won items and results gone, default outfit on.</summary>
        public void ResetUserDataToDefaults(int idUser)
        {
            using var connection = Open();
            // Ids start at 1 and the list of default players at 0, so player 1 takes entry 0. With
            // four defaults, player 5 gives k = 4, which is out of range, and keeps the current
            // name and surname.
            var k = idUser - 1;
            var defaults = defaultUserInfo.listDefaultUsers;
            if (k >= 0 && k < defaults.Count && !string.IsNullOrEmpty(defaults[k].userName))
            {
                connection.Execute("UPDATE Users SET name = @name, surname = @surname WHERE idUser=@idUser;",
                    ("@name", defaults[k].userName), ("@surname", ""), ("@idUser", idUser));
            }
            connection.Execute(kDeleteWonCostumesForUser, ("@idUser", idUser));
            // Runs after the won items are deleted and on the same connection, so the default
            // outfit is put on once the earlier items are gone.
            SetDefaultCostumeItemsForUser(connection, idUser);
            connection.Execute("DELETE FROM Exercises WHERE idUser=@idUser;", ("@idUser", idUser));
            connection.Execute("DELETE FROM Progress WHERE idUser=@idUser;", ("@idUser", idUser));
            connection.Execute("DELETE FROM Robot WHERE idUser=@idUser;", ("@idUser", idUser));
            // The failed units know their session but not their player, so they must go before
            // RobotSessions. Once the sessions are deleted, the subquery would find nothing and
            // these rows would stay behind.
            connection.Execute("DELETE FROM RobotSlotsFailedBySession WHERE  idRobotSession IN ( SELECT idRobotSession FROM RobotSessions WHERE idUser = @idUser);", ("@idUser", idUser));
            connection.Execute("DELETE FROM RobotSessions WHERE idUser=@idUser;", ("@idUser", idUser));
        }

        /// <summary>Name, surname and handedness; the worn items too when the list is not empty.</summary>
        public void SaveUserInfo(int idUser, string name, string surname, bool leftHanded, IReadOnlyCollection<string> listCostumeIds)
        {
            // The block closes this connection before SaveEquippedCostumeItems opens another.
            using (var connection = Open())
            {
                connection.Execute("UPDATE Users SET name = @name, surname = @surname, leftHanded=@leftHanded WHERE idUser=@idUser;",
                    ("@name", name), ("@surname", surname), ("@leftHanded", leftHanded), ("@idUser", idUser));
            }
            // An empty list means here that the outfit does not change, while passing it straight
            // to SaveEquippedCostumeItems would undress the player.
            if (listCostumeIds.Count > 0) SaveEquippedCostumeItems(idUser, listCostumeIds);
        }

        /// <summary>Replaces what the player wears; an empty list leaves the player wearing nothing.</summary>
        public void SaveEquippedCostumeItems(int idUser, IEnumerable<string> listCostumeIds)
        {
            using var connection = Open();
            // Clearing first removes the items that are no longer in the list; the inserts alone
            // would just add to the old outfit.
            connection.Execute("DELETE FROM CostumesEquippedByUser WHERE idUser=@idUser;", ("@idUser", idUser));
            foreach (var idCostumeItem in listCostumeIds)
            {
                connection.Execute("INSERT OR REPLACE INTO CostumesEquippedByUser(idUser, idCostumeItem) VALUES(@idUser, @idCostumeItem);",
                    ("@idUser", idUser), ("@idCostumeItem", idCostumeItem));
            }
        }

        /// <summary>A player from the web service or a registration: owns the whole catalogue, wears the record's items.</summary>
        public void CreateUserWithInfo(RecordUser recordUser, bool currentSelected, bool connectedToSchool)
        {
            using var connection = Open();
            connection.Execute(
                "INSERT INTO Users(idUserAtServer, name, surname, leftHanded, currentSelected, connectedToSchool, lastUpdate) VALUES(@idUserAtServer, @name, @surname, @leftHanded, @currentSelected, @connectedToSchool, @dateLastUpdate);",
                ("@idUserAtServer", recordUser.idUserAtServer), ("@name", recordUser.name), ("@surname", recordUser.surname),
                ("@leftHanded", recordUser.leftHanded), ("@currentSelected", currentSelected), ("@connectedToSchool", connectedToSchool),
                ("@dateLastUpdate", recordUser.dateLastUpdate ?? ""));
            // The local id is assigned by the database and is not taken from recordUser.id. It is
            // read before the next INSERT, which would replace the value.
            var idUser = connection.LastInsertRowId();
            // The two tables are joined without a condition between them and then limited to the
            // new player, which gives one row per catalogue item: 40 items produce 40 rows.
            // MinDate makes them available from the earliest date.
            connection.Execute(
                "INSERT INTO CostumesAvailablesByUser (idUser, idCostumeItem, dateWhenAvailable) SELECT idUser, idCostumeItem, @dateWhenAvailable from Users, CostumesAvailables WHERE idUser = @idUser;",
                ("@dateWhenAvailable", MinDate), ("@idUser", idUser));
            // The player has just been created, so there is no earlier outfit to delete first.
            foreach (var idCostumeItem in recordUser.listCostumeItemsEquipped)
            {
                connection.Execute("INSERT INTO CostumesEquippedByUser (idUser, idCostumeItem) VALUES(@idUser, @idCostumeItem);",
                    ("@idUser", idUser), ("@idCostumeItem", idCostumeItem));
            }
        }

        /// <summary>
        /// Finds the row by the local recordUser.id. The worn items, the id at the web service, the
        /// selection and the pending mark are not touched, so a changed outfit has to be saved with
        /// SaveEquippedCostumeItems.
        /// </summary>
        public void UpdateUser(RecordUser recordUser)
        {
            using var connection = Open();
            connection.Execute("UPDATE Users SET name=@name, surname=@surname, leftHanded=@leftHanded, lastUpdate=@lastUpdate WHERE idUser=@idUser;",
                ("@name", recordUser.name), ("@surname", recordUser.surname), ("@leftHanded", recordUser.leftHanded),
                ("@lastUpdate", recordUser.dateLastUpdate), ("@idUser", recordUser.id));
        }

        /// <summary>The player's id at the web service; empty for a local-only player or a missing row.</summary>
        public string GetIdStudentForUser(int idUser)
        {
            using var connection = Open();
            // Both a missing result and a database null end as an empty string, so callers cannot
            // tell the two cases apart.
            return connection.Scalar("SELECT idUserAtServer FROM Users WHERE idUser=@idUser;", ("@idUser", idUser))?.ToString() ?? "";
        }

        /// <summary>
        /// The reverse of GetIdStudentForUser; 0 means that no player on this device has that id.
        /// </summary>
        public int GetIdUserForIdUserAtServer(string idUserAtServer)
        {
            using var connection = Open();
            var value = connection.Scalar("SELECT idUser FROM Users WHERE idUserAtServer = @idUserAtServer;", ("@idUserAtServer", idUserAtServer));
            return value == null ? 0 : Convert.ToInt32(value);
        }

        /// <summary>
        /// Returns 0 when no player is selected. It reads Users directly, so unlike
        /// GetCurrentUserInfo it also finds a selected player who wears nothing.
        /// </summary>
        public int GetIdUserForCurrentUser()
        {
            using var connection = Open();
            var value = connection.Scalar("SELECT idUser FROM Users WHERE currentSelected=1;");
            return value == null ? 0 : Convert.ToInt32(value);
        }

        /// <summary><paramref name="uploadedToServer"/> true clears the pending mark, false sets it.</summary>
        public void SetUserInfoNotUploaded(int idUser, bool uploadedToServer)
        {
            using var connection = Open();
            connection.Execute("UPDATE Users SET notUploaded = @notUploadedToServer WHERE idUser=@idUser;",
                ("@notUploadedToServer", !uploadedToServer), ("@idUser", idUser));
        }

        /// <summary>
        /// Goes through GetUserInfo, so the records carry an empty idUserAtServer and a marked
        /// player who wears nothing is logged and left out of the list.
        /// </summary>
        public List<RecordUser> GetUserDataNotUploaded()
        {
            // The ids are read completely and the connection is closed before GetUserInfo opens
            // one for each player.
            List<int> ids;
            using (var connection = Open())
                ids = connection.ReadAll("SELECT * FROM Users WHERE notUploaded=1;", r => r.Int("idUser"));
            var users = new List<RecordUser>();
            foreach (var id in ids)
            {
                var user = GetUserInfo(id);
                if (user != null) users.Add(user);
            }
            return users;
        }

        /// <summary>
        /// Stores the text as given and leaves the pending mark alone. UpdateUser writes the same
        /// column together with the name and handedness.
        /// </summary>
        public void SaveLastUpdateDateForUser(int idUser, string date)
        {
            using var connection = Open();
            connection.Execute("UPDATE Users SET lastUpdate = @lastUpdate WHERE idUser=@idUser;", ("@lastUpdate", date), ("@idUser", idUser));
        }

        /// <summary>
        /// Returns the stored text without parsing it; empty when there is no date or no such
        /// player.
        /// </summary>
        public string GetLastUpdateForUser(int idUser)
        {
            using var connection = Open();
            return connection.Scalar("SELECT lastUpdate FROM Users WHERE idUser = @idUser;", ("@idUser", idUser))?.ToString() ?? "";
        }
    }
}
