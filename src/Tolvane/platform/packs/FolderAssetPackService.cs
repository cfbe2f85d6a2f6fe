/*
 * Serves packs from a local folder while imitating the timing, waiting and failures of a store
 * download. No timer or thread drives it: a Request holds a start time, and reading its properties
 * runs Settle, which decides from the clock whether it has ended and then opens the zip. Requests
 * are kept by pack name so that repeated calls can share one. They also watch MobileDataAllowed,
 * which the answer from CellularDataWindow sets, so a request waiting for Wi-Fi carries on at the
 * next poll after the player allows it.
 */
using System.IO.Compression;
using Brambleworks.Controllers;
using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// The store's pack delivery on the desktop: pack "assetbundle" + n is the file of that name in a folder
/// (setting [assetPacks] folder, default the shipped AssetPacks). Scripted by settings: downloadSeconds (time a
/// request takes, default 1), errors ("assetbundle3=3,assetbundle4=2": error codes per pack), waitForWifi (the
/// request waits for Wi-Fi until the player allows mobile data), neverEnds (pack names whose request never ends).
/// </summary>
public sealed class FolderAssetPackService : IAssetPackService
{
    private readonly Settings settings;
    private readonly Func<float> clock;
    /// <summary>
    /// Holds the latest request for each pack name; a failed one, or one whose pack was unloaded,
    /// is replaced at the next retrieve.
    /// </summary>
    private readonly Dictionary<string, Request> requests = new(StringComparer.Ordinal);
    /// <summary>Whether the player allowed mobile data in this run.</summary>
    public bool MobileDataAllowed { get; private set; }

    public FolderAssetPackService(Settings settings, Func<float>? clock = null)
    {
        this.settings = settings;
        this.clock = clock ?? (() => Time.unscaledTime);
    }

    public string Folder
    {
        get
        {
            var f = settings.Get("assetPacks", "folder", "");
            return string.IsNullOrWhiteSpace(f) ? Path.Combine(AppContext.BaseDirectory, "AssetPacks") : f;
        }
    }

    public IAssetPackRequest RetrieveAssetPack(string packName)
    {
        StandInLog.Once("AssetPacks", "no store pack delivery in this build; packs come from " + Folder);
        // a request already delivered or under way is joined, as the store does
        if (requests.TryGetValue(packName, out var running) && running.Error == AssetDeliveryErrorCode.NoError && (!running.IsDone || running.AssetBundle is { IsUnloaded: false }))
            return running;
        var r = new Request(this, packName, clock());
        requests[packName] = r;
        return r;
    }

    public IAssetPackConfirmation ShowCellularDataConfirmation()
    {
        var c = new Confirmation();
        var window = StackManager.Instance?.SpawnUIScreen(CellularDataWindow.ScreenName, false, true);
        if (window?.GetComponent<CellularDataWindow>() is { } w)
            w.Answered = allowed =>
            {
                // Only ever switched on: a later refusal leaves an earlier permission standing for
                // the rest of the run.
                if (allowed) MobileDataAllowed = true;
                c.Finish(allowed);
            };
        else
        {
            Log.Warn("AssetPacks : the mobile-data question cannot be shown; not allowed");
            // Finished at once with the error flag, so a caller polling IsDone does not wait for a
            // window that never appeared.
            c.Finish(false, error: true);
        }
        return c;
    }

    private float DownloadSeconds => settings.GetFloat("assetPacks", "downloadSeconds", 1f);
    private bool WaitsForWifi => settings.GetBool("assetPacks", "waitForWifi", false);

    /// <summary>
    /// Takes the first well-formed entry for the pack and skips malformed ones. With
    /// "assetbundle3=3,assetbundle4=2", assetbundle3 gives NetworkError, assetbundle4 gives
    /// BundleUnavailable and others give NoError.
    /// </summary>
    private AssetDeliveryErrorCode ScriptedError(string pack)
    {
        foreach (var part in settings.Get("assetPacks", "errors", "").Split(','))
        {
            var kv = part.Split('=');
            if (kv.Length == 2 && kv[0].Trim() == pack && int.TryParse(kv[1].Trim(), out var code)) return (AssetDeliveryErrorCode)code;
        }
        return AssetDeliveryErrorCode.NoError;
    }

