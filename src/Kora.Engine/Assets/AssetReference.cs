namespace Kora.Engine.Assets;

/// <summary>
/// A record's link to a catalogue entry by address. It remembers the operation that loaded it, so a
/// second load through the same reference reads the result at once. Empty address: no asset.
/// </summary>
public sealed class AssetReference
{
    public AssetReference(string? runtimeKey = null) => RuntimeKey = runtimeKey ?? "";

    public string RuntimeKey { get; }
    public AssetHandle? OperationHandle { get; private set; }

    public bool RuntimeKeyIsValid() => RuntimeKey.Length > 0;

    /// <summary>True while the remembered operation has not been released.</summary>
    public bool IsValid() => OperationHandle?.IsValid() == true;

    /// <summary>The remembered operation while valid, otherwise a new load that is remembered.</summary>
    public AssetHandle LoadAssetAsync(AssetCatalog catalog)
    {
        if (IsValid()) return OperationHandle!;
        OperationHandle = catalog.LoadAsset(RuntimeKey);
        return OperationHandle;
    }

    public void ReleaseAsset(AssetCatalog catalog)
    {
        if (OperationHandle != null && OperationHandle.IsValid()) catalog.Release(OperationHandle);
        OperationHandle = null;
    }

    public static implicit operator AssetReference(string? key) => new(key);
    public static implicit operator string(AssetReference? reference) => reference?.RuntimeKey ?? "";

    public override string ToString() => RuntimeKey;
}
