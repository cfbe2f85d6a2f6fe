using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Screens;

/// <summary>
/// The menu's level-count badge: when it first shows it counts from 100 below the target up to it in steps of 4,
/// growing while it counts; the number is always followed by "+".
/// </summary>
public sealed class TimerAnimation : MonoBehaviour
{
    public Text? displayText;
    public GameObject? scaleText;
    /// <summary>The number to count up to, set before the badge is shown.</summary>
    public int enterText;
    public int Totallevelno;
    public string tempText = "";
    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        StartCoroutine(Texting(), "Texting");
    }

    protected override void OnDisable()
    {
        if (started) Show(Totallevelno);
    }

    private IEnumerator Texting()
    {
        Totallevelno = enterText;
        enterText = Totallevelno - 100;
        Show(enterText);
        yield return new WaitForSeconds(0.5f);
        if (scaleText != null) Tween.Scale(scaleText, new Vector3(1.2f, 1.2f, 1), 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.3f);
        while (enterText < Totallevelno)
        {
            yield return new WaitForSeconds(0.02f);
            enterText = Math.Min(Totallevelno, enterText + 4);
            Show(enterText);
        }
        yield return new WaitForSeconds(0.2f);
        if (scaleText != null) Tween.Scale(scaleText, Vector3.One, 0.3f).SetEase(Ease.InBack);
    }

    private void Show(int n)
    {
        tempText = n + "+";
        if (displayText != null) displayText.text = tempText;
    }
}
