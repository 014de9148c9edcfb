/*
 * Runs each player change inside Guarded, so a storage exception is logged under the method's
 * name, ends the operation there and skips the upload that would follow. Methods that sync write
 * locally, stop if IsLinked is false, then take one timestamp for both the upload and
 * SaveLastUpdate. The methods that change or reset a player use Guarded's result instead, to
 * decide whether to raise the user-data event.
 */
using Kora_Utils;

namespace Kora_Storage
{
    // The player's activity. Each write goes to the database first; on a linked device the matching
    // upload follows, and the date of the change becomes the player's last-update date.
    public partial class StorageManager
    {
        /// <summary>
        /// The result stays in the local database: this path neither uploads nor moves the
        /// last-update date, linked or not.
        /// </summary>
        public void SaveExerciseForCurrentUser(int idUser, Area area, Curso curso, string slotId, string exerciseId, bool successful) =>
            Guarded(nameof(SaveExerciseForCurrentUser),
                () => databaseManager.SaveExercise(idUser, (int)area, (int)curso, slotId, exerciseId, successful));

        public void SaveProgressForSlot(int idUser, Area area, Curso curso, string slotId, int numExercisesCompleted, int numComodines) =>
            Guarded(nameof(SaveProgressForSlot), () =>
            {
                databaseManager.SaveProgress(idUser, (int)area, (int)curso, slotId, numExercisesCompleted, numComodines);
                if (!IsLinked()) return;
                // Read once, so the upload and the stored last-update date carry the same moment;
                // two readings could differ.
                var dateUpdate = Now();
                UploadProgressForSlotToServer(idUser, area, curso, slotId, numExercisesCompleted, numComodines, dateUpdate);
                SaveLastUpdate(idUser, dateUpdate);
            });

        public void SaveNewCostume(int idUser, AvatarItem_SO avatarItem) =>
            Guarded(nameof(SaveNewCostume), () =>
            {
                databaseManager.SaveNewCostumeItemForUser(idUser, avatarItem.id, avatarItem.categoriaAvatarItem, Utils.GetDateAsString(Now()));
                if (!IsLinked()) return;
                var dateUpdate = Now();
                // The one reading fills both date arguments. The category goes out as its integer,
                // while the local write takes the enum itself.
                UploadNewCostumeItemToServer(idUser, avatarItem.id, (int)avatarItem.categoriaAvatarItem, dateUpdate, dateUpdate);
                SaveLastUpdate(idUser, dateUpdate);
            });

        /// <summary>Name, surname and handedness; the worn items too when <paramref name="listCostumes"/> is not empty.</summary>
        public void SaveUserInfo(int idUser, string name, string surname, bool leftHanded, IReadOnlyList<string> listCostumes) =>
            Guarded(nameof(SaveUserInfo), () =>
            {
                databaseManager.SaveUserInfo(idUser, name, surname, leftHanded, listCostumes);
                if (!IsLinked()) return;
                var dateUpdate = Now();
                UploadUserInfoToServer(idUser, name, surname, leftHanded, listCostumes, Utils.GetDateAsString(dateUpdate));
                SaveLastUpdate(idUser, dateUpdate);
            });

        public void SaveRobotSession(int userId, Curso curso, int numExercisesCompletedWithSuccess, string idSlotRefuerzo, int score, IReadOnlyList<string> listSlotsWithFails) =>
            Guarded(nameof(SaveRobotSession), () =>
            {
                // The session's own date is read before the write and reused in the upload, so the
                // local row and the server name the same moment. dateUpdate is a later reading
                // that dates the change, not the session.
                var dateSession = Now();
                databaseManager.SaveRobotSession(userId, Utils.GetDateAsString(dateSession), (int)curso, numExercisesCompletedWithSuccess,
                    idSlotRefuerzo, score, listSlotsWithFails);
                if (!IsLinked()) return;
                var dateUpdate = Now();
                UploadRobotSessionToServer(userId, curso, numExercisesCompletedWithSuccess, idSlotRefuerzo, score, listSlotsWithFails, dateSession, dateUpdate);
                SaveLastUpdate(userId, dateUpdate);
            });

        /// <summary>
        /// A new score after an absence penalty. Offline, the change stays local only: it is neither sent
        /// nor marked, and the player's last-update date is left alone.
        /// </summary>
        public void UpdateRobotScore(int userId, int score) =>
            Guarded(nameof(UpdateRobotScore), () =>
            {
                databaseManager.UpdateRobotScoreForUser(userId, score);
                var dateUpdate = databaseManager.UpdateLastUpdateWithCurrentDate();
                if (!IsOnline()) return;
                if (!IsLinked()) return;
                UploadRobotScoreToServer(userId, score, Utils.GetDateAsString(dateUpdate));
                SaveLastUpdate(userId, dateUpdate);
            });

        public void UpdateRobotLastScoreCheckForUser(int userId) =>
            Guarded(nameof(UpdateRobotLastScoreCheckForUser),
                () => databaseManager.UpdateRobotLastScoreCheckForUser(userId, Utils.GetDateAsString(Now())));

        public void ChangeCurrentUser(int idUser)
        {
            // The event is raised outside the guarded body and only on success, so listeners don't
            // reload after a failed switch and their own exceptions aren't logged as a failure of
            // this one.
            if (Guarded(nameof(ChangeCurrentUser), () => databaseManager.UpdateCurrentUser(idUser))) RaiseUserDataChanged();
        }

        /// <summary>Deleting a player: back to its default name and outfit, its results gone.</summary>
        public void ResetUserDataToDefaults(int idUser)
        {
            // Declared outside the lambda so the comparison below can see it. The 0 is only a
            // placeholder: when the read fails, done is false and it is not compared.
            var selected = 0;
            var done = Guarded(nameof(ResetUserDataToDefaults), () =>
            {
                selected = databaseManager.GetIdUserForCurrentUser();
                databaseManager.ResetUserDataToDefaults(idUser);
            });
            // Resetting a player who isn't selected changes nothing on show: with player 1
            // selected, resetting player 3 raises no event.
            if (done && idUser == selected) RaiseUserDataChanged();
        }

        /// <summary>
        /// Has no guard of its own. Callers here run it inside their guarded body, so a failure is
        /// logged under the caller's name, after the upload call has been made.
        /// </summary>
        private void SaveLastUpdate(int idUser, DateTime date) =>
            databaseManager.SaveLastUpdateDateForUser(idUser, Utils.GetDateAsString(date));
    }
}
