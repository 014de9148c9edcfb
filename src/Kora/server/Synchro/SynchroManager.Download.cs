/*
 * Downloads the selected player's data in a routine that waits for two requests in turn: the date
 * of the last change held by the service, then, if that date is later than the device's, the whole
 * data. Status goes to SYNCHING and then to the result. SynchroWithServer runs the routine to its
 * end before the upload half starts, so pending marks dropped here are not sent there. Expected
 * failures are logged and end the routine early; an exception passes through the finally block to
 * the wrapper in SynchroWithServer.
 */
using System.Collections;
using Kora.Engine.Platform;
using Kora_Storage;

namespace Kora_Server
{
    // The download half: the selected player's data comes down when the service's last change is later.
    public partial class SynchroManager
    {
        private const string kNoDateFromServer = "[SynchroManager] ERROR: No se ha podido recuperar la fecha del ultimo update del servidor: ";
        private const string kNoDateFromServerShort = "[SynchroManager] ERROR: No se ha podido recuperar la fecha del server.";
        private const string kNoDataFromServer = "[SynchroManager] ERROR: No se han recibido todos los datos del alumno desde el server: ";

        public IEnumerator CheckDataNotDownloadedFromServerForCurrentUser()
        {
            var completed = false;
            void Complete()
            {
                // Set before the event is raised: if a listener throws, the finally block sees the
                // flag and does not raise the event a second time.
                completed = true;
                eventOnCompletedDownloadFromServer.Invoke();
            }

            try
            {
                eventOnStartDownloadFromServer.Invoke();
                if (!IsAvailable())
                {
                    // No synchronisation has begun, so status keeps its earlier value.
                    Complete();
                    yield break;
                }

                status = tStatusForSynchro.SYNCHING;
                var storage = StorageManager.Instance;
                // IsAvailable has just returned true, which needs a ServerManager that is online,
                // so Instance is not null here.
                var server = ServerManager.Instance!;
                if (storage == null)
                {
                    Log.Error("[SynchroManager] ERROR: No hay StorageManager con el que sincronizar.");
                    Complete();
                    status = tStatusForSynchro.ERROR;
                    yield break;
                }
                // Two ids for one player: the first finds the rows on the device, the second names
                // the player to the service.
                var idUser = storage.GetIdForCurrentUser();
                var idUserAtServer = storage.GetIdUserAtServerForCurrentUser();

                ServerResponseLastUpdateDate? dateResponse = null;
                yield return server.GetLastUpdateForUser(idUserAtServer, r => dateResponse = r);
                if (dateResponse == null || dateResponse.HasErrors() || dateResponse.serverCode != 1)
                {
                    Log.Error(kNoDateFromServer + (dateResponse?.GetErrorData()?.message ?? ""));
                    // Listeners run inside this call while status still reads SYNCHING; ERROR is
                    // set after they return.
                    Complete();
                    Log.Error(kNoDateFromServerShort);
                    status = tStatusForSynchro.ERROR;
                    yield break;
                }

                // Strictly later, to the tick: an equal date means both sides hold the same change.
                if (dateResponse.date > storage.GetDateLastUpdateForUser(idUser))
                {
                    ServerResponseAllUserData? data = null;
                    yield return server.GetAllUserData(idUserAtServer, r => data = r);
                    if (data == null || data.HasErrors())
                    {
                        Log.Error(kNoDataFromServer + (data?.GetErrorData()?.message ?? ""));
                        Complete();
                        status = tStatusForSynchro.ERROR;
                        yield break;
                    }
                    // Applied before the pending marks are dropped: if it throws, the drop below
                    // is not reached.
                    storage.UpdatePlayerFromServerData(idUserAtServer, data);
                    // The service's newer data has won: local changes not yet sent are dropped.
                    storage.IgnoreDataNotUploadToServerForUser(idUser);
                }

                Complete();
                status = tStatusForSynchro.SYNCHRONIZED;
            }
            finally
            {
                // Reached without completing only when something above failed unexpectedly; listeners
                // (the start screen) still get their one completion.
                if (!completed)
                {
                    status = tStatusForSynchro.ERROR;
                    Complete();
                }
            }
        }
    }
}
