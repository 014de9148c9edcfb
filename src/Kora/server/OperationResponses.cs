/*
 * Holds the typed results that ServerManager's operations hand to their callbacks. The read and
 * account operations fill their record only after the reply passes its success test, so after a
 * failure the caller sees the initial values set here, apart from serverCode. The upload records
 * instead echo the caller's own arguments, whatever the outcome. The classes that do not derive
 * from ServerResponse are the entries of the lists and the dictionary above them.
 */
namespace Kora_Server
{
    public sealed class ServerResponseLoginStudent : ServerResponse
    {
        public string studentId = "";
        public int robotScore;
        public string lastUpdate = "";
    }

    public sealed class ServerResponseAllUserData : ServerResponse
    {
        public string studentId = "";
        public string lastUpdate = "";
        public string name = "";
        public string surname = "";
        public int robotScore;
        /// <summary>
        /// Copied as the service's number, not turned into a bool; SavePlayerInfo sends the field
        /// of this name as 1 for left-handed and 0 otherwise.
        /// </summary>
        public int zurdo;
        public List<ProgressData> listProgressData = new();
        /// <summary>
        /// Face first, body second, then the non-empty optional parts, so from the third entry on
        /// the position does not tell the part.
        /// </summary>
        public List<string> listCostumesEquipped = new();
        public List<CostumesAvailablesData> listCostumesAvailablesByUsers = new();
    }

    public sealed class ServerResponseSaveProgress : ServerResponse
    {
        public string studentCode = "";
        public string idSlot = "";
        public int idCurso;
        public int numSuccessfullExercises;
        /// <summary>When the record was built, in the date format of every stored date.</summary>
        public string date = "";
    }

    public sealed class ServerResponseSaveRobotSession : ServerResponse
    {
        public string idStudent = "";
        public string lastUpdate = "";
    }

    public sealed class ServerResponseRefuerzos : ServerResponse
    {
        public List<RefuerzoInfo> listRefuerzosInfo = new();
    }

    public sealed class ServerResponseLastUpdateDate : ServerResponse
    {
        /// <summary>
        /// 0 until the reply's CODE is 1, then 1; any other code is not kept here.
        /// </summary>
        public int serverCode;
        /// <summary>
        /// Stays at DateTime.MinValue after a failure, so check the outcome before comparing it
        /// with another date.
        /// </summary>
        public DateTime date = DateTime.MinValue;
    }

    public sealed class ServerResponseLoginParent : ServerResponse
    {
        /// <summary>
        /// -1 when no reply could be read, otherwise the reply's CODE, kept on a refusal too.
        /// </summary>
        public int serverCode;
        public string userId = "";
        /// <summary>The session token; never logged.</summary>
        public string token = "";
        public string email = "";
        public string idCurrentPlayer = "";
        public RegisterStudent[] players = Array.Empty<RegisterStudent>();
    }

    public sealed class ServerResponseRegister : ServerResponse
    {
        public int serverCode;
        public string userId = "";
        /// <summary>The session token; never logged.</summary>
        public string token = "";
        public string email = "";
        /// <summary>The account's players by server id, in the order the service listed them.</summary>
        public OrderedDictionary<string, PlayerRegisterInfo> dictPlayersInfo = new();
    }

    public sealed class ProgressData
    {
        public int curso;
        public string slotId = "";
        public int numExercisesCompleted;
        public int numComodines;
        public int areaId;
    }

    public sealed class CostumesAvailablesData
    {
        public string idCostumeItem = "";
        public string dateWhenAvailable = "";
        public int category;
        /// <summary>
        /// The reply carries a number; anything but 0 becomes true.
        /// </summary>
        public bool equippedByDefault;
    }

    public sealed class RefuerzoInfo
    {
        public string slotId = "";
        public int curso;
    }

    public sealed class PlayerRegisterInfo
    {
        public string idUserAtServer = "";
        public string name = "";
        public string surname = "";
        public bool leftHanded;
        /// <summary>
        /// Body first, then face, the reverse of listCostumesEquipped; stays empty for a player
        /// without an outfit in the reply.
        /// </summary>
        public List<string> costumesEquipped = new();
    }
}
