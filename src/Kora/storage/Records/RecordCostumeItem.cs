namespace Kora_Storage
{
    /// <summary>A costume item a player owns, with its catalogue data.</summary>
    public class RecordCostumeItem
    {
        public string idCostumeItem { get; set; } = "";
        public int category { get; set; }
        public int availableFromStart { get; set; }
        public int equippedByDefault { get; set; }
    }

    /// <summary>A won item whose owner's account has not been told yet.</summary>
    public class RecordCostumeItemNotUploaded
    {
        public int idUser { get; set; }
        public string idCostumeItem { get; set; } = "";
        public int category { get; set; }
        public int availableFromStart { get; set; }
        public int equippedByDefault { get; set; }
        /// <summary>When this player got the item.</summary>
        public string dateWhenAvailable { get; set; } = "";
    }
}
