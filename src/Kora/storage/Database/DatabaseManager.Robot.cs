/*
 * Keeps the robot-mode score of each player in Robot and the history of sessions in RobotSessions,
 * with the failed units of a session in RobotSlotsFailedBySession. SaveRobotSession writes the
 * three tables, tied together by the new session's id, and GetLastRobotSessionForUser joins them
 * again through a view. Sessions and scores have separate notUploaded marks, and both lists of
 * pending data select players by the mark in Robot. Saving a session replaces the Robot row and
 * clears its mark, so the score must be marked as pending afterwards.
 */
using Kora_Utils;

namespace Kora_Storage
{
    // Robot-mode score and sessions.
    public partial class DatabaseManager
    {
        /// <summary>
        /// Null until a session has been saved for the player, because the Robot row is created by
        /// SaveRobotSession.
        /// </summary>
        public RecordRobot? GetRobotData(int userId)
        {
            using var connection = Open();
            using var command = connection.Command(
                "SELECT idUser, idLastSession, score, dateLastSession, dateLastScoreCheck FROM Robot WHERE idUser = @idUser LIMIT 1;", ("@idUser", userId));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            return new RecordRobot
            {
                idUser = reader.Int("idUser"),
                idLastSession = reader.Int("idLastSession"),
                score = reader.Int("score"),
                dateLastSession = Utils.GetDateFromString(reader.Text("dateLastSession")),
                dateLastScoreCheck = Utils.GetDateFromString(reader.Text("dateLastScoreCheck")),
            };
        }

        /// <summary>Records a finished session and replaces the player's Robot row: new score, score never checked, not pending.</summary>
        public void SaveRobotSession(int userId, string date, int idCurso, int numExercises, string idSlotRefuerzo, int score, IEnumerable<string> listSlotsWithFails)
        {
            using var connection = Open();
            connection.Execute(
                "INSERT INTO RobotSessions (idUser, date, idCurso, numExercisesCompleted, idSlotRefuerzo)  VALUES(@idUser, @date, @idCurso, @numExercisesSuccessful, @idSlotRefuerzo);",
                ("@idUser", userId), ("@date", date), ("@idCurso", idCurso), ("@numExercisesSuccessful", numExercises), ("@idSlotRefuerzo", idSlotRefuerzo ?? ""));
            // Must be read on this same connection and before the next INSERT, since SQLite keeps
            // the last row id per connection and the failed units below would change it.
            var idSession = connection.LastInsertRowId();
            // One row per failed unit; a session without failures adds none.
            foreach (var idSlot in listSlotsWithFails)
            {
                connection.Execute("INSERT INTO RobotSlotsFailedBySession (idRobotSession, idSlot) VALUES(@idRobotSession, @idSlot);",
                    ("@idRobotSession", idSession), ("@idSlot", idSlot));
            }
            // Written last, so idLastSession points to a session that is already stored with its
            // failed units.
            connection.Execute(
                "INSERT OR REPLACE INTO Robot (idUser, idLastSession, score, dateLastSession, dateLastScoreCheck)  VALUES(@idUser, @idLastSession, @score, @dateLastSession, @dateLastScoreCheck);",
                ("@idUser", userId), ("@idLastSession", idSession), ("@score", score), ("@dateLastSession", date), ("@dateLastScoreCheck", MinDate));
        }

        /// <summary>
        /// Works on one session by its own id, not by player. As in the other setters here,
        /// uploaded is negated before it is stored: true gives 0, false gives 1.
        /// </summary>
        public void SetRobotSessionNotUploaded(int idRobotSession, bool uploaded)
        {
            using var connection = Open();
            connection.Execute("UPDATE RobotSessions SET notUploaded = @notUploaded WHERE idRobotSession=@idRobotSession;",
                ("@notUploaded", !uploaded), ("@idRobotSession", idRobotSession));
        }

        /// <summary>
        /// Marks the player's whole session history at once and leaves the mark of the score in
        /// Robot as it was.
        /// </summary>
        public void SetAllRobotSessionNotUploaded(int idUser, bool uploaded)
        {
            using var connection = Open();
            connection.Execute("UPDATE RobotSessions SET notUploaded = @notUploaded WHERE idUser=@idUser;", ("@notUploaded", !uploaded), ("@idUser", idUser));
        }

