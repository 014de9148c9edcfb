/*
 * Posts a player's progress, robot sessions, score, outfit and newly available costume items. Each
 * operation builds a form, sends it with PostRequest, and maps the reply inside a lambda that
 * calls the callback once, on success and on failure alike. The lambda relies on ReadReply for
 * transport and parsing errors and tests CODE only when a reply was mapped. Two success rules are
 * in use: progress, session and score accept any CODE above 0, while player info and costume items
 * accept only 1. Nothing here retries or stores a failed upload; that is left to the caller.
 */
using System.Collections;
using Kora.Engine.Platform;
using Kora_User;
using Kora_Utils;

namespace Kora_Server
{
    /// <summary>The POST operations that send a player's activity.</summary>
    public sealed partial class ServerManager
    {
        /// <summary>Outfit fields in the order they are sent; index = the avatar part's number.</summary>
        public static readonly string[] kOutfitFieldNames = { "cara", "cuerpo", "traje", "pelo", "barba", "gafas", "gorro", "accesorio" };

        /// <summary>
        /// Passes null for the area, so no areaId field is sent. A bare null cannot convert to
        /// Area, which is why this call reaches the private overload.
        /// </summary>
        public IEnumerator SaveProgress(string studentCode, int robotScore, int numSuccessfullExercises, string idSlot, int idCurso,
            int numComodines, string dateUpdate, Action<ServerResponseSaveProgress> onSaveProgress) =>
            SaveProgress(studentCode, robotScore, numSuccessfullExercises, idSlot, idCurso, numComodines, dateUpdate, null, onSaveProgress);

        /// <summary>
        /// The same, also sending the unit's area as a last field "areaId". Progress is stored by area on the
        /// device, so without it a download files every unit under area 0 and the other area's progress is lost.
        /// </summary>
        public IEnumerator SaveProgress(string studentCode, int robotScore, int numSuccessfullExercises, string idSlot, int idCurso,
            int numComodines, string dateUpdate, Area area, Action<ServerResponseSaveProgress> onSaveProgress) =>
            SaveProgress(studentCode, robotScore, numSuccessfullExercises, idSlot, idCurso, numComodines, dateUpdate, (Area?)area, onSaveProgress);

        /// <summary>
        /// Does the work for both public overloads, which differ from it only in the area
        /// parameter. The cast to Area? in the second one is essential: with a plain Area argument
        /// the call would bind to that same overload again and recurse without end.
        /// </summary>
        private IEnumerator SaveProgress(string studentCode, int robotScore, int numSuccessfullExercises, string idSlot, int idCurso,
            int numComodines, string dateUpdate, Area? area, Action<ServerResponseSaveProgress> onSaveProgress)
        {
            var form = new ServerForm()
                .AddField("studentId", studentCode)
                .AddField("proyectId", projectId)
                .AddField("robPoints", robotScore)
                .AddField("success", numSuccessfullExercises)
                .AddField("slotId", idSlot)
                .AddField("course", idCurso)
                .AddField("comodines", numComodines)
                .AddField("lastUpdate", dateUpdate);
            // Added only when an area was given, so null leaves the field out, whereas an area
            // numbered 0 is sent as "0".
            if (area is Area a) form.AddField("areaId", (int)a);
            yield return PostRequest(BuildPostUrl(urlAPISaveProgress), form, raw =>
            {
                // The record repeats the arguments so the callback can tell which unit it is
                // about, even after a failure. The date is taken when the reply is handled, so it
                // can be later than the dateUpdate that was sent.
                var r = new ServerResponseSaveProgress
                {
                    studentCode = studentCode, idSlot = idSlot, idCurso = idCurso,
                    numSuccessfullExercises = numSuccessfullExercises, date = Utils.GetCurrentDateAsString(),
                };
                const string failed = "[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveProgress.";
                // A mapped reply fails on 0 or a negative CODE: 1 and 2 both pass, 0 and -1 do
                // not. An empty JSON object may therefore be refused, if CODE keeps its default of
                // 0.
                if (ReadReply<JsonGenericResponse>(raw, r, out var json, onNetworkError: () => Log.Warning(failed), onParseError: _ => Log.Warning(failed))
                    && json.CODE <= 0)
                {
                    Log.Warning("[ServerManager] ATENCION: No se ha podido subir la info del progreso al server.");
                    r.Fail(ServerResponseStatus.RESPONSE_ERROR, json.CODE, json.MESSAGE);
                }
                // Stands outside the test so that the caller hears of each outcome; moving it into
                // a branch would leave some callers waiting.
                onSaveProgress(r);
            });
        }

