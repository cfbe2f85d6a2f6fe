using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>Static switches and numbers that fix the build's shape and are read everywhere.</summary>
public sealed class Constants : MonoBehaviour
{
    private static float _methodInvokeDelay = 0.2f;
    /// <summary>Pause between a button press and the button's action.</summary>
    public static float MethodInvokeDelay => _methodInvokeDelay;
    /// <summary>Same value under the name most button guards read.</summary>
    public static float methodInvokeDelay => _methodInvokeDelay;
    public static int TotalInGameLevels = 100;
    public static bool AllLanguagesEnable = false;
    public static int NumberOfImageToShow = 1;
    public static bool isCretor = false;
    public static bool IsCreatorWithResourceLevel = false;
    public static bool CopyForSound = true;
    public static bool IsDailyRewardLocalTime = false;
    public static bool CopyForTesting = false;
    public static bool isAIPlayer = false;
    public static bool isGamePause = false;
    public static bool isAdMobAdsEnable = true;
    public static bool IsEpisodeAvailable = false;
    public static bool IsFacebookAvailable = false;
    public static int TotalLevelsInAssetBundle = 2600;
    public static int TotalBundleInAsset = 50;
    public static int RateUsBtnCnt = 5;

    protected override void OnEnable()
    {
        if (PlayerPrefs.GetInt("RateUsDone", 0) == 1) RateUsBtnCnt = 10;
    }

    /// <summary>Parses a float in the "en-US" format whatever the device language; throws on bad text.</summary>
    public static float FloatParseHandle(string str) =>
        float.Parse(str, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.GetCultureInfo("en-US"));

    /// <summary>Puts every run-time value back to its start value (a fresh process in tests).</summary>
    internal static void ResetForTests()
    {
        NumberOfImageToShow = 1;
        isAIPlayer = false;
        isGamePause = false;
        IsFacebookAvailable = false;
        RateUsBtnCnt = 5;
    }
}
