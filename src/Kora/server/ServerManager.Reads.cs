/*
 * Fetches data with GET requests and maps each reply to a response record. Each operation puts its
 * arguments into the URL path through BuildGetUrl, and GetRequest later passes the raw reply to a
 * static mapping method whose result goes to the callback. Each mapping method first lets
 * ReadReply deal with transport and parsing errors, then applies its own success test, and copies
 * data only after that. The test differs: log-in and whole data look for a student id, while the
 * last-update date and the review units require CODE 1.
 */
using System.Collections;
using Kora.Engine.Platform;
using Kora_Utils;

namespace Kora_Server
{
    /// <summary>The GET operations: school log-in, a player's whole data, its last-update date, its review units.</summary>
    public sealed partial class ServerManager
    {
        public IEnumerator LoginStudent(string studentCode, string deviceId, Action<ServerResponseLoginStudent> onLoginStudent)
        {
            // Segments are told apart by position alone, so their order is part of the request:
            // base, "verba/login", then code, project and device, each after a slash.
            var url = BuildGetUrl(urlAPILoginStudent, studentCode, projectId, deviceId);
            yield return GetRequest(url, raw => onLoginStudent(ToLoginStudent(raw)));
        }

        internal static ServerResponseLoginStudent ToLoginStudent(ServerResponseDataRAW raw)
        {
            var r = new ServerResponseLoginStudent();
            if (!ReadReply<JsonLoginStudent>(raw, r, out var json,
                    onParseError: e => Log.Error("[ServerManager] ERROR al parsear el json de alumno conectado al cole: " + e)))
                return r;
            // Success is judged by the presence of a student id. Without one, the same text is
            // read a second time as a generic reply to get the code and message; if that fails
            // too, the code is 0.
            if (string.IsNullOrEmpty(json.studentId))
            {
                var g = GenericOf(raw.data);
                r.Fail(ServerResponseStatus.RESPONSE_ERROR, g.CODE, g.MESSAGE);
                return r;
            }
            r.studentId = json.studentId;
            r.robotScore = json.points;
            r.lastUpdate = json.lastUpdate;
            return r;
        }

        public IEnumerator GetAllUserData(string studentCode, Action<ServerResponseAllUserData> onUserDataReceived)
        {
            var url = BuildGetUrl(urlAPIGetAllUserData, studentCode, projectId);
            yield return GetRequest(url, raw => onUserDataReceived(ToAllUserData(raw)));
        }

        internal static ServerResponseAllUserData ToAllUserData(ServerResponseDataRAW raw)
        {
            var r = new ServerResponseAllUserData();
            // No onNetworkError is passed here, since GetServerResponseDataFromRequest has already
            // logged the transport error.
            if (!ReadReply<JsonAllUserData>(raw, r, out var json, "ERROR DE PARSEO",
                    onParseError: e => Log.Error("[ServerManager] ERROR al parsear el json con todos los datos del alumno: " + e)))
                return r;
            // The ?. lets a reply without userData take the same refusal path as one with an empty
            // id, and it is what makes the userData! below hold.
            if (string.IsNullOrEmpty(json.userData?.studentId))
            {
                var g = GenericOf(raw.data);
                r.Fail(ServerResponseStatus.RESPONSE_ERROR, g.CODE, g.MESSAGE);
                return r;
            }
            var u = json.userData!;
            r.studentId = u.studentId;
            r.robotScore = u.points;
            r.lastUpdate = u.lastUpdate;
            r.name = u.name;
            r.surname = u.surname;
            r.zurdo = u.zurdo;
            // Entries are kept in the reply's order, without merging duplicates. The reply's stars
            // become numExercisesCompleted.
            foreach (var p in json.progres ?? Array.Empty<JsonProgress>())
                r.listProgressData.Add(new ProgressData
                {
                    curso = p.course, slotId = p.slotId, numExercisesCompleted = p.stars,
                    numComodines = p.comodines, areaId = p.areaId,
                });
            // A player without an outfit in the reply leaves the list empty; otherwise it has at
            // least the two entries added next.
            if (json.CostumesEquipedByUser is { } worn)
            {
                // Face and body are added even when empty so that they keep positions 0 and 1.
                // Readers of the list depend on that order, which is the reverse of the one
                // ToRegister uses.
                r.listCostumesEquipped.Add(worn.cara);
                r.listCostumesEquipped.Add(worn.cuerpo);
                // Empty parts are dropped, so the list holds two to eight ids.
                foreach (var id in new[] { worn.traje, worn.pelo, worn.barba, worn.gafas, worn.gorro, worn.accesorio })
                    if (!string.IsNullOrEmpty(id)) r.listCostumesEquipped.Add(id);
            }
            // The service's numeric flag becomes a bool: 0 gives false, any other number true.
            foreach (var c in json.CostumesAvailablesByUser ?? Array.Empty<JsonCostumesAvailables>())
                r.listCostumesAvailablesByUsers.Add(new CostumesAvailablesData
                {
                    idCostumeItem = c.idCostumeItem, dateWhenAvailable = c.dateWhenAvaliable,
                    category = c.categorie, equippedByDefault = c.equippedByDefault != 0,
                });
            return r;
        }

