/*
 * Follows a store pack request as a coroutine that polls it once per pass and hands the result to
 * a callback. Instance supplies the single manager, finding or creating it, and Awake keeps that
 * single by destroying a later duplicate; both share the static cached field. The watching loop
 * tests for the end first, then logs a changed status, then deals with the wait for Wi-Fi, and
 * logs progress last. Turning an error code into a readable message is a separate call that the
 * loop does not make.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Platform;

namespace Tolvane.Content;

/// <summary>
/// Watches a store pack request frame by frame, asks the player about mobile data when the pack waits for Wi-Fi,
/// logs the status when it changes and the progress at most once a second, and reports the end to a callback.
/// </summary>
public sealed class GoogleAssetBundleManager : MonoBehaviour
{
    /// <summary>
    /// Shared by Instance and Awake; it can outlive the object it points to, so both test it with
    /// IsAlive before relying on it.
    /// </summary>
    private static GoogleAssetBundleManager? cached;

    public static GoogleAssetBundleManager Instance
    {
        get
        {
            // Looks in order of cost: the remembered manager, then one already present among the
            // engine's objects, and only then a new one.
            if (EngineObject.IsAlive(cached)) return cached!;
            cached = EngineObject.FindObjectOfType<GoogleAssetBundleManager>();
            if (EngineObject.IsAlive(cached)) return cached!;
            var go = new GameObject("[GoogleAssetBundleManager]");
            World.Current.Add(go);
            cached = go.AddComponent<GoogleAssetBundleManager>();
            return cached;
        }
    }

    protected override void Awake()
    {
        // A second manager removes its whole game object and leaves cached pointing at the first;
        // the test against this lets a manager that is already cached pass.
        if (EngineObject.IsAlive(cached) && cached != this)
        {
            Destroy(gameObject);
            return;
        }
        cached = this;
    }

    /// <summary>Watches one request until it ends; the callback gets the request and whether it ended without an error.</summary>
    public IEnumerator LoadAssetBundleCoroutine(IAssetPackRequest bundleRequest, string assetBundleName, Action<IAssetPackRequest, bool> callback)
    {
        // Null differs from every real status, so the first one seen is logged too.
        AssetDeliveryStatus? lastStatus = null;
        // Negative infinity makes the first progress check pass whatever the clock shows.
        float lastProgressLog = float.NegativeInfinity;
        while (true)
        {
            // The end is tested before the status, so a request already finished on entry reports
            // at once, without waiting a frame or logging progress.
            if (bundleRequest.IsDone && bundleRequest.Error == AssetDeliveryErrorCode.NoError)
            {
                Log.Info("AssetBundle Download : LoadAssetBundleCoroutine " + assetBundleName + ":assetbundledownloaded");
                callback(bundleRequest, true);
                yield break;
            }
            if (bundleRequest.IsDone)
            {
                Log.Warn("AssetBundle Download Error : LoadAssetBundleCoroutine " + assetBundleName + ":" + bundleRequest.Error);
                // The callback runs before the extra frame, so on failure the caller hears of the
                // error one frame before this coroutine ends.
                callback(bundleRequest, false);
                yield return null;
                yield break;
            }
            var status = bundleRequest.Status;
            if (status != lastStatus)
            {
                Log.Info("AssetBundle Download : LoadAssetBundleCoroutine " + assetBundleName + ":" + status);
                lastStatus = status;
            }
            if (status == AssetDeliveryStatus.WaitingForWifi)
            {
                var confirmation = LevelContentServices.AssetPacks.ShowCellularDataConfirmation();
                yield return new WaitUntil(() => confirmation.IsDone);
                // An answered dialog does not mean the request has moved on; without this second
                // wait the loop could come round with the status unchanged and open the
                // confirmation again.
                yield return new WaitUntil(() => bundleRequest.Status != AssetDeliveryStatus.WaitingForWifi);
                yield return null;
            }
            else yield return null;
            // Unscaled time keeps the one-second spacing when game time is slowed or paused. After
            // a log at 10.0 the next comes on the first pass at 11.0 or later, and since this runs
            // after the yields, a long Wi-Fi wait logs nothing until it is over.
            if (Time.unscaledTime - lastProgressLog >= 1f)
            {
                lastProgressLog = Time.unscaledTime;
                Log.Info("AssetBundle Download Status : LoadAssetBundleCoroutine " + assetBundleName + ":" + bundleRequest.DownloadProgress + ":" + bundleRequest.Status);
            }
        }
    }

    /// <summary>Logs the message of a request's error code.</summary>
    public void GetErrorDataForAssetBundle(ref IAssetPackRequest request)
    {
        // A code without an entry gives null and is passed over silently, so a new error code
        // needs its own line here to show up in the log.
        var message = request.Error switch
        {
            AssetDeliveryErrorCode.NoError => "AssetBundle Download Error :  No error has occurred",
            AssetDeliveryErrorCode.BundleUnavailable => "AssetBundle Download Error :  Error finding the requested bundle on Play. Verify you are using the correct bundle name, the requested is associated with this version/package of the game, and that you have access to such bundle ",
            AssetDeliveryErrorCode.NetworkError => "AssetBundle Download Error : Network error - check network status and try again (if possible)",
            AssetDeliveryErrorCode.AccessDenied => "AssetBundle Download Error : Download not permitted due to device circumstances (e.g. in background)",
            AssetDeliveryErrorCode.InsufficientStorage => "AssetBundle Download Error : Not enough storage on device to hold the ABs. Prompt user and try again",
            AssetDeliveryErrorCode.AssetBundleLoadingError => "AssetBundle Download Error :  AssetBundle cannot be loaded from disk. This could be because the file cannot be deserialized, or if there was already an AssetBundle loaded with such name. More info on loading API here. ",
            AssetDeliveryErrorCode.Canceled => "AssetBundle Download Error : Download cancelled, by the app or by the player through the download notification",
            AssetDeliveryErrorCode.InternalError => "AssetBundle Download Error :   Unknown error installing AssetBundle. Should be considered unrecoverable.",
            AssetDeliveryErrorCode.PlayStoreNotFound => "AssetBundle Download Error :  The Play Store app is not on the users device or it is not an official version",
            AssetDeliveryErrorCode.NetworkUnrestricted => "AssetBundle Download Error : The mobile-data confirmation was asked for while no pack was waiting for Wi-Fi",
            _ => null,
        };
        if (message != null) Log.Warn(message);
    }

    public int CheckAssetBundleDownloadSize(string assetBundleName) => 0;

    public void RemoveAssetBundle(string assetBundleName) { }
}
