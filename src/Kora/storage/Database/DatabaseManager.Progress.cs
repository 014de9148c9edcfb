namespace Kora_Storage
{
    // Exercise results and unit progress. The flags say whether the data reached the web service;
    // the pending mark stores their negation.
    public partial class DatabaseManager
    {
        public void SaveExercise(int idUser, int idArea, int idCurso, string idSlot, string idExercise, bool successful)
        {
            using var connection = Open();
            connection.Execute(
                "INSERT OR REPLACE INTO Exercises (idUser, idArea, idCurso, idSlot, idExercise, successful)  VALUES(@idUser, @idArea, @idCurso, @idSlot, @idExercise, @successful);",
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot), ("@idExercise", idExercise), ("@successful", successful));
        }

        public List<RecordExercise> GetExercises(int idUser, int idArea, int idCurso, string idSlot)
        {
            var list = new List<RecordExercise>();
            using var connection = Open();
            using var command = connection.Command(
                "SELECT idCurso, idSlot, idExercise, successful FROM Exercises WHERE idUser = @idUser AND idArea = @idArea AND idCurso = @idCurso AND idSlot = @idSlot;",
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                list.Add(new RecordExercise
                {
                    idCurso = reader.GetInt32(0),
                    idSlot = reader.GetString(1),
                    idExercise = reader.GetString(2),
                    successful = reader.GetInt64(3) == 1,
                });
            }
            return list;
        }

        /// <summary>Replaces the unit's row; its pending mark goes back to 0.</summary>
        public void SaveProgress(int idUser, int idArea, int idCurso, string idSlot, int numExercisesCompleted, int numComodines)
        {
            using var connection = Open();
            connection.Execute(
                "INSERT OR REPLACE INTO Progress (idUser, idArea, idCurso, idSlot, numExercisesSuccessful, numComodines) VALUES(@idUser, @idArea, @idCurso, @idSlot, @numExercisesSuccessful, @numComodines);",
                ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot),
                ("@numExercisesSuccessful", numExercisesCompleted), ("@numComodines", numComodines));
        }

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

        public void SetProgressNotUploaded(int idUser, int idArea, int idCurso, string idSlot, bool uploaded)
        {
            using var connection = Open();
            connection.Execute(
                "UPDATE Progress SET notUploaded = @uploaded WHERE idUser=@idUser AND idArea=@idArea AND idCurso=@idCurso AND idSlot=@idSlot;",
                ("@uploaded", !uploaded), ("@idUser", idUser), ("@idArea", idArea), ("@idCurso", idCurso), ("@idSlot", idSlot));
        }

        public void SetAllProgressNotUploaded(int idUser, bool uploaded)
        {
            using var connection = Open();
            connection.Execute("UPDATE Progress SET notUploaded = @uploaded WHERE idUser=@idUser;", ("@uploaded", !uploaded), ("@idUser", idUser));
        }

        public void DeleteProgressForUser(int idUser)
        {
            using var connection = Open();
            connection.Execute("DELETE FROM Progress WHERE idUser = @idUser;", ("@idUser", idUser));
        }

        public List<RecordProgressNotUploaded> GetProgressNotUploadedToServer()
        {
            var list = new List<RecordProgressNotUploaded>();
            using var connection = Open();
            using var command = connection.Command("SELECT * FROM Progress WHERE notUploaded = 1;");
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                list.Add(new RecordProgressNotUploaded
                {
                    idUser = reader.Int("idUser"),
                    area = reader.Int("idArea"),
                    curso = reader.Int("idCurso"),
                    idSlot = reader.Text("idSlot"),
                    numExercisesCompleted = reader.Int("numExercisesSuccessful"),
                    numComodines = reader.Int("numComodines"),
                });
            }
            return list;
        }
    }
}
