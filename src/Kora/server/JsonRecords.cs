/*
 * Plain data classes for the service's replies, in a shape that JsonMapper can fill: public
 * fields, no constructor arguments, and nested records or arrays for nested JSON. Renaming a field
 * changes the key it is read from, and a key that no longer matches is skipped without an error.
 * Texts start as "" and numbers as 0, so a missing key looks the same as an empty or zero value.
 * Nested objects and arrays are nullable and stay null when the key is missing or null.
 */
namespace Kora_Server
{
    // The JSON replies of the service. Field names are the JSON keys, exactly.
#pragma warning disable IDE1006
    public sealed class StatusCodeInfo { public int CODE; }

    /// <summary>
    /// With the mapper, a reply without CODE reads as 0, the same as one that sends 0.
    /// </summary>
    public sealed class JsonGenericResponse { public int CODE; public string MESSAGE = ""; }

    public sealed class JsonLoginStudent { public string studentId = ""; public int points; public string lastUpdate = ""; }

    /// <summary>
    /// The four parts are independent, and each can be null, so check a part before using it. An
    /// empty JSON array gives an empty array, not null. The key "progres" has a single s at the
    /// end.
    /// </summary>
    public sealed class JsonAllUserData
    {
        public JsonUserData? userData;
        public JsonProgress[]? progres;
        public RegisterCostumes? CostumesEquipedByUser;
        public JsonCostumesAvailables[]? CostumesAvailablesByUser;
    }

    /// <summary>
    /// The date is kept as text here; the mapper does not check its format. The field zurdo is an
    /// int, so a JSON true or false would make the whole mapping fail.
    /// </summary>
    public sealed class JsonUserData
    {
        public string studentId = "";
        public int points;
        public string lastUpdate = "";
        public string name = "";
        public string surname = "";
        public int zurdo;
    }

    /// <summary>
    /// One entry of the progres array in JsonAllUserData.
    /// </summary>
    public sealed class JsonProgress
    {
        public string slotId = "";
        public int course;
        public int stars;
        public int comodines;
        public int areaId;
    }

    /// <summary>
    /// The spelling of dateWhenAvaliable and categorie is part of the key and has to stay as it is.
    /// </summary>
    public sealed class JsonCostumesAvailables
    {
        public string idUser = "";
        public string idCostumeItem = "";
        public string dateWhenAvaliable = "";
        public int categorie;
        public int equippedByDefault;
    }

    /// <summary>The item id worn on each avatar part; empty for none.</summary>
    public sealed class RegisterCostumes
    {
        public string idUser = "";
        public string cara = "";
        public string cuerpo = "";
        public string pelo = "";
        public string traje = "";
        public string gorro = "";
        public string gafas = "";
        public string barba = "";
        public string accesorio = "";
    }

    /// <summary>
    /// The list and the code come in one object, so the list can be null while CODE is set.
    /// </summary>
    public sealed class JsonRefuerzos { public JsonRefuerzoInfo[]? REFUERZOS; public int CODE; }

    public sealed class JsonRefuerzoInfo { public string slotId = ""; public int course; }

    /// <summary>
    /// LastUpdate has a capital L here, unlike lastUpdate in the student records; keys are matched
    /// by case, so the two are not interchangeable.
    /// </summary>
    public sealed class JsonLastUpdateDate { public string LastUpdate = ""; public int CODE; }

    /// <summary>
    /// USER and STUDENTS can be null, for example when the reply holds only a message and a code.
    /// </summary>
    public sealed class JsonLoginParent
    {
        public string MESSAGE = "";
        public int CODE;
        public RegisterUser? USER;
        public RegisterStudent[]? STUDENTS;
    }

    /// <summary>
    /// Has the same fields as JsonLoginParent plus the costumes, whose idUser field says which user
    /// an entry belongs to.
    /// </summary>
    public sealed class JsonRegister
    {
        public string MESSAGE = "";
        public int CODE;
        public RegisterUser? USER;
        public RegisterStudent[]? STUDENTS;
        public RegisterCostumes[]? COSTUMES;
    }

    public sealed class RegisterUser
    {
        public string userId = "";
        public string email = "";
        /// <summary>The session token; never logged.</summary>
        public string token = "";
        public string lastStudentId = "";
    }

    /// <summary>
    /// Similar to JsonUserData but without points, so a student read from here brings no score.
    /// </summary>
    public sealed class RegisterStudent
    {
        public string studentId = "";
        public string name = "";
        public string surname = "";
        public int zurdo;
        public string lastUpdate = "";
    }
#pragma warning restore IDE1006
}
