using Kora.Engine.Assets;
using Kora.Engine.Assets.Sources;
using Kora.Engine.Core;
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
            var remote = ContentSource.FromText(string.IsNullOrWhiteSpace(contentSource) ? shippedPack : contentSource, timeout);
            var catalog = new AssetCatalog(world, new AssetCatalogOptions
            {
                LocalFolder = shippedPack,
                Remote = remote,
                CacheDirectory = Path.Combine(dataDirectory, CacheFolderName),
            });
            catalog.RegisterDecoder(AssetKind.Record, ContentRecordDecoder.Decode);
            world.AddSystem(catalog);
            catalog.Initialize();
            return catalog;
        }
    }
}
