using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Foundation;

namespace Tolvane.Content;

/// <summary>
/// Turns a level picture's id into a texture: from the built-in archive of levels 1-100 and daily puzzles 1-10,
/// or from the pictures stored in the persistent folder (bytes reversed; JPEG/PNG or raw ETC1 256 x 256).
/// A picture that is not on the device (or does not decode) comes back as null. Textures taken from an archive
/// are freed when the next archive loads: keep a copy of any texture needed longer.
/// </summary>
public sealed class AssetbundleManager : MonoBehaviour
{
    private static AssetbundleManager? cached;

    public LevelBundle? loadBundle1;
    public LevelBundle? loadBundle2;
    public LevelBundle? DailyChallange;
    /// <summary>The archive load started by <see cref="LoadNextBundle"/>.</summary>
    public AsyncOperation? loadBundleReq;
    public int CurrentLoadedBundle = 0;
    public int LengthOfBundle = 25;
    public int OldBundleId = 0;

    public const int EtcPictureSize = 256;
    private const int BuiltInDailyPuzzles = 10;

    /// <summary>Raised after a built-in archive was loaded (the game screen marks its pictures ready).</summary>
    public static event Action? OnAssetBundleLoaded;

    /// <summary>The scene's manager; one is made on a hidden object when the scene has none.</summary>
    public static AssetbundleManager Instance
    {
        get
        {
            if (EngineObject.IsAlive(cached)) return cached!;
            cached = EngineObject.FindObjectOfType<AssetbundleManager>();
            if (EngineObject.IsAlive(cached)) return cached!;
            var go = new GameObject("[AssetbundleManager]");
            World.Current.Add(go);
            cached = go.AddComponent<AssetbundleManager>();
            return cached;
        }
    }

    private static ILevelContentProfile Profile => LevelContentServices.Profile;

    /// <summary>Loads the built-in archive of a level ("7_river") unless it is the one loaded already.</summary>
    public void LoadCurrentLevelAssteBundle(string bundleName)
    {
        if (loadBundle1 != null && !loadBundle1.IsUnloaded && loadBundle1.name == bundleName) return;
        UnloadAllBundles();
        loadBundle1 = LoadBuiltIn(bundleName, daily: false);
        OnAssetBundleLoaded?.Invoke();
    }

    /// <summary>Loads the built-in archive of a daily puzzle ("3_map") unless it is the one loaded already.</summary>
    public void LoadAssetbundleForDailyChallange(string bundleName)
    {
        if (DailyChallange != null && !DailyChallange.IsUnloaded && DailyChallange.name == bundleName) return;
        UnloadAllBundles();
        DailyChallange = LoadBuiltIn(bundleName, daily: true);
        OnAssetBundleLoaded?.Invoke();
    }

    /// <summary>A picture of the current classic level or of a two-player level (MultiplayerLevelNo, -1 for classic).</summary>
    public Texture2D? LoadSpriteForCurrentLevel(string ImgId, string AnswerWord, int MultiplayerLevelNo)
    {
        int level = Profile.LastUnlockLevel;
        if (IsCreatorBuild) return LoadCreatorPicture(level, ImgId, AnswerWord);
        if (MultiplayerLevelNo == -1 && level > Constants.TotalInGameLevels) return LoadStoredLevelPicture(level, ImgId, AnswerWord, "");
        if (MultiplayerLevelNo > Constants.TotalInGameLevels) return LoadStoredLevelPicture(MultiplayerLevelNo, ImgId, AnswerWord, "/Multiplayer");
        return FindPicture(loadBundle1, ImgId);
    }

    /// <summary>A picture of a daily puzzle: built-in for puzzles 1-10, stored under "/DailyChallange" after that.</summary>
    public Texture2D? LoadSpriteForDailyChallange(string ImgId, string AnswerWord, int lvlNo)
    {
        if (lvlNo > BuiltInDailyPuzzles)
            return LevelBundle.IsPlainFileName(ImgId) ? LoadSpriteFromPersistent(lvlNo + "/" + ImgId, "/DailyChallange") : null;
        return FindPicture(DailyChallange, ImgId);
    }

