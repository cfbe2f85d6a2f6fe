namespace Tolvane.Platform;

/// <summary>The store's asset-pack delivery: packs requested by name, and the mobile-data confirmation.</summary>
public interface IAssetPackService
{
    /// <summary>Starts (or joins) the delivery of a pack; the request is polled frame by frame.</summary>
    IAssetPackRequest RetrieveAssetPack(string packName);
    /// <summary>Asks the player whether packs may be fetched over mobile data.</summary>
    IAssetPackConfirmation ShowCellularDataConfirmation();
}

/// <summary>A pending pack delivery.</summary>
public interface IAssetPackRequest
{
    bool IsDone { get; }
    AssetDeliveryErrorCode Error { get; }
    AssetDeliveryStatus Status { get; }
    /// <summary>0 to 1.</summary>
    float DownloadProgress { get; }
    /// <summary>The delivered pack once the request is done without an error, else null.</summary>
    IAssetPack? AssetBundle { get; }
}

/// <summary>The mobile-data question: finishes when the player answers.</summary>
public interface IAssetPackConfirmation
{
    bool IsDone { get; }
    bool IsError { get; }
    bool Accepted { get; }
}

/// <summary>An opened pack: its asset names, text and raw-texture assets.</summary>
public interface IAssetPack
{
    IReadOnlyList<string> GetAllAssetNames();
    /// <summary>A text asset's bytes, or null.</summary>
    byte[]? LoadText(string assetName);
    /// <summary>A texture asset's raw data (ETC1 256 x 256), or null.</summary>
    byte[]? LoadRawTexture(string assetName);

    /// <summary>A texture asset's raw data into a buffer of the caller's (a larger one made when it is too small), for
    /// reading many without garbage: its length, or -1 when there is no such asset.</summary>
    int LoadRawTextureInto(string assetName, ref byte[] buffer)
    {
        if (LoadRawTexture(assetName) is not { } data) return -1;
        if (buffer.Length < data.Length) buffer = new byte[data.Length];
        data.CopyTo(buffer, 0);
        return data.Length;
    }

    void Unload(bool unloadAllLoadedObjects);
    bool IsUnloaded { get; }
}

public enum AssetDeliveryStatus { Pending = 0, Retrieving = 1, Retrieved = 2, Loading = 3, Loaded = 4, Failed = 5, WaitingForWifi = 6 }

/// <summary>The delivery service's error codes.</summary>
public enum AssetDeliveryErrorCode
{
    NoError = 0, InternalError1 = 1, BundleUnavailable = 2, NetworkError = 3, AccessDenied = 4, InternalError5 = 5, InternalError6 = 6,
    InsufficientStorage = 7, AssetBundleLoadingError = 8, Canceled = 9, InternalError = 10, PlayStoreNotFound = 11,
    NetworkUnrestricted = 12,
}
