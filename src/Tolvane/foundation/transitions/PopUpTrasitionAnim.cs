/*
 * Plays a popup's entrance as one coroutine, started whenever the object is enabled and restarted
 * by SpawnAnim. Parts fade in first, then the video buttons and the remaining parts scale up,
 * staggered 0.1 s apart, and an input lock is requested at the end.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Brings a popup's parts in one after another each time the popup is shown.</summary>
public sealed class PopUpTrasitionAnim : MonoBehaviour
{
    public List<RectTransform> AlphaBendList = new();
    public List<RectTransform> WatchVideoBtn = new();
    public List<RectTransform> ScaleBendList = new();

    protected override void OnEnable() => StartCoroutine(Intro(), "Intro");

    public void SpawnAnim()
    {
        // Both starts register the coroutine under this name; without the stop, two runs would
        // overlap.
        StopCoroutine("Intro");
        StartCoroutine(Intro(), "Intro");
    }

    private IEnumerator Intro()
    {
        yield return new WaitForSeconds(0.1f);
        if (AlphaBendList.Count > 0)
        {
            foreach (var t in AlphaBendList)
            {
                if (t == null || !t.gameObject.activeInHierarchy) continue;
                Tween.Alpha(t.gameObject.GetOrAddComponent<CanvasGroup>(), 1, 0.3f).SetEase(Ease.Linear);
                yield return new WaitForSeconds(0.1f);
            }
            // This pause follows a non-empty list even if every part was skipped. With two active
            // fading parts and no video buttons, fades start at about 0.1 and 0.2 s and scaling at
            // 0.8 s.
            yield return new WaitForSeconds(0.5f);
        }
        if (WatchVideoBtn.Count > 0)
        {
            foreach (var t in WatchVideoBtn)
            {
                if (t != null) Tween.Scale(t.gameObject, Vector3.One, 0.3f).SetEase(Ease.OutBack);
                yield return new WaitForSeconds(0.1f);
            }
            yield return new WaitForSeconds(0.5f);
        }
        foreach (var t in ScaleBendList)
        {
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            Tween.Scale(t.gameObject, Vector3.One, 0.3f).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.1f);
        }
        InputController.Instance.DisableInputForDelay(0.5f);
    }
}