    private bool NeverEnds(string pack) => settings.Get("assetPacks", "neverEnds", "").Split(',').Any(p => p.Trim() == pack);

    private sealed class Request : IAssetPackRequest
    {
        private readonly FolderAssetPackService service;
        private readonly string name;
        /// <summary>
        /// Not fixed at creation: Settle moves it forward while the request waits for Wi-Fi, so
        /// waiting does not count as download time.
        /// </summary>
        private float started;
        private bool waitedForWifi;
        private AssetDeliveryErrorCode error;
        private IAssetPack? pack;
        /// <summary>
        /// Once true, Settle does nothing more, so the error and pack stay as they were decided.
        /// </summary>
        private bool finished;

        public Request(FolderAssetPackService service, string name, float started)
        {
            this.service = service;
            this.name = name;
            this.started = started;
        }

        private float Elapsed => service.clock() - started;

        public AssetDeliveryStatus Status
        {
            get
            {
                Settle();
                if (finished) return error == AssetDeliveryErrorCode.NoError ? AssetDeliveryStatus.Loaded : AssetDeliveryStatus.Failed;
                if (service.WaitsForWifi && !service.MobileDataAllowed)
                {
                    waitedForWifi = true;
                    return AssetDeliveryStatus.WaitingForWifi;
                }
                // The first 80 percent of the time counts as retrieving: with downloadSeconds 1,
                // Retrieving until 0.8 s, then Loading until 1 s. A pack listed in neverEnds stays
                // at Loading.
                return Elapsed < service.DownloadSeconds * 0.8f ? AssetDeliveryStatus.Retrieving : AssetDeliveryStatus.Loading;
            }
        }

        public bool IsDone { get { Settle(); return finished; } }
        public AssetDeliveryErrorCode Error { get { Settle(); return error; } }
        public IAssetPack? AssetBundle { get { Settle(); return pack; } }

        public float DownloadProgress
        {
            get
            {
                Settle();
                if (finished) return 1f;
                var s = service.DownloadSeconds;
                // Held at 0.99 until the request has finished, so a full bar does not appear
                // early; a duration of zero or less skips the division.
                return s <= 0 ? 1f : Math.Clamp(Elapsed / s, 0f, 0.99f);
            }
        }

        /// <summary>
        /// Moves the request on as far as the clock allows; each public property calls it first, so
        /// they agree whichever is read first.
        /// </summary>
        private void Settle()
        {
            if (finished || service.NeverEnds(name)) return;
            if (service.WaitsForWifi && !service.MobileDataAllowed) { started = service.clock(); return; }
            // Restarts the clock once when the wait is over, so the download takes its full time
            // from then. If permission is first noticed at 5 s and downloadSeconds is 1, it ends
            // at 6 s.
            if (waitedForWifi) { waitedForWifi = false; started = service.clock(); }
            if (Elapsed < service.DownloadSeconds) return;
            // Set before the outcome is known, so a failure is as final as a success and the file
            // is not tried again at every poll.
            finished = true;
            error = service.ScriptedError(name);
            if (error != AssetDeliveryErrorCode.NoError) return;
            var path = Path.Combine(service.Folder, name);
            if (!LevelContentNames.IsPlainFileName(name) || !File.Exists(path))
            {
                Log.Warn($"AssetPacks : no pack {name} in {service.Folder}");
                error = AssetDeliveryErrorCode.BundleUnavailable;
                return;
            }
            // An unreadable or damaged file becomes an error code instead of an exception in the
            // caller's poll. A pack over the unpacking budget does not throw: it opens with no
            // assets and the request still ends as Loaded.
            try { pack = ZipAssetPack.Open(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warn($"AssetPacks : pack {name} cannot be opened: {e.Message}");
                error = AssetDeliveryErrorCode.AssetBundleLoadingError;
            }
        }
    }

    private sealed class Confirmation : IAssetPackConfirmation
    {
        public bool IsDone { get; private set; }
        public bool IsError { get; private set; }
        public bool Accepted { get; private set; }

        public void Finish(bool accepted, bool error = false)
        {
            IsDone = true;
            Accepted = accepted;
            IsError = error;
        }
    }
}
