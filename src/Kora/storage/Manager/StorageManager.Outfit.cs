using Kora_User;

namespace Kora_Storage
{
    // The outfit as the web service takes it: one item id per avatar part.
    public partial class StorageManager
    {
        private const int kAvatarPartCount = 8;

        /// <summary>
        /// Every part starts empty; each worn item goes under its catalogue category, a later item of a
        /// part replacing an earlier one. Unknown items read as category 0.
        /// </summary>
        public Dictionary<AvatarPart, string> GetOutfitForCostumeItems(IEnumerable<string> listIdsCostumeItems)
        {
            var outfit = new Dictionary<AvatarPart, string>();
            for (var part = 0; part < kAvatarPartCount; part++) outfit[(AvatarPart)part] = "";
            foreach (var id in listIdsCostumeItems)
            {
                var category = databaseManager.GetCategoryForCostumeItem(id);
                if (category >= 0 && category < kAvatarPartCount) outfit[(AvatarPart)category] = id;
            }
            return outfit;
        }

        /// <summary>
        /// The worn items of a download without the empty ids of parts not worn. A player who would wear
        /// nothing puts on the first default outfit, so the player can still be found and drawn.
        /// </summary>
        private List<string> WornItemsFromServer(IEnumerable<string> downloaded)
        {
            var worn = downloaded.Where(id => !string.IsNullOrEmpty(id)).ToList();
            if (worn.Count > 0) return worn;
            var first = databaseManager.defaultUserInfo.listDefaultUsers.FirstOrDefault();
            return first?.listCostumeItemsEquiped.Where(i => i != null && i.id.Length > 0).Select(i => i!.id).Distinct().ToList()
                   ?? new List<string>();
        }
    }
}
