using System.Collections;
using Kora.Engine.Platform;
using Kora_Server;
using Kora_Utils;

namespace Kora_Storage
{
    // One upload per kind of data. Each is also how the synchroniser resends a pending row. The row is
    // marked pending when the service is offline or the upload fails, and cleared when it succeeds.
    public partial class StorageManager
    {
        private const string kNoStudentId = "[StorageManager] ERROR: No se ha recuperado el id de alumno para el usuario: ";
        private const string kProgressNotSent = "[StorageManager] ERROR: No se ha podido enviar la info de progreso al server: ";
        private const string kAvatarNotSent = "[StorageManager] ERROR: No se ha podido guardar el avataritem conseguido en el server: ";

        public void UploadProgressForSlotToServer(int idUser, Area area, Curso curso, string slotId, int numExercisesCompleted, int numComodines, DateTime dateUpdate) =>
            Guarded(nameof(UploadProgressForSlotToServer), () =>
            {
                if (!TryGetStudentCode(idUser, out var studentCode)) return;
                void Mark(bool uploaded) => databaseManager.SetProgressNotUploaded(idUser, (int)area, (int)curso, slotId, uploaded);
                if (!IsOnline())
                {
                    Mark(false);
                    return;
                }
                var robotScore = databaseManager.GetRobotData(idUser)?.score ?? 0;
                Log.Warning("ATENCION: Estamos enviando la puntuacion del robot con el progreso del slot. No se si tiene sentido.");
                // The area goes too: the service gives it back with downloaded progress, which is stored by area.
                StartServerCall(ServerManager.Instance!.SaveProgress(studentCode, robotScore, numExercisesCompleted, slotId, (int)curso,
                    numComodines, Utils.GetDateAsString(dateUpdate), area, r => OnUploadFinished(nameof(UploadProgressForSlotToServer), r, kProgressNotSent, Mark)));
            });

        public void UploadUserInfoToServer(int idUser, string name, string surname, bool leftHanded, IReadOnlyList<string> listIdsCostumeItems, string dateUpdate) =>
            Guarded(nameof(UploadUserInfoToServer), () =>
            {
                if (!TryGetStudentCode(idUser, out var idUserAtServer)) return;
                void Mark(bool uploaded) => databaseManager.SetUserInfoNotUploaded(idUser, uploaded);
                if (!IsOnline())
                {
                    Mark(false);
                    return;
                }
                var outfit = GetOutfitForCostumeItems(listIdsCostumeItems);
                StartServerCall(ServerManager.Instance!.SavePlayerInfo(idUserAtServer, name, surname, leftHanded, outfit, dateUpdate,
                    r => OnUploadFinished(nameof(UploadUserInfoToServer), r, kAvatarNotSent, Mark)));
            });

        public void UploadNewCostumeItemToServer(int idUser, string idAvatar, int category, DateTime dateWhenAvailable, DateTime dateUpdate) =>
            Guarded(nameof(UploadNewCostumeItemToServer), () =>
            {
                if (!TryGetStudentCode(idUser, out var idUserAtServer)) return;
                void Mark(bool uploaded) => databaseManager.SetCostumeItemNotUploaded(idUser, idAvatar, uploaded);
                if (!IsOnline())
                {
                    Mark(false);
                    return;
                }
                StartServerCall(ServerManager.Instance!.SaveCostumeItemAvailableForUser(idUserAtServer, idAvatar, category, dateWhenAvailable, dateUpdate,
                    r => OnUploadFinished(nameof(UploadNewCostumeItemToServer), r, kAvatarNotSent, Mark)));
            });

        /// <summary>
        /// Sends the player's last robot session. The school year, the review unit and the session date
        /// stay on the device.
        /// </summary>
        public void UploadRobotSessionToServer(int userId, Curso curso, int numExercisesCompletedWithSuccess, string idSlotRefuerzo, int score,
            IReadOnlyList<string> listSlotsWithFails, DateTime dateSession, DateTime dateUpdate) =>
            Guarded(nameof(UploadRobotSessionToServer), () =>
            {
                if (!TryGetStudentCode(userId, out var studentCode)) return;
                var idLastSession = databaseManager.GetRobotData(userId)?.idLastSession ?? 0;
                void Mark(bool uploaded)
                {
                    databaseManager.SetRobotSessionNotUploaded(idLastSession, uploaded);
                    // The synchroniser finds pending sessions through the Robot row; without this mark a
                    // session that could not be sent would never be sent.
                    if (!uploaded) databaseManager.SetRobotScoreNotUploaded(userId, false);
                }
                if (!IsOnline())
                {
                    Mark(false);
                    return;
                }
                StartServerCall(ServerManager.Instance!.SaveRobotSession(studentCode, score, numExercisesCompletedWithSuccess, listSlotsWithFails,
                    Utils.GetDateAsString(dateUpdate), r => OnUploadFinished(nameof(UploadRobotSessionToServer), r, null, Mark)));
            });

        public void UploadRobotScoreToServer(int idUser, int robotScore, string dateUpdate) =>
            Guarded(nameof(UploadRobotScoreToServer), () =>
            {
                if (!TryGetStudentCode(idUser, out var studentCode)) return;
                void Mark(bool uploaded) => databaseManager.SetRobotScoreNotUploaded(idUser, uploaded);
                if (!IsOnline())
                {
                    Mark(false);
                    return;
                }
                StartServerCall(ServerManager.Instance!.UpdateRobotScore(studentCode, robotScore, dateUpdate,
                    r => OnUploadFinished(nameof(UploadRobotScoreToServer), r, null, Mark)));
            });

        /// <summary>Drops every pending mark of the player: the service's newer data has won.</summary>
        public void IgnoreDataNotUploadToServerForUser(int idUser) =>
            Guarded(nameof(IgnoreDataNotUploadToServerForUser), () =>
            {
                databaseManager.SetUserInfoNotUploaded(idUser, true);
                databaseManager.SetAllProgressNotUploaded(idUser, true);
                databaseManager.SetAllCostumeItemsNotUploaded(idUser, true);
                databaseManager.SetAllRobotSessionNotUploaded(idUser, true);
                databaseManager.SetAllRobotScoreNotUploaded(idUser, true);
            });

        /// <summary>The player's id at the web service; a player without one cannot be sent and is only logged.</summary>
        private bool TryGetStudentCode(int idUser, out string code)
        {
            code = databaseManager.GetIdStudentForUser(idUser);
            if (!string.IsNullOrEmpty(code)) return true;
            Log.Error(kNoStudentId + idUser);
            return false;
        }

        // Owned by this object, not the screen that asked: the upload finishes after a scene change.
        private void StartServerCall(IEnumerator call) => GameObject.StartRoutine(call);

        /// <summary>A callback sets the mark from its own outcome only.</summary>
        private static void OnUploadFinished(string operation, ServerResponse response, string? warning, Action<bool> mark) =>
            Guarded(operation, () =>
            {
                if (!response.HasErrors())
                {
                    mark(true);
                    return;
                }
                if (warning != null) Log.Warning(warning + (response.GetErrorData()?.message ?? ""));
                mark(false);
            });
    }
}
