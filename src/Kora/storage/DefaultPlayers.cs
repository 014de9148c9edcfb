/*
 * A routine that loads the default-players asset and hands it to the database manager, logging an
 * error when that fails.
 */
using System.Collections;
using Kora.Engine.Assets;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora_Storage
{
    /// <summary>Loads the default-players record that a new database is filled from.</summary>
    public static class DefaultPlayers
    {
        public const string kAddress = "default_users";

        /// <summary>
        /// Must be run to its end before defaultUserInfo is relied on; on failure that field keeps
        /// its earlier value.
        /// </summary>
        public static IEnumerator LoadInto(World world, DatabaseManager database)
        {
            var catalog = world.GetSystem<AssetCatalog>();
            if (catalog == null)
            {
                Log.Error("[DefaultPlayers] ERROR: No hay catalogo de contenidos; la base de datos se creara sin jugadores.");
                yield break;
            }
            var handle = catalog.LoadAsset(kAddress);
            // The status and result are checked only once this wait has finished.
            yield return handle.WaitForCompletion();
            if (handle.Status == AssetStatus.Succeeded && handle.Result is DefaultUser_SO defaults)
                database.defaultUserInfo = defaults;
            else
                Log.Error("[DefaultPlayers] ERROR: No se han podido cargar los jugadores por defecto: " + (handle.Error ?? kAddress));
        }
    }
}
