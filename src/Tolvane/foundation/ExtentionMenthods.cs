using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Helpers shared across the game: window open/close hooks, tolerant parsers, tree and geometry helpers.</summary>
public static partial class ExtentionMenthods
{
    // ---- window hooks ----

    /// <summary>The opening animation: fade the backdrop in, grow the popup body. Always false.</summary>
    public static bool OnWindowSpawned(GameObject thisWindow)
    {
        thisWindow.Find("BlackBg")?.GetComponent<FadeGameObjectAnim>()?.DoFadeInAnim();
        foreach (var path in new[] { "MainContent", "SafeArea/MainContent" })
            thisWindow.Find(path)?.GetComponent<ScaleGameObjectAnim>()?.DoScaleUpAnim(0.1f);
        return false;
    }

    /// <summary>The closing animation; true when a scale-down started, which removes the window when it ends.</summary>
    public static bool OnWindowDespawned(GameObject thisWindow)
    {
        thisWindow.Find("BlackBg")?.GetComponent<FadeGameObjectAnim>()?.DoFadeOutAnim(0.2f);
        bool started = false;
        foreach (var path in new[] { "MainContent", "SafeArea/MainContent" })
        {
            var anim = thisWindow.Find(path)?.GetComponent<ScaleGameObjectAnim>();
            if (anim == null) continue;
            anim.DoScaleDownAnim(thisWindow, 0);
            started = true;
        }
        return started;
    }

    // ---- parsers ----

    public static int TryParseInt(string? Value, int defaultValueToReturn) =>
        int.TryParse(Value?.Trim(), NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValueToReturn;

    public static float TryParseFloat(string? Value, float defaultValueToReturn) =>
        float.TryParse(Value?.Trim(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValueToReturn;

    public static double TryParseDouble(string? Value, double defaultValueToReturn) =>
        double.TryParse(Value?.Trim(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValueToReturn;

    public static DateTime TryParseDateTime(string? Value, DateTime defaultTime) =>
        DateTime.TryParse(Value, CultureInfo.CurrentCulture, DateTimeStyles.None, out var v) ? v : defaultTime;

    // ---- tables ----

    /// <summary>Sets a key of a property table, adding it when absent.</summary>
    public static void AddOrUpdate(IDictionary ht, object ke, object? val) => ht[ke] = val;

    // ---- tree and geometry ----

    public static void ResetRectTransform(GameObject thisObject)
    {
        var t = thisObject.transform;
        t.anchoredPosition3D = Vector3.Zero;
        t.localScale = Vector3.One;
        t.sizeDelta = Vector2.Zero;
    }

    public static void ResetRectTransformFB(GameObject thisObject)
    {
        ResetRectTransform(thisObject);
        thisObject.transform.anchoredPosition3D = new Vector3(0, 0, -700);
    }

    /// <summary>Makes a copy of a template (a builder) under a parent with scale 1, position 0 and rotation 0.</summary>
    public static GameObject CreateFromPrefab(Func<GameObject> pref, GameObject? parentObj, bool activeStatus)
    {
        var go = pref();
        go.name = go.name.Replace("(Clone)", "");
        if (parentObj != null) go.SetParent(parentObj);
        else World.Current.Add(go);
        go.transform.localScale = Vector3.One;
        go.transform.anchoredPosition3D = Vector3.Zero;
        go.transform.localEulerZ = 0;
        go.SetActive(activeStatus);
        return go;
    }

    public static GameObject CreateFromPrefab(Func<GameObject> pref, GameObject? parentObj) => CreateFromPrefab(pref, parentObj, true);

    public static void SetLayerRecursively(GameObject obj, int layer)
    {
        foreach (var d in obj.Descendants(true)) d.layer = layer;
    }

    /// <summary>Silences every particle emitter in the tree: no emission, transparent white start colour.</summary>
    public static void SetEmissionZeroRecursively(GameObject obj)
    {
        foreach (var d in obj.Descendants(true))
            foreach (var e in d.GetComponents<ParticleEmitter>())
            {
                e.emissionRate = 0;
                e.startColor = new Tolvane.Engine.Rendering.Color(1, 1, 1, 0);
            }
    }

    /// <summary>The matrix from <paramref name="from"/>'s local space to <paramref name="to"/>'s local space.</summary>
    public static Matrix4x4 TransformTo(RectTransform from, RectTransform to)
    {
        var f = new Matrix4x4(from.LocalToCanvas);
        Matrix4x4.Invert(new Matrix4x4(to.LocalToCanvas), out var inv);
        return f * inv;
    }

    /// <summary>The rectangle of <paramref name="transform"/> in <paramref name="to"/>'s local space.</summary>
    public static Tolvane.Engine.Rendering.Rect RectRelativeTo(RectTransform transform, RectTransform to)
    {
        var m = TransformTo(transform, to);
        var r = transform.rect;
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        return new Tolvane.Engine.Rendering.Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>Seconds as "HH : MM : SS" (hours not wrapped at 24).</summary>
    public static string convertTimeString(double passingArg)
    {
        long total = (long)Math.Max(0, passingArg);
        long h = total / 3600, m = total % 3600 / 60, s = total % 60;
        return $"{h:00} : {m:00} : {s:00}";
    }
}
