using System.Data.Common;
using Kora.Engine.Platform;
using Kora_Storage;
using Kora_Utils;

namespace Kora_Server
{
    // The upload half: every pending row of every player goes to the upload of its kind, all at once.
    // Each upload sets its row's mark from its own outcome; nothing is retried within one run.
    public partial class SynchroManager
    {
        public void CheckDataNotUploadedToServer()
        {
            var storage = StorageManager.Instance;
            if (storage == null || storage.databaseManager == null) return;
            var db = storage.databaseManager;
            var dates = new Dictionary<int, DateTime>();
            DateTime PlayerDate(int idUser)
            {
                if (!dates.TryGetValue(idUser, out var date)) dates[idUser] = date = storage.GetDateLastUpdateForUser(idUser);
                return date;
            }

            RunStep("player data", () =>
            {
                foreach (var user in db.GetUserDataNotUploaded())
                    storage.UploadUserInfoToServer(user.id, user.name, user.surname, user.leftHanded, user.listCostumeItemsEquipped,
                        Utils.GetDateAsString(PlayerDate(user.id)));
            });
            RunStep("won items", () =>
            {
                foreach (var item in db.GetCostumeItemsNotUploaded())
                    storage.UploadNewCostumeItemToServer(item.idUser, item.idCostumeItem, item.category,
                        Utils.GetDateFromString(item.dateWhenAvailable), PlayerDate(item.idUser));
            });
            RunStep("progress", () =>
            {
                foreach (var p in db.GetProgressNotUploadedToServer())
                    storage.UploadProgressForSlotToServer(p.idUser, (Area)p.area, (Curso)p.curso, p.idSlot, p.numExercisesCompleted,
                        p.numComodines, PlayerDate(p.idUser));
            });
            RunStep("robot sessions", () =>
            {
                foreach (var s in db.GetLastRobotSessionsNotUploadedToServer())
                {
                    // A pending Robot row whose last session is gone has no session to send.
                    if (s.idUser == 0) continue;
                    storage.UploadRobotSessionToServer(s.idUser, (Curso)s.idCurso, s.numExercisesCompleted, s.idSlotRefuerzo, s.score,
                        s.listIdSlotsFailed, s.dateLastSession, PlayerDate(s.idUser));
                }
            });
            RunStep("robot scores", () =>
            {
                foreach (var r in db.GetRobotScoreNotUploadedToServer())
                    storage.UploadRobotScoreToServer(r.idUser, r.score, Utils.GetDateAsString(PlayerDate(r.idUser)));
            });
        }

        // A database failure while reading one kind of pending rows leaves the other kinds to be sent.
        private static void RunStep(string what, Action step)
        {
            try
            {
                step();
            }
            catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
            {
                Log.Error("[SynchroManager] ERROR: No se han podido leer los datos pendientes (" + what + "): " + e.Message);
            }
        }
    }
}
