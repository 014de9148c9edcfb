/*
 * Overwrites one local player with the copy downloaded from the service. Inside one guarded
 * operation it finds the player, updates the user row, then replaces progress, robot score, owned
 * costumes and worn costumes in turn. Listeners are told only at the end, and only if the selected
 * player changed.
 */
using Kora_Server;
using Kora_Utils;

namespace Kora_Storage
{
    // Applying a player's data downloaded by the synchroniser: the service's copy replaces the local one.
    public partial class StorageManager
    {
        public void UpdatePlayerFromServerData(string idUserAtServer, ServerResponseAllUserData data)
        {
            var idUser = 0;
            // Cannot equal a real player id, so an early exit raises no event.
            var selected = -1;
            var done = Guarded(nameof(UpdatePlayerFromServerData), () =>
            {
                idUser = databaseManager.GetIdUserForIdUserAtServer(data.studentId);
                // Id 0 means no local player matches; stopping here avoids rows that belong to
                // nobody.
                if (idUser == 0)
                {
                    Kora.Engine.Platform.Log.Error("[StorageManager] ERROR: No hay ningun usuario con el id de alumno: " + data.studentId);
                    return;
                }
                databaseManager.UpdateUser(new RecordUser
                {
                    id = idUser,
                    idUserAtServer = data.studentId,
                    name = data.name,
                    surname = data.surname,
                    leftHanded = data.zurdo == 1,
                    dateLastUpdate = data.lastUpdate,
                });

                // Cleared first, so slots absent from the download do not survive.
                databaseManager.DeleteProgressForUser(idUser);
                foreach (var p in data.listProgressData)
                    databaseManager.SaveProgress(idUser, p.areaId, p.curso, p.slotId, p.numExercisesCompleted, p.numComodines);

                // A downloaded score of 0 leaves the local robot data as it is.
                if (data.robotScore > 0)
                {
                    var robot = databaseManager.GetRobotData(idUser);
                    // Without a robot row there is no score to update, so a session is saved to
                    // create one. Otherwise a local 30 against a downloaded 45 is updated, and
                    // equal scores leave the check date alone.
                    if (robot == null)
                        databaseManager.SaveRobotSession(idUser, Utils.GetCurrentDateAsString(), (int)Curso.Primero, 10, "", data.robotScore, Array.Empty<string>());
                    else if (robot.score != data.robotScore)
                    {
                        databaseManager.UpdateRobotScoreForUser(idUser, data.robotScore);
                        databaseManager.UpdateRobotLastScoreCheckForUser(idUser, Utils.GetCurrentDateAsString());
                    }
                }

                databaseManager.DeleteCostumesAvailablesForUser(idUser);
                foreach (var item in data.listCostumesAvailablesByUsers)
                    databaseManager.SaveNewCostumeItemForUser(idUser, item.idCostumeItem, item.category, item.dateWhenAvailable);

                // Worn items are replaced, not merged; an empty download falls back to the default
                // outfit.
                databaseManager.DeleteCostumesEquippedByUser(idUser);
                databaseManager.SaveEquippedCostumeItems(idUser, WornItemsFromServer(data.listCostumesEquipped));
                // Read last, after all writes, to decide whether the screen's player was affected.
                selected = databaseManager.GetIdUserForCurrentUser();
            });
            if (done && idUser != 0 && idUser == selected) RaiseUserDataChanged();
        }
    }
}
