/*
 * Turns a running clock into pictures: Update adds unscaled time, and ShowFrame maps the result to
 * a frame index and decodes a new texture only when that index changes. Play opens the file on
 * first use, and a null reader means nothing is open. The stream, the reader and the current
 * texture are let go together in Close, which runs on Stop, on a failed open and on destruction.
 * Failures are logged and raised through errorReceived.
 */
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Platform.Video;

/// <summary>
/// Plays an MP4 file of Motion-JPEG frames into a raw image: play, pause, resume, stop, the time and length, and
/// events at the end and on an error (any other file is an error). Time runs on the real clock while playing.
/// </summary>
public sealed class VideoPlayer : MonoBehaviour
{
    public RawImage? target;
    public string url = "";
    public double time { get; private set; }
    public double length => reader?.Length ?? 0;
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    private Mp4MjpegReader? reader;
    private FileStream? file;
    /// <summary>
    /// Index of the last frame asked for; -1 matches no frame, so the next ShowFrame draws even if
    /// the time has not moved.
    /// </summary>
    private int shownFrame = -1;
    private Texture2D? frameTexture;

    /// <summary>Opens the file (once per url) and starts or resumes playing.</summary>
    public void Play()
    {
        // An open reader is reused, so a changed url takes effect only after Stop.
        if (reader == null && !Open()) return;
        // Set before ShowFrame, because a frame that fails to load clears it again through Fail.
        isPlaying = true;
        isPaused = false;
        ShowFrame();
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void Resume() { if (isPaused) Play(); }

    public void Stop()
    {
        isPlaying = isPaused = false;
        time = 0;
        shownFrame = -1;
        Close();
    }

    private bool Open()
    {
        try
        {
            file = Tolvane.Engine.Storage.RegularFile.OpenRead(url);
            reader = Mp4MjpegReader.Read(file);
            time = 0;
            shownFrame = -1;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Mp4Exception or ArgumentException or NotSupportedException)
        {
            Close();
            var why = e is Mp4Exception ? e.Message : e.GetType().Name;
            Log.Warn($"VideoPlayer : cannot play {Path.GetFileName(url)}: {why}");
            errorReceived?.Invoke(this, why);
            return false;
        }
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
        reader = null;
        frameTexture?.Release();
        frameTexture = null;
        if (target != null) target.texture = null;
    }

    protected override void Update()
    {
        if (!isPlaying || reader == null) return;
        time += Time.unscaledDeltaTime;
        if (time >= reader.Length)
        {
            time = reader.Length;
            // Cleared before the event, so a listener that calls Play or Stop has the last word.
            isPlaying = false;
            ShowFrame();
            loopPointReached?.Invoke(this);
            return;
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (reader == null || file == null) return;
        int index = reader.FrameAt(time);
        if (index == shownFrame) return;
        // Noted before the read, so playing on after a failure moves past the bad frame instead of
        // stopping on it again.
        shownFrame = index;
        byte[] bytes;
        try { bytes = Mp4MjpegReader.FrameBytes(file, reader.Frames[index]); }
        catch (IOException e) { Fail(e.Message); return; }
        var next = Texture2D.FromBytes(bytes, $"{Path.GetFileName(url)}#{index}");
        if (next == null) { Fail($"frame {index} is not a picture"); return; }
        // The old texture goes only once the new one has decoded, so a bad frame leaves the last
        // picture up.
        frameTexture?.Release();
        frameTexture = next;
        if (target != null) target.texture = next;
    }

    private void Fail(string why)
    {
        isPlaying = false;
        Log.Warn($"VideoPlayer : {Path.GetFileName(url)} stopped: {why}");
        errorReceived?.Invoke(this, why);
    }

    protected override void OnDestroy() => Close();
}
