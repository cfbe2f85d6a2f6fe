/*
 * Measures the frame rate over and over and writes it to fpxtext when that is set. Awake starts
 * one endless coroutine; each pass notes the frame count and the real clock, waits, then divides
 * the two differences. OnChangeFPS works apart from that loop and only steps lastFPS.
 */
using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A frame-rate readout: every <see cref="frequency"/> seconds shows the frames per real second.</summary>
public sealed class MobileUtilsScript : MonoBehaviour
{
    public float frequency = 0.5f;
    public Text? fpxtext;
    public int mFPS;
    public int lastFrameCount;
    public float lastTime;
    public float timeSpan;
    public int frameCount;
    public int lastFPS = 60;

    protected override void Awake() => StartCoroutine(FPS());

    private IEnumerator FPS()
    {
        while (true)
        {
            lastFrameCount = Time.frameCount;
            lastTime = Time.realtimeSinceStartup;
            yield return new WaitForSeconds(frequency);
            timeSpan = Time.realtimeSinceStartup - lastTime;
            frameCount = Time.frameCount - lastFrameCount;
            // Divides by the real time that passed, not by frequency: 31 frames in 0.52 s give
            // 59.6, shown as 60. No elapsed time gives 0.
            mFPS = timeSpan > 0 ? (int)MathF.Round(frameCount / timeSpan) : 0;
            if (fpxtext != null) fpxtext.text = mFPS.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Steps the chosen rate 20, 25 … 60, then back to 20; other values stay.</summary>
    public void OnChangeFPS()
    {
        if (lastFPS == 60) lastFPS = 20;
        else if (lastFPS >= 20 && lastFPS < 60 && lastFPS % 5 == 0) lastFPS += 5;
    }
}