        /// <summary>
        /// The failed slots are enumerated when the routine first advances, not at the call, so a
        /// list changed in between is sent in its changed state.
        /// </summary>
        public IEnumerator SaveRobotSession(string studentCode, int robotScore, int numSuccessfullExercises, IEnumerable<string> arrayIdSlotsWithFails,
            string dateUpdate, Action<ServerResponseSaveRobotSession> onSaveRobotSession)
        {
            // The failed slots travel as one text field in brackets, without quotes or escaping:
            // ids a1 and b2 give "[a1,b2]", and null or an empty sequence gives "[]". An id
            // containing a comma would read as two.
            var form = new ServerForm()
                .AddField("studentId", studentCode)
                .AddField("proyectId", projectId)
                .AddField("robPoints", robotScore)
                .AddField("success", numSuccessfullExercises)
                .AddField("slotIdFailed", "[" + string.Join(",", arrayIdSlotsWithFails ?? Array.Empty<string>()) + "]")
                .AddField("lastUpdate", dateUpdate);
            yield return PostRequest(BuildPostUrl(urlAPISaveRobotSession), form, raw =>
            {
                // Here lastUpdate is the date that was sent, unlike SaveProgress, which stamps the
                // time of the reply.
                var r = new ServerResponseSaveRobotSession { idStudent = studentCode, lastUpdate = dateUpdate };
                const string failed = "[ServerManager] ATENCION: No se ha podido subir la info de la sesion del robot al server.";
                // The same text serves a transport error and a refusal; only a parsing error has
                // its own, so the log alone does not separate the first two.
                if (ReadReply<JsonGenericResponse>(raw, r, out var json, onNetworkError: () => Log.Warning(failed),
                        onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido parsear la respuesta de la subida de sesion del robot al server."))
                    && json.CODE <= 0)
                {
                    Log.Warning(failed);
                    r.Fail(ServerResponseStatus.RESPONSE_ERROR, json.CODE, json.MESSAGE);
                }
                onSaveRobotSession(r);
            });
        }

        public IEnumerator UpdateRobotScore(string studentCode, int robotScore, string dateUpdate, Action<ServerResponse> onRobotScoreUpdated)
        {
            // This endpoint's score field is "puntos", while the progress and session forms call
            // it "robPoints"; the names are not interchangeable.
            var form = new ServerForm()
                .AddField("studentId", studentCode)
                .AddField("proyectId", projectId)
                .AddField("puntos", robotScore)
                .AddField("lastUpdate", dateUpdate);
            yield return PostRequest(BuildPostUrl(urlAPIUpdateRobotScore), form, raw =>
            {
                var r = new ServerResponse();
                // Follows the CODE above 0 rule of SaveProgress and passes the service's own code
                // on in the error.
                if (ReadReply<JsonGenericResponse>(raw, r, out var json,
                        onNetworkError: () => Log.Warning("[ServerManager] ATENCION: No se ha podido subir los nuevos puntos del robot al server."),
                        onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido actualizar la puntuacion del robot en el server."))
                    && json.CODE <= 0)
                {
                    Log.Warning("[ServerManager] ATENCION: No se ha actualizar la puntuacion del robot en el server.");
                    r.Fail(ServerResponseStatus.RESPONSE_ERROR, json.CODE, json.MESSAGE);
                }
                onRobotScoreUpdated(r);
            });
        }

        /// <summary>Sends a player's name, handedness and outfit; every part is sent, empty when the map has none.</summary>
        public IEnumerator SavePlayerInfo(string idUserAtServer, string name, string surname, bool leftHanded,
            IReadOnlyDictionary<AvatarPart, string> dictCostumeItemsEquipped, string dateUpdate, Action<ServerResponse> onCostumeItemsSaved)
        {
            var form = new ServerForm()
                .AddField("studentId", idUserAtServer)
                .AddField("proyectId", projectId)
                .AddField("nombre", name)
                .AddField("apellido", surname)
                .AddField("zurdo", leftHanded ? 1 : 0)
                .AddField("lastUpdate", dateUpdate);
            // The loop index is both the position in kOutfitFieldNames and the AvatarPart value,
            // so the two must stay aligned: index 2 looks up (AvatarPart)2 and sends it as
            // "traje". Reordering either one would send ids under the wrong field.
            for (var part = 0; part < kOutfitFieldNames.Length; part++)
            {
                // A null map and a missing part both give an empty string, so calling without a
                // map sends all eight fields empty and not an unchanged outfit.
                var id = dictCostumeItemsEquipped != null && dictCostumeItemsEquipped.TryGetValue((AvatarPart)part, out var v) ? v : "";
                form.AddField(kOutfitFieldNames[part], id ?? "");
            }
            yield return PostRequest(BuildPostUrl(urlAPISaveCostumeEquippedByUser), form, raw =>
            {
                var r = new ServerResponse();
                // Only CODE 1 passes here, so a 2 that SaveProgress would accept is a failure. The
                // error keeps the service's message but reports -1 in place of its code.
                if (ReadReply<JsonGenericResponse>(raw, r, out var json,
                        onNetworkError: () => Log.Warning("[ServerManager] ATENCION: Error de conectividad en la respuesta del SaveCostumeItemsEquippedByUser."),
                        onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveCostumeItemsEquippedByUser."))
                    && json.CODE != 1)
                    r.Fail(ServerResponseStatus.RESPONSE_ERROR, -1, json.MESSAGE);
                onCostumeItemsSaved(r);
            });
        }

        /// <summary>
        /// Not an iterator itself: both dates are turned into text at the call, in the format Utils
        /// uses, and the string overload then does the sending once the routine runs.
        /// </summary>
        public IEnumerator SaveCostumeItemAvailableForUser(string idUserAtServer, string idCostumeItem, int category,
            DateTime dateWhenAvailable, DateTime dateUpdate, Action<ServerResponse> onCostumeItemAvailableSaved) =>
            SaveCostumeItemAvailableForUser(idUserAtServer, idCostumeItem, category, Utils.GetDateAsString(dateWhenAvailable),
                Utils.GetDateAsString(dateUpdate), onCostumeItemAvailableSaved);

        public IEnumerator SaveCostumeItemAvailableForUser(string idUserAtServer, string idCostumeItem, int category,
            string dateWhenAvailable, string dateUpdate, Action<ServerResponse> onCostumeItemAvailableSaved)
        {
            // equippedByDefault is sent as 0 for each item, since the method has no parameter for
            // it. The spellings "dateWhenAvaliable" and "categorie" match the member names
            // ToAllUserData reads back, so they must not be corrected on this side alone.
            var form = new ServerForm()
                .AddField("studentId", idUserAtServer)
                .AddField("proyectId", projectId)
                .AddField("idCostumeItem", idCostumeItem)
                .AddField("equippedByDefault", 0)
                .AddField("dateWhenAvaliable", dateWhenAvailable)
                .AddField("categorie", category)
                .AddField("lastUpdate", dateUpdate);
            yield return PostRequest(BuildPostUrl(urlAPISaveCostumeItemAvailable), form, raw =>
            {
                var r = new ServerResponse();
                // Uses the same rule as SavePlayerInfo: CODE 1 or failure, with -1 as the error
                // code.
                if (ReadReply<JsonGenericResponse>(raw, r, out var json,
                        onNetworkError: () => Log.Warning("[ServerManager] ATENCION: Error de conectividad en la respuesta del SaveCostumeItemAvailableForUser."),
                        onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido parsear la respuesta del SaveCostumeItemAvailableForUser."))
                    && json.CODE != 1)
                    r.Fail(ServerResponseStatus.RESPONSE_ERROR, -1, json.MESSAGE);
                onCostumeItemAvailableSaved(r);
            });
        }
    }
}
