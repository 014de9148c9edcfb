/*
 * Stores exercise results and unit progress, with a unit identified by player, area, course and
 * slot together. The notUploaded column of Progress works as an upload queue: the two setters
 * write it and GetProgressNotUploadedToServer lists the rows where it is 1. SaveProgress resets
 * that mark, so progress that still has to be sent must be marked after it is saved, not before.
 */
namespace Kora_Storage
{
    // Exercise results and unit progress. The flags say whether the data reached the web service;
    // the pending mark stores their negation.
    public partial class DatabaseManager
    {
        public void SaveExercise(int idUser, int idArea, int idCurso, string idSlot, string idExercise, bool successful)
        {
            using var connection = Open();
            // A result that clashes with the table's unique key replaces the earlier one, so a
            // later failure can overwrite a success.
            connection.Execute(
                "INSERT OR REPLACE INTO Exercises (idUser, idArea, idCurso, idSlot, idExercise, successful)  VALUES(@idUser, @idArea, @idCurso, @idSlot, @idExercise, @successful);",
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot), ("@idExercise", idExercise), ("@successful", successful));
        }

        public List<RecordExercise> GetExercises(int idUser, int idArea, int idCurso, string idSlot)
        {
            using var connection = Open();
            // The columns are read by position, so the order in the SELECT and the indexes 0 to 3
            // must change together. The player and the area are not copied into the records, as
            // the caller already supplied them.
            return connection.ReadAll(
                "SELECT idCurso, idSlot, idExercise, successful FROM Exercises WHERE idUser = @idUser AND idArea = @idArea AND idCurso = @idCurso AND idSlot = @idSlot;",
                r => new RecordExercise
                {
                    idCurso = r.GetInt32(0),
                    idSlot = r.GetString(1),
                    idExercise = r.GetString(2),
                    successful = r.GetInt64(3) == 1,
                },
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot));
        }

        /// <summary>Replaces the unit's row; its pending mark goes back to 0.</summary>
        public void SaveProgress(int idUser, int idArea, int idCurso, string idSlot, int numExercisesCompleted, int numComodines)
        {
            using var connection = Open();
            // REPLACE removes the old row and inserts a new one, so columns not listed here fall
            // back to their defaults instead of keeping their values.
            connection.Execute(
                "INSERT OR REPLACE INTO Progress (idUser, idArea, idCurso, idSlot, numExercisesSuccessful, numComodines) VALUES(@idUser, @idArea, @idCurso, @idSlot, @numExercisesSuccessful, @numComodines);",
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot),
                ("@numExercisesSuccessful", numExercisesCompleted), ("@numComodines", numComodines));
        }

        /// <summary>
        /// Null means that nothing was saved for the unit, which differs from a saved row with zero
        /// exercises completed.
        /// </summary>
        public RecordSlotProgress? GetProgress(int idUser, int idArea, int idCurso, string idSlot)
        {
            using var connection = Open();
            using var command = connection.Command(
                "SELECT numExercisesSuccessful, numComodines FROM Progress WHERE idUser = @idUser AND idArea = @idArea AND idCurso = @idCurso AND idSlot = @idSlot;",
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            return new RecordSlotProgress { numExercisesCompleted = reader.GetInt32(0), numComodines = reader.GetInt32(1) };
        }

        /// <summary>
        /// The argument has the opposite sense to the method name: uploaded false stores 1 and puts
        /// the unit in the queue, true stores 0 and takes it out. A unit without a row is not
        /// created, so the call then changes nothing.
        /// </summary>
        public void SetProgressNotUploaded(int idUser, int idArea, int idCurso, string idSlot, bool uploaded)
        {
            using var connection = Open();
            connection.Execute(
                "UPDATE Progress SET notUploaded = @uploaded WHERE idUser=@idUser AND idArea=@idArea AND idCurso=@idCurso AND idSlot=@idSlot;",
                ("@uploaded", !uploaded), ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot));
        }

        /// <summary>
        /// Same negation as SetProgressNotUploaded, applied to the player's units in every area and
        /// course.
        /// </summary>
        public void SetAllProgressNotUploaded(int idUser, bool uploaded)
        {
            using var connection = Open();
            connection.Execute("UPDATE Progress SET notUploaded = @uploaded WHERE idUser=@idUser;", ("@uploaded", !uploaded), ("@idUser", idUser));
        }

        /// <summary>
        /// Removes the unit totals, and any pending marks with them; the rows in Exercises stay.
        /// </summary>
        public void DeleteProgressForUser(int idUser)
        {
            using var connection = Open();
            connection.Execute("DELETE FROM Progress WHERE idUser = @idUser;", ("@idUser", idUser));
        }

        /// <summary>
        /// Covers all players, so each record carries its own idUser. An empty list means that
        /// nothing is waiting.
        /// </summary>
        public List<RecordProgressNotUploaded> GetProgressNotUploadedToServer()
        {
            using var connection = Open();
            return connection.ReadAll("SELECT * FROM Progress WHERE notUploaded = 1;", r => new RecordProgressNotUploaded
            {
                idUser = r.Int("idUser"),
                area = r.Int("idArea"),
                curso = r.Int("idCurso"),
                idSlot = r.Text("idSlot"),
                numExercisesCompleted = r.Int("numExercisesSuccessful"),
                numComodines = r.Int("numComodines"),
            });
        }
    }
}