    /// <summary>The main menu's preview picture of the player's level.</summary>
    public Texture2D? LoadSpriteForMainMenu(string AnswerWord, string ImgId)
    {
        int level = Profile.LastUnlockLevel;
        if (level > Constants.TotalInGameLevels) return LoadStoredLevelPicture(level, ImgId, AnswerWord, "");
        return loadBundle1 == null ? null : loadBundle1.LoadAsset(CutId(ImgId));
    }

    /// <summary>A picture of the player's level: built-in up to level 100, stored after that.</summary>
    public Texture2D? LoadSpriteUsingLevelNo(string ImgId, string AnswerWord)
    {
        int level = Profile.LastUnlockLevel;
        if (IsCreatorBuild) return LoadCreatorPicture(level, ImgId, AnswerWord);
        if (level <= Constants.TotalInGameLevels) return FindPicture(loadBundle1, ImgId);
        return LoadStoredLevelPicture(level, ImgId, AnswerWord, "");
    }

    /// <summary>
    /// A stored picture by relative path ("150/3.jpg") under the persistent folder + prefix: first "/LevelData/"
    /// (JPEG/PNG), then "/LevelData_New/" (raw ETC1 256 x 256), both with bytes reversed; then the same with
    /// ".jpg" and ".jpeg" swapped. Null when none is found or the bytes do not decode.
    /// </summary>
    public static Texture2D? LoadSpriteFromPersistent(string LoadLevelName, string prefix)
    {
        if (!IsSafeRelativePath(LoadLevelName) || !IsSafePrefix(prefix))
        {
            Log.Warn($"AssetbundleManager : picture path \"{LoadLevelName}\" refused");
            return null;
        }
        var tex = LoadStored(LoadLevelName, prefix);
        if (tex != null) return tex;
        var swapped = LoadLevelName.Contains(".jpg")
            ? LoadLevelName.Replace(".jpg", ".jpeg")
            : LoadLevelName.Replace(".jpeg", ".jpg");
        return LoadStored(swapped, prefix);
    }

    /// <summary>Moves the numbered-archive counter on and starts <see cref="LoadNextBundle"/>.</summary>
    public void CheckForNextBundleLoad()
    {
        CurrentLoadedBundle++;
        StartCoroutine(nameof(LoadNextBundle));
    }

    /// <summary>Loads the numbered archive "assetbundle" + b of the player's level when it is not the one loaded.</summary>
    public IEnumerator LoadNextBundle()
    {
        int b = (Profile.LastUnlockLevel + 4) / LengthOfBundle + 1;
        if (b == CurrentLoadedBundle || b == OldBundleId) yield break;
        OldBundleId = b;
        var op = new AsyncOperation();
        loadBundleReq = op;
        yield return null;
        var bundle = LevelBundle.LoadFromFile(Path.Combine(Application.streamingAssetsPath, "assetbundle" + b));
        if (b == 2 || b == 3) loadBundle2 = bundle;
        else loadBundle1 = bundle;
        loadBundleReq = null;
    }

    /// <summary>Frees every loaded archive together with the textures taken from it.</summary>
    public void UnloadAllBundles()
    {
        loadBundle1?.Unload();
        loadBundle2?.Unload();
        DailyChallange?.Unload();
        loadBundle1 = loadBundle2 = DailyChallange = null;
    }

    /// <summary>
    /// A picture in an archive: the asset named by the id without its extension; failing that, the first asset
    /// whose name contains it.
    /// </summary>
    public static Texture2D? FindPicture(LevelBundle? bundle, string ImgId)
    {
        if (bundle == null || bundle.IsUnloaded || string.IsNullOrEmpty(ImgId)) return null;
        var cut = CutId(ImgId);
        var names = bundle.GetAllAssetNames().ToList();
        var asset = names.Contains(cut) ? cut : names.FirstOrDefault(n => n.Contains(cut, StringComparison.Ordinal));
        return asset == null ? null : bundle.LoadAsset(asset);
    }

    /// <summary>Name of a built-in archive: the level number and the lower-case answer joined by "_".</summary>
    public static string BundleName(int levelNo, string answer) => levelNo + "_" + answer.ToLowerInvariant();

    private static string CutId(string id)
    {
        int dot = id.IndexOf('.');
        return dot < 0 ? id : id[..dot];
    }

    private static bool IsCreatorBuild => Constants.isCretor && !Constants.IsCreatorWithResourceLevel;

