using Kora.Engine.Platform;
using Kora_Server;
using Kora_Utils;

namespace Kora_Storage
{
    // Linking and unlinking the device: each replaces the players on the device wholesale.
    // An operation that fails halfway keeps the steps already done.
    public partial class StorageManager
    {
        /// <summary>After a parent registration: the account's players, the first one selected.</summary>
        public void OnUserRegistered(string idUserLogged, string email, string token, IEnumerable<KeyValuePair<string, PlayerRegisterInfo>> dictPlayersInfo)
        {
            var done = Guarded(nameof(OnUserRegistered), () =>
            {
                databaseManager.DeleteAllTablesData();
                databaseManager.InsertLoggedUser(idUserLogged, email, token);
                var first = true;
                foreach (var (idUserAtServer, info) in dictPlayersInfo)
                {
                    databaseManager.CreateUserWithInfo(new RecordUser
                    {
                        idUserAtServer = idUserAtServer,
                        name = info.name,
                        surname = info.surname,
                        leftHanded = info.leftHanded,
                        listCostumeItemsEquipped = WornItemsFromServer(info.costumesEquipped),
                    }, currentSelected: first, connectedToSchool: false);
                    first = false;
                }
            });
            if (done) RaiseUserDataChanged();
        }

        /// <summary>
        /// After a parent login: the account's players, the one the account last used selected. Their data
        /// arrives afterwards through <see cref="UpdatePlayerDataAfterLogin"/>, which raises the event.
        /// </summary>
        public void OnUserLoggedIn(string idUserLogged, string email, string token, string idPlayerSelected, IEnumerable<RegisterStudent> listPlayersFromServer) =>
            Guarded(nameof(OnUserLoggedIn), () =>
            {
                databaseManager.DeleteAllTablesData();
                databaseManager.InsertLoggedUser(idUserLogged, email, token);
                foreach (var player in listPlayersFromServer)
                {
                    databaseManager.CreateUserWithInfo(new RecordUser
                    {
                        idUserAtServer = player.studentId,
                        name = player.name,
                        surname = player.surname,
                        leftHanded = player.zurdo == 1,
                        dateLastUpdate = player.lastUpdate,
                        // Until the player's own data arrives; a player wearing nothing could not be found.
                        listCostumeItemsEquipped = WornItemsFromServer(Array.Empty<string>()),
                    }, currentSelected: player.studentId == idPlayerSelected, connectedToSchool: false);
                }
            });

        /// <summary>Stores one player's downloaded data after a login or a school connection.</summary>
        public void UpdatePlayerDataAfterLogin(string idUserAtServer, ServerResponseAllUserData data)
        {
            var changedSelected = false;
            var done = Guarded(nameof(UpdatePlayerDataAfterLogin), () => changedSelected = StorePlayerDataAfterLogin(idUserAtServer, data));
            if (done && changedSelected) RaiseUserDataChanged();
        }

        /// <summary>Returns whether the player is the selected one.</summary>
        private bool StorePlayerDataAfterLogin(string idUserAtServer, ServerResponseAllUserData data)
        {
            var idUser = databaseManager.GetIdUserForIdUserAtServer(idUserAtServer);
            if (idUser == 0)
            {
                // Writing under id 0 would leave rows that belong to no player.
                Log.Error("[StorageManager] ERROR: No hay ningun usuario con el id de alumno: " + idUserAtServer);
                return false;
            }
            databaseManager.SaveLastUpdateDateForUser(idUser, data.lastUpdate);
            foreach (var item in data.listCostumesAvailablesByUsers)
                databaseManager.SaveNewCostumeItemForUser(idUser, item.idCostumeItem, item.category, item.dateWhenAvailable);
            databaseManager.SaveEquippedCostumeItems(idUser, WornItemsFromServer(data.listCostumesEquipped));
            foreach (var p in data.listProgressData)
                databaseManager.SaveProgress(idUser, p.areaId, p.curso, p.slotId, p.numExercisesCompleted, p.numComodines);
            // A placeholder session, dated never, that carries the downloaded score into the Robot row.
            databaseManager.SaveRobotSession(idUser, Utils.GetDateMinValueAsString(), (int)Curso.Primero, 20, "", data.robotScore, Array.Empty<string>());
            var selected = databaseManager.GetIdStudentForUser(databaseManager.GetIdUserForCurrentUser());
            return idUserAtServer == selected;
        }

        /// <summary>After a student code was accepted: the device holds that one student, selected and connected to a school.</summary>
        public void OnStudentLogIn(string idStudent, ServerResponseAllUserData userData)
        {
            var changedSelected = false;
            var done = Guarded(nameof(OnStudentLogIn), () =>
            {
                databaseManager.DeleteAllTablesData();
                databaseManager.CreateUserWithInfo(new RecordUser
                {
                    idUserAtServer = idStudent,
                    name = userData.name,
                    surname = userData.surname,
                    leftHanded = userData.zurdo == 1,
                }, currentSelected: true, connectedToSchool: true);
                changedSelected = StorePlayerDataAfterLogin(idStudent, userData);
            });
            if (done && changedSelected) RaiseUserDataChanged();
        }

        /// <summary>Parent logout; the caller sets the connection type back.</summary>
        public void OnUserLoggedOut()
        {
            var accountId = GetCurrentLoggedUserId();
            LogoutAndRestoreDefaults(nameof(OnUserLoggedOut), accountId);
        }

        /// <summary>Student disconnection; the caller sets the connection type back.</summary>
        public void OnStudentLogOut()
        {
            var accountId = GetIdUserAtServerForCurrentUser();
            LogoutAndRestoreDefaults(nameof(OnStudentLogOut), accountId);
        }

        private void LogoutAndRestoreDefaults(string operation, string accountId)
        {
            LogoutAtServer(accountId, Utils.GetDeviceId());
            var done = Guarded(operation, () =>
            {
                databaseManager.DeleteAllTablesData();
                databaseManager.CreateDefaultUsers();
            });
            if (done) RaiseUserDataChanged();
        }

        /// <summary>Tells the service this device leaves the account; offline, nothing is sent or kept for later.</summary>
        public void LogoutAtServer(string idUser, string deviceId)
        {
            if (!IsOnline()) return;
            StartServerCall(ServerManager.Instance!.LogOut(idUser, deviceId, r =>
            {
                if (r.HasErrors())
                    Log.Warning("[StorageManager] ERROR: No se ha podido hacer logout en el server: " + (r.GetErrorData()?.message ?? ""));
            }));
        }
    }
}
