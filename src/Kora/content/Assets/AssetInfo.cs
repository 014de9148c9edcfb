using Kora.Engine.Assets;

namespace Kora_Assets
{
    /// <summary>One registered load: the catalogue operation and whether its owner may release it.</summary>
    public class AssetInfo
    {
        public AssetHandle operationHandle;
        public bool canBeReleased = true;

        public AssetInfo(AssetHandle operationHandle, bool canBeReleased)
        {
            this.operationHandle = operationHandle;
            this.canBeReleased = canBeReleased;
        }

        /// <summary>Releases the operation (through the running manager's catalogue) when this entry may be released.</summary>
        public void Release()
        {
            if (AssetsManager.Instance?.World.GetSystem<AssetCatalog>() is { } catalog) Release(catalog);
        }

        /// <summary>Releases the operation when this entry may be released and the operation is still valid.</summary>
        public void Release(AssetCatalog catalog)
        {
            if (canBeReleased && operationHandle.IsValid()) catalog.Release(operationHandle);
        }
    }

    /// <summary>A finished group download: its operation and the label that was downloaded.</summary>
    public class AssetDownloadInfo
    {
        public AssetHandle asyncOperationHandle;
        public string assetKey;

        public AssetDownloadInfo(AssetHandle asyncOperationHandle, string assetKey)
        {
            this.asyncOperationHandle = asyncOperationHandle;
            this.assetKey = assetKey;
        }
    }

    public interface IAsyncLoadObject
    {
        bool IsLoaded();
    }
}
