using Kora_Utils;

namespace Kora_Storage
{
    // Reads go straight to the database; a database failure reads as nothing found.
    public partial class StorageManager
    {
        /// <summary>True when a parent account is logged in on this device; <paramref name="email"/> is its e-mail or empty.</summary>
        public bool IsAnyUserLogged(out string email)
        {
            var logged = Guarded(nameof(IsAnyUserLogged), () => databaseManager.GetLoggedUser(), null);
            email = logged?.email ?? "";
            return logged != null;
        }

        /// <summary>True when the selected player is connected to a school; false when no player is selected.</summary>
        public bool IsAnyStudentConnected() =>
            Guarded(nameof(IsAnyStudentConnected), () => databaseManager.GetCurrentUserInfo()?.connectedToSchool ?? false, false);

        public List<RecordExercise> GetExercisesSavedForSlot(int idUser, Area area, Curso curso, string slotId) =>
            Guarded(nameof(GetExercisesSavedForSlot), () => databaseManager.GetExercises(idUser, (int)area, (int)curso, slotId), new List<RecordExercise>());

        public RecordSlotProgress? GetProgressForSlot(int idUser, Area area, Curso curso, string slotId) =>
            Guarded(nameof(GetProgressForSlot), () => databaseManager.GetProgress(idUser, (int)area, (int)curso, slotId), null);

        public RecordUser? GetCurrentUserInfo() =>
            Guarded(nameof(GetCurrentUserInfo), () => databaseManager.GetCurrentUserInfo(), null);

        public RecordUser? GetUserInfo(int userId) =>
            Guarded(nameof(GetUserInfo), () => databaseManager.GetUserInfo(userId), null);

        public List<RecordUser> GetAllUsersInfo() =>
            Guarded(nameof(GetAllUsersInfo), () => databaseManager.GetAllUsersInfo(), new List<RecordUser>());

        public List<string> GetAllCostumesIdsAvailablesForUser(int idUser) =>
            Guarded(nameof(GetAllCostumesIdsAvailablesForUser), () => databaseManager.GetAvailableCostumeIdsForUser(idUser), new List<string>());

        public RecordRobot? GetRobotData(int idUser) =>
            Guarded(nameof(GetRobotData), () => databaseManager.GetRobotData(idUser), null);

        public int GetIdForCurrentUser() =>
            Guarded(nameof(GetIdForCurrentUser), () => databaseManager.GetIdUserForCurrentUser(), 0);

        /// <summary>The selected player's id at the web service; empty when it has none.</summary>
        public string GetIdUserAtServerForCurrentUser() =>
            Guarded(nameof(GetIdUserAtServerForCurrentUser),
                () => databaseManager.GetIdStudentForUser(databaseManager.GetIdUserForCurrentUser()), "");

        /// <summary>The player's date of last change; the minimum date when it was never set.</summary>
        public DateTime GetDateLastUpdateForUser(int idUser) =>
            Guarded(nameof(GetDateLastUpdateForUser), () => Utils.GetDateFromString(databaseManager.GetLastUpdateForUser(idUser)), DateTime.MinValue);

        /// <summary>The logged-in parent's account id, or the empty text.</summary>
        public string GetCurrentLoggedUserId() =>
            Guarded(nameof(GetCurrentLoggedUserId), () => databaseManager.GetLoggedUser()?.idUser ?? "", "");
    }
}
