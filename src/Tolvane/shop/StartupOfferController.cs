using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// Decides once per launch, 1 s after the main scene starts, whether the startup offer is on for this player:
/// never for a payer; at once on an offer level; otherwise from the fourth session on.
/// </summary>
public sealed class StartupOfferController : MonoBehaviour
{
    private static StartupOfferController? _instance;
    public static StartupOfferController? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    public bool isStartupOfferAvailable, doShowOnShopScreen, doShowOnEpisodeScreen;
    public List<int> lstOfferLevels = new();

    /// <summary>The session count; null when there is no session information.</summary>
    public Func<int?> SessionCount = () => SessionManager.HasInstance ? SessionManager.Instance.GetSessionInfo()?.currentSessionCount : null;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(_instance, this))
        {
            EngineObject.Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start() => StartCoroutine(Decide(), "Decide");

    private IEnumerator Decide()
    {
        yield return new WaitForSeconds(1f);
        BuildOfferLevels(UserProfile.Instance.GetLastUnlockedLevel());
        CheckforStartupOffer();
    }

    /// <summary>Levels 10 to 60, then blocks of 40 from 81, 161, 241 on while the block starts at most at the last unlocked level.</summary>
    public void BuildOfferLevels(int lastUnlockLevel)
    {
        for (int l = 10; l <= 60; l++) lstOfferLevels.Add(l);
        for (int start = 81; start <= lastUnlockLevel; start += 80)
            for (int l = start; l <= start + 39; l++) lstOfferLevels.Add(l);
    }

    public void CheckforStartupOffer()
    {
        var profile = UserProfile.Instance;
        if (profile.GetTotalInApps() != 0)
        {
            isStartupOfferAvailable = false;
            return;
        }
        if (lstOfferLevels.Contains(profile.GetLastUnlockedLevel()))
        {
            SetAvailable();
            return;
        }
        if (SessionCount() is not { } sessions)
        {
            isStartupOfferAvailable = false;
            return;
        }
        if (sessions < 4) return;
        SetAvailable();
    }

    private void SetAvailable()
    {
        PlayerPrefs.SetInt("isStartupOfferAvailable", 1);
        isStartupOfferAvailable = doShowOnShopScreen = doShowOnEpisodeScreen = true;
    }
}