        public IEnumerator GetLastUpdateForUser(string idUserAtServer, Action<ServerResponseLastUpdateDate> onLastUpdateDateReceived)
        {
            var url = BuildGetUrl(urlAPIGetLastServerUpdateDate, idUserAtServer, projectId);
            yield return GetRequest(url, raw => onLastUpdateDateReceived(ToLastUpdateDate(raw)));
        }

        internal static ServerResponseLastUpdateDate ToLastUpdateDate(ServerResponseDataRAW raw)
        {
            // These values are what the caller gets on each failure path, so serverCode 0 goes
            // together with DateTime.MinValue.
            var r = new ServerResponseLastUpdateDate { serverCode = 0, date = DateTime.MinValue };
            if (!ReadReply<JsonLastUpdateDate>(raw, r, out var json,
                    onParseError: e => Log.Error("[ServerManager] ERROR al parsear el json de lastUpdateDate: " + e)))
                return r;
            if (json.CODE != 1)
            {
                // The refusal carries a fixed text and -1; the code the service sent is not passed
                // on.
                r.Fail(ServerResponseStatus.RESPONSE_ERROR, -1, "ERROR RESPUESTA API");
                return r;
            }
            r.serverCode = 1;
            Log.Info("Parseando la fecha recibida del server: " + json.LastUpdate);
            // The text must be in the date format that Utils reads. The log lines around this step
            // show the value before and after conversion, which helps to spot a format mismatch.
            r.date = Utils.GetDateFromString(json.LastUpdate);
            Log.Info("Fecha parseada: " + Utils.GetDateAsString(r.date));
            return r;
        }

        public IEnumerator GetRefuerzosForUser(string idUserAtServer, Action<ServerResponseRefuerzos> onRefuerzosReceived)
        {
            // Unlike the other reads, this path takes the player's id alone, without the project
            // id.
            var url = BuildGetUrl(urlAPIGetRefuerzos, idUserAtServer);
            yield return GetRequest(url, raw => onRefuerzosReceived(ToRefuerzos(raw)));
        }

        internal static ServerResponseRefuerzos ToRefuerzos(ServerResponseDataRAW raw)
        {
            var r = new ServerResponseRefuerzos();
            if (!ReadReply<JsonRefuerzos>(raw, r, out var json,
                    onParseError: e => Log.Error("[ServerManager] ERROR al parsear el json de slots con refuerzo: " + e)))
                return r;
            if (json.CODE != 1)
            {
                r.Fail(ServerResponseStatus.RESPONSE_ERROR, -1, "ERROR RESPUESTA API");
                return r;
            }
            // A success without REFUERZOS gives an empty list, so "no units to review" is not an
            // error.
            foreach (var s in json.REFUERZOS ?? Array.Empty<JsonRefuerzoInfo>())
                r.listRefuerzosInfo.Add(new RefuerzoInfo { slotId = s.slotId, curso = s.course });
            return r;
        }
    }
}
