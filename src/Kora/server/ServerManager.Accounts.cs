/*
 * Sends the account forms and turns their raw replies into response records. Each operation is an
 * iterator, so its form is built when the routine first advances, not when the method is called.
 * PostRequest waits for the reply and then runs the lambda, which maps the text and calls the
 * caller's callback once. The mapping of log-in and registration sits in static methods that need
 * only the raw reply, so they can run without a manager or a network. In these operations only
 * CODE 1 counts as success.
 */
using System.Collections;
using Kora.Engine.Platform;

namespace Kora_Server
{
    /// <summary>Parent log-in and registration, and log-out of a device. Passwords travel only in the form body.</summary>
    public sealed partial class ServerManager
    {
        public IEnumerator LoginParent(string email, string password, string deviceId, Action<ServerResponseLoginParent> onUserLoggedIn)
        {
            var form = new ServerForm()
                .AddField("email", email)
                .AddField("password", password)
                .AddField("proyectId", projectId)
                .AddField("deviceId", deviceId);
            yield return PostRequest(BuildPostUrl(urlAPILoginParent), form, raw => onUserLoggedIn(ToLoginParent(raw)));
        }

        internal static ServerResponseLoginParent ToLoginParent(ServerResponseDataRAW raw)
        {
            // ReadReply does not touch serverCode, so -1 remains when there was no readable reply.
            var r = new ServerResponseLoginParent { serverCode = -1 };
            if (!ReadReply<JsonLoginParent>(raw, r, out var json,
                    onNetworkError: () => Log.Warning("[ServerManager] ATENCION: Error de conectividad en la respuesta del LoginParent."),
                    onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido parsear la respuesta del Login.")))
                return r;
            r.serverCode = json.CODE;
            // The error is recorded with -1, but the service's own code is already in serverCode:
            // a reply with CODE 0 gives serverCode 0 and error code -1.
            if (json.CODE != 1)
            {
                r.Fail(ServerResponseStatus.RESPONSE_ERROR, -1, json.MESSAGE);
                return r;
            }
            // A success without USER still passes; the blank user keeps the copies below from
            // meeting a null.
            var user = json.USER ?? new RegisterUser();
            r.userId = user.userId;
            r.token = user.token;
            r.email = user.email;
            r.idCurrentPlayer = user.lastStudentId;
            // Callers can loop over players without a null test, since a missing STUDENTS becomes
            // an empty array.
            r.players = json.STUDENTS ?? Array.Empty<RegisterStudent>();
            foreach (var s in r.players)
                Log.Warning("Deberia recibir del server la fecha del lastUpdate. Fecha lastUpdate del json: " + s.lastUpdate);
            return r;
        }

        public IEnumerator Register(string email, string password, Action<ServerResponseRegister> onUserRegistered)
        {
            var form = new ServerForm()
                .AddField("email", email)
                .AddField("password", password)
                .AddField("proyectId", projectId);
            yield return PostRequest(BuildPostUrl(urlAPIRegister), form, raw => onUserRegistered(ToRegister(raw)));
        }

        /// <summary>
        /// Works in two passes: STUDENTS creates the players, then COSTUMES attaches outfits to
        /// them by id. The order matters, because an outfit can only be placed on a player already
        /// in the dictionary.
        /// </summary>
        internal static ServerResponseRegister ToRegister(ServerResponseDataRAW raw)
        {
            var r = new ServerResponseRegister { serverCode = -1 };
            if (!ReadReply<JsonRegister>(raw, r, out var json,
                    onNetworkError: () => Log.Warning("[ServerManager] ATENCION: Error de conectividad en la respuesta del Register."),
                    onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido parsear la respuesta del Register.")))
                return r;
            r.serverCode = json.CODE;
            if (json.CODE != 1)
            {
                r.Fail(ServerResponseStatus.RESPONSE_ERROR, -1, json.MESSAGE);
                return r;
            }
            var user = json.USER ?? new RegisterUser();
            r.userId = user.userId;
            r.token = user.token;
            r.email = user.email;
            // A repeated studentId replaces the earlier entry instead of throwing, because the
            // indexer is used and not Add.
            foreach (var s in json.STUDENTS ?? Array.Empty<RegisterStudent>())
                r.dictPlayersInfo[s.studentId] = new PlayerRegisterInfo
                {
                    idUserAtServer = s.studentId, name = s.name, surname = s.surname, leftHanded = false,
                };
            foreach (var c in json.COSTUMES ?? Array.Empty<RegisterCostumes>())
            {
                // An outfit for an unlisted player ends the loop: outfits already read stay, later
                // ones are not applied, and Fail is not called, so the account data still reaches
                // the caller.
                if (!r.dictPlayersInfo.TryGetValue(c.idUser, out var player))
                {
                    Log.Error("[ServerResponseRegister] ERROR: No concuerdan los ids de usuarios enviados en el campo STUDENTS con los enviados en el campo COSTUMES");
                    break;
                }
                // Builds a new list, so a second outfit for the same player replaces the first.
                // Body and face are added unchecked, the other six parts only when non-empty: an
                // outfit with just a hat besides them gives three ids.
                player.costumesEquipped = new List<string> { c.cuerpo, c.cara };
                foreach (var id in new[] { c.traje, c.pelo, c.barba, c.gafas, c.gorro, c.accesorio })
                    if (!string.IsNullOrEmpty(id)) player.costumesEquipped.Add(id);
            }
            return r;
        }

        public IEnumerator LogOut(string userId, string deviceId, Action<ServerResponse> onUserLogOut)
        {
            // The userId argument travels under the field name studentId.
            var form = new ServerForm()
                .AddField("studentId", userId)
                .AddField("proyectId", projectId)
                .AddField("deviceId", deviceId);
            yield return PostRequest(BuildPostUrl(urlAPILogout), form, raw =>
            {
                var r = new ServerResponse();
                // The CODE test runs only when ReadReply returned true, so a network or parsing
                // failure keeps the status it was given there. Here the error carries the
                // service's own code, not -1 as in the log-in.
                if (ReadReply<JsonGenericResponse>(raw, r, out var json, "Error de parseo",
                        onNetworkError: () => Log.Warning("[ServerManager] ATENCION: Error de conectividad en la respuesta del logOut."),
                        onParseError: _ => Log.Warning("[ServerManager] ATENCION: No se ha podido parsear la respuesta del Logout."))
                    && json.CODE != 1)
                    r.Fail(ServerResponseStatus.RESPONSE_ERROR, json.CODE, json.MESSAGE);
                onUserLogOut(r);
            });
        }
    }
}
