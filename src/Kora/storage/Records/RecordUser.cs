/*
 * Holds one player's profile as plain data, with identity, handedness and costume lists together.
 */
namespace Kora_Storage
{
    /// <summary>A player profile as read from the database.</summary>
    public class RecordUser
    {
        public int id { get; set; }
        public string idUserAtServer { get; set; } = "";
        public string name { get; set; } = "";
        public string surname { get; set; } = "";
        public bool leftHanded { get; set; }
        public bool connectedToSchool { get; set; }
        /// <summary>
        /// Kept as text, unlike the DateTime dates in RecordRobot, so it needs parsing before any
        /// date arithmetic.
        /// </summary>
        public string dateLastUpdate { get; set; } = "";
        public List<string> listCostumeItemsEquipped { get; set; } = new();
        public List<string> listCostumeItemsAvailables { get; set; } = new();
    }
}
