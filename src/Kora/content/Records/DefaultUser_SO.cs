namespace Kora_Storage
{
    /// <summary>The player profiles of a fresh installation and the items every profile owns from the start.</summary>
    public class DefaultUser_SO
    {
        public string id { get; set; } = "";
        public List<DefaultUserInfo> listDefaultUsers { get; set; } = new();
        public List<AvatarItem_SO> listCostumeItemsAvailablesFromStart { get; set; } = new();
    }

    public class DefaultUserInfo
    {
        public int idUser { get; set; }
        public string userName { get; set; } = "";
        public string userSurname { get; set; } = "";
        public bool leftHanded { get; set; }
        /// <summary>Which of the from-start items this profile wears at first.</summary>
        public List<AvatarItem_SO> listCostumeItemsEquiped { get; set; } = new();
    }
}
