/*
 * Carries robot-mode data as plain records, one for a player's running state and one for the last
 * session's details.
 */
namespace Kora_Storage
{
    /// <summary>A player's robot-mode state.</summary>
    public class RecordRobot
    {
        public int idUser { get; set; }
        public int score { get; set; }
        public int idLastSession { get; set; }
        /// <summary>
        /// Until assigned, this is the first day of year 1, so an elapsed time computed from it
        /// would span about two thousand years.
        /// </summary>
        public DateTime dateLastSession { get; set; } = DateTime.MinValue;
        public DateTime dateLastScoreCheck { get; set; } = DateTime.MinValue;
    }

    /// <summary>A player's last robot session with the units failed in it.</summary>
    public class RecordLastRobotSession
    {
        public int idUser { get; set; }
        public string idUserAtServer { get; set; } = "";
        public int score { get; set; }
        public DateTime dateLastSession { get; set; } = DateTime.MinValue;
        public int idCurso { get; set; }
        public int numExercisesCompleted { get; set; }
        public string idSlotRefuerzo { get; set; } = "";
        /// <summary>
        /// Starts empty, so it can be enumerated before anything is added.
        /// </summary>
        public List<string> listIdSlotsFailed { get; set; } = new();
    }
}
