using Kora.Engine.Assets;
using Kora.Engine.Assets.Sources;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora_Content;

namespace Kora_Assets
{
    /// <summary>Puts the game's asset catalogue into a world: the shipped pack, the remote source and the cache in the data directory.</summary>
    public static class ContentSetup
    {
        public const string CacheFolderName = "content";

        /// <param name="shippedPack">The pack next to the program.</param>
        /// <param name="contentSource">A folder or an http(s) URL; empty: the shipped pack itself, still through the download cache.</param>
        public static AssetCatalog Install(World world, string shippedPack, string contentSource, string dataDirectory, TimeSpan timeout)
        {
            var source = string.IsNullOrWhiteSpace(contentSource) ? shippedPack : contentSource;
            if (string.IsNullOrWhiteSpace(source) || string.IsNullOrWhiteSpace(dataDirectory))
                Log.Error("[AssetsManager] ERROR: no content pack or data directory configured; nothing can be loaded");
            var usable = !string.IsNullOrWhiteSpace(source) && !string.IsNullOrWhiteSpace(dataDirectory);
            var catalog = new AssetCatalog(world, new AssetCatalogOptions
            {
                LocalFolder = string.IsNullOrWhiteSpace(shippedPack) ? null : shippedPack,
                Remote = usable ? ContentSource.FromText(source, timeout) : null,
                CacheDirectory = usable ? Path.Combine(dataDirectory, CacheFolderName) : null,
            });
            catalog.RegisterDecoder(AssetKind.Record, ContentRecordDecoder.Decode);
            world.AddSystem(catalog);
            catalog.Initialize();
            return catalog;
        }
    }
}
