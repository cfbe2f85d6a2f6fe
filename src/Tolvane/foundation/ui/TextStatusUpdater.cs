/*
 * Copies a profile count into a Text: while enabled, it listens to a static profile event and
 * writes each value whose type matches its own. A coin counter is also filled on enabling; any
 * other type keeps its old text until its next event.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Profile;

namespace Tolvane.Foundation;

/// <summary>Shows a live count (coins, or a power) in a text, following the profile's change events.</summary>
public sealed class TextStatusUpdater : MonoBehaviour
{
    public GameDataType curruntDataType;
    public Text? curruntText;

    protected override void Awake() => curruntText ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        UserProfile.OnGameDataUpdatedEvent += UpdateTextStatus;
        if (curruntDataType == GameDataType.Coin && UserProfile.Instance._UserProfileData != null && curruntText != null)
            curruntText.text = UserProfile.Instance.GetTotalCoin().ToString();
    }

    /// <summary>
    /// The event is static, so a handler left subscribed would keep running on a disabled widget.
    /// </summary>
    protected override void OnDisable() => UserProfile.OnGameDataUpdatedEvent -= UpdateTextStatus;

    public void UpdateTextStatus(GameDataType dataType, int value)
    {
        if (dataType == curruntDataType && curruntText != null) curruntText.text = value.ToString();
    }
}