    private static LevelBundle? LoadBuiltIn(string bundleName, bool daily)
    {
        if (!LevelBundle.IsPlainFileName(bundleName))
        {
            Log.Warn($"AssetbundleManager : archive name \"{bundleName}\" refused");
            return null;
        }
        var folder = daily ? Path.Combine(Application.streamingAssetsPath, "DailyChallange") : Application.streamingAssetsPath;
        return LevelBundle.LoadFromFile(Path.Combine(folder, bundleName));
    }

    /// <summary>The folder named by the level number first, then the one named by number and answer.</summary>
    private static Texture2D? LoadStoredLevelPicture(int level, string imgId, string answer, string prefix)
    {
        if (!LevelBundle.IsPlainFileName(imgId))
        {
            Log.Warn($"AssetbundleManager : picture id \"{imgId}\" refused");
            return null;
        }
        var tex = LoadSpriteFromPersistent(level + "/" + imgId, prefix);
        if (tex != null || !LevelBundle.IsPlainFileName(answer)) return tex;
        return LoadSpriteFromPersistent(level + "_" + answer + "/" + imgId, prefix);
    }

    private static Texture2D? LoadCreatorPicture(int level, string imgId, string answer)
    {
        if (!LevelBundle.IsPlainFileName(imgId) || !LevelBundle.IsPlainFileName(answer)) return null;
        // the downloader names the folder by the answer's first letter and the rest in lower case: any case matches
        var root = Path.Combine(Profile.PersistentPath, "TestImages");
        var wanted = level + "_" + answer;
        var folder = Directory.Exists(root)
            ? Directory.GetDirectories(root).FirstOrDefault(d => string.Equals(Path.GetFileName(d), wanted, StringComparison.OrdinalIgnoreCase))
            : null;
        if (folder == null) return null;
        var bytes = ReadFile(Path.Combine(folder, imgId));
        return bytes == null ? null : Decoded(Texture2D.FromBytes(bytes, imgId), imgId);
    }

    private static Texture2D? LoadStored(string relative, string prefix)
    {
        var root = Profile.PersistentPath + prefix;
        var name = TextureName(relative);
        var encoded = ReadFile(Path.Combine(root + "/LevelData/", relative));
        if (encoded != null)
        {
            Array.Reverse(encoded);
            return Decoded(Texture2D.FromBytes(encoded, name), relative);
        }
        var raw = ReadFile(Path.Combine(root + "/LevelData_New/", relative));
        if (raw == null) return null;
        Array.Reverse(raw);
        var rgba = raw.Length == Etc1Decoder.DataSize(EtcPictureSize, EtcPictureSize)
            ? Etc1Decoder.Decode(raw, EtcPictureSize, EtcPictureSize)
            : null;
        if (rgba == null)
        {
            Log.Warn($"AssetbundleManager : picture {relative} is not ETC1 data of {EtcPictureSize} x {EtcPictureSize} ({raw.Length} bytes)");
            return null;
        }
        return Texture2D.FromRgba(EtcPictureSize, EtcPictureSize, rgba, name);
    }

    private static Texture2D? Decoded(Texture2D? tex, string what)
    {
        if (tex == null) Log.Warn($"AssetbundleManager : picture {what} does not decode");
        return tex;
    }

    /// <summary>The piece of a relative path between its first "/" and the next one (or the end).</summary>
    private static string TextureName(string relative)
    {
        int first = relative.IndexOf('/');
        if (first < 0) return "";
        int next = relative.IndexOf('/', first + 1);
        return next < 0 ? relative[(first + 1)..] : relative[(first + 1)..next];
    }

    /// <summary>Largest stored picture file read (a 4096 x 4096 picture stored raw).</summary>
    public const long MaxPictureFileBytes = 64L * 1024 * 1024;

    private static byte[]? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        // a picture file holds at most 4096 x 4096 pixels: anything larger (an endless device behind a link) is not read
        try { return Tolvane.Engine.Storage.AtomicFile.ReadAllBytesCapped(path, MaxPictureFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"AssetbundleManager : cannot read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    private static bool IsSafeRelativePath(string? relative) =>
        !string.IsNullOrEmpty(relative) && relative.Split('/').All(LevelBundle.IsPlainFileName);

    private static bool IsSafePrefix(string prefix) =>
        prefix.Length == 0 || (prefix[0] == '/' && prefix[1..].Split('/').All(LevelBundle.IsPlainFileName));
}