        /// <summary>
        /// This mark decides the result of both GetRobotScoreNotUploadedToServer and
        /// GetLastRobotSessionsNotUploadedToServer, so clearing it takes the player out of the two
        /// lists.
        /// </summary>
        public void SetRobotScoreNotUploaded(int idUser, bool uploaded)
        {
            using var connection = Open();
            connection.Execute("UPDATE Robot SET notUploaded = @notUploaded WHERE idUser=@idUser;", ("@notUploaded", !uploaded), ("@idUser", idUser));
        }

        /// <summary>
        /// The statement already covers whatever the player has in Robot, so one score and all
        /// scores are the same update.
        /// </summary>
        public void SetAllRobotScoreNotUploaded(int idUser, bool uploaded) => SetRobotScoreNotUploaded(idUser, uploaded);

        /// <summary>
        /// Score and check date change together, so the new score counts as checked now. A player
        /// without a Robot row gets none from this UPDATE.
        /// </summary>
        public void UpdateRobotScoreForUser(int idUser, int score)
        {
            using var connection = Open();
            connection.Execute("UPDATE Robot SET score = @score, dateLastScoreCheck = @dateLastScoreCheck WHERE idUser=@idUser;",
                ("@score", score), ("@dateLastScoreCheck", Utils.GetCurrentDateAsString()), ("@idUser", idUser));
        }

        /// <summary>
        /// Moves the check date and keeps the score. The text must be in the format that
        /// Utils.GetDateFromString reads, since GetRobotData parses it back.
        /// </summary>
        public void UpdateRobotLastScoreCheckForUser(int idUser, string dateLastScoreCheck)
        {
            using var connection = Open();
            connection.Execute("UPDATE Robot SET dateLastScoreCheck = @dateLastScoreCheck WHERE idUser=@idUser;",
                ("@dateLastScoreCheck", dateLastScoreCheck), ("@idUser", idUser));
        }

        /// <summary>The player's last session with its failed units; the empty record when there is none.</summary>
        public RecordLastRobotSession GetLastRobotSessionForUser(int idUser)
        {
            var record = new RecordLastRobotSession();
            using var connection = Open();
            using var command = connection.Command("SELECT * FROM view_last_robot_sessions_for_users WHERE idUser=@idUser;", ("@idUser", idUser));
            using var reader = command.ExecuteReader();
            var first = true;
            while (reader.Read())
            {
                // The view repeats the session's columns in each row and varies the failed unit.
                // With two failed units there are two rows: the first fills these fields and adds
                // its unit, the second adds just its unit.
                if (first)
                {
                    record.idUser = reader.Int("idUser");
                    record.idUserAtServer = reader.Text("idUserAtServer");
                    record.score = reader.Int("score");
                    record.idCurso = reader.Int("idCurso");
                    record.numExercisesCompleted = reader.Int("numExercisesCompleted");
                    record.dateLastSession = Utils.GetDateFromString(reader.Text("dateLastSession"));
                    record.idSlotRefuerzo = reader.Text("idSlotRefuerzo");
                    first = false;
                }
                // A null here means that the row brings no failed unit; it is skipped because
                // GetString cannot read a null.
                var failed = reader.GetOrdinal("IdSlotFailed");
                if (!reader.IsDBNull(failed)) record.listIdSlotsFailed.Add(reader.GetString(failed));
            }
            return record;
        }

        /// <summary>
        /// idLastSession is not filled in here and keeps the record's default; GetRobotData does
        /// return it.
        /// </summary>
        public List<RecordRobot> GetRobotScoreNotUploadedToServer()
        {
            using var connection = Open();
            return connection.ReadAll("SELECT * FROM Robot WHERE notUploaded = 1;", r => new RecordRobot
            {
                idUser = r.Int("idUser"),
                score = r.Int("score"),
                dateLastSession = Utils.GetDateFromString(r.Text("dateLastSession")),
                dateLastScoreCheck = Utils.GetDateFromString(r.Text("dateLastScoreCheck")),
            });
        }

        public List<RecordLastRobotSession> GetLastRobotSessionsNotUploadedToServer()
        {
            // The ids are collected and the connection is closed before the sessions are read, as
            // GetLastRobotSessionForUser opens its own.
            List<int> ids;
            using (var connection = Open())
                ids = connection.ReadAll("SELECT idUser FROM Robot WHERE notUploaded = 1;", r => r.GetInt32(0));
            // One record per pending player; a player for whom the view has no row still
            // contributes an empty record.
            return ids.Select(GetLastRobotSessionForUser).ToList();
        }
    }
}
