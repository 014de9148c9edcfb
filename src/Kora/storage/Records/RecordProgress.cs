namespace Kora_Storage
{
    /// <summary>The last result of one exercise.</summary>
    public class RecordExercise
    {
        public int idCurso { get; set; }
        public string idSlot { get; set; } = "";
        public string idExercise { get; set; } = "";
        public bool successful { get; set; }
    }

    /// <summary>A player's progress in one unit.</summary>
    public class RecordSlotProgress
    {
        public int numExercisesCompleted { get; set; }
        public int numComodines { get; set; }
    }

    /// <summary>A unit's progress that has not reached the web service.</summary>
    public class RecordProgressNotUploaded
    {
        public int idUser { get; set; }
        public int area { get; set; }
        public int curso { get; set; }
        public string idSlot { get; set; } = "";
        public int numExercisesCompleted { get; set; }
        public int numComodines { get; set; }
    }
}
