using Kora.Engine.Core;

namespace Kora_Assets
{
    /// <summary>
    /// Base of components that load assets: keeps its own loads, counts what it waits for and gives
    /// everything back when it is disabled.
    /// </summary>
    public abstract class AssetsLoadingBase : Component, IAsyncLoadObject
    {
        public List<AssetInfo> listAssetsLoaded = new();
        public int numItemsToLoad;

        /// <summary>True once every counted item has been registered.</summary>
        public virtual bool IsLoaded() => numItemsToLoad == listAssetsLoaded.Count;

        public void AddToAssetsLoaded(AssetInfo info)
        {
            listAssetsLoaded.Add(info);
            numItemsToLoad++;
        }

        public void ReleaseAssets()
        {
            AssetsManager.Instance?.ReleaseAssets(listAssetsLoaded);
            listAssetsLoaded.Clear();
        }

        protected override void OnDisable() => ReleaseAssets();
    }
}
