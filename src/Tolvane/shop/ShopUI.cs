using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Screens.Seams;

namespace Tolvane.Shop;

/// <summary>Small pieces the shop windows share: texts with a "###" value, number format, the coin count-up.</summary>
public static class ShopUI
{
    /// <summary>2700 as "2,700" and 500 as "500" (the invariant "##,#").</summary>
    public static string Thousands(int n) => n.ToString("##,#", CultureInfo.InvariantCulture) is { Length: > 0 } s ? s : "0";

    /// <summary>Shows the text of an id with "###" replaced; an id the table lacks leaves the text as it was.</summary>
    public static void SetWithValue(Text? text, string id, string value)
    {
        if (text == null) return;
        var t = LocalizationExtention.GetTextFromID(id);
        if (t.Length > 0) text.text = t.Replace("###", value);
    }

    public static Text? TextAt(GameObject? root, string path) => root?.Find(path)?.GetComponent<Text>();

    public static void PlaySound(string name) => ScreenServices.Hooks.PlaySound?.Invoke(name, 0);

    /// <summary>The coin counter counts up by <paramref name="coins"/> from <paramref name="start"/>, after 0.5 s.</summary>
    public static IEnumerator CountUp(Text? counter, int start, int coins)
    {
        yield return new WaitForSeconds(0.5f);
        if (coins <= 0) yield break;
        foreach (var shown in GiftList.CountUp(start, coins))
        {
            if (counter != null) counter.text = shown.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.5f / coins);
        }
    }

    /// <summary>The coin flight of the result screens, with its sound.</summary>
    public static IEnumerator CoinFlight(GameObject window, GameObject origin, GameObject target)
    {
        PlaySound("coin_collect");
        return ScreenStyle.CoinFlight(window, origin, target);
    }

    /// <summary>A coin counter pill: "coinContainer" (the coin, target of the flight) beside "coin_text".</summary>
    public static GameObject CoinCounter(out GameObject coinContainer, out Text coinText)
    {
        var counter = ScreenStyle.Panel("coinCounter", ScreenStyle.Paper, new Vector2(0.5f, 1), new Vector2(220, 64), Vector2.Zero, 32);
        coinContainer = ScreenStyle.Coin("coinContainer", 46, new Vector2(0, 0.5f), new Vector2(36, 0));
        counter.Children.Add(coinContainer);
        var total = ScreenStyle.Label("coin_text", null, "0", 30, ScreenStyle.Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(140, 50), position: new Vector2(80, 0));
        counter.Children.Add(total);
        coinText = total.GetComponent<Text>()!;
        return counter;
    }

    /// <summary>Closes this window when it is on top (a window further down is left alone).</summary>
    public static void CloseIfTop(GameObject window)
    {
        if (ReferenceEquals(Brambleworks.Controllers.StackManager.Instance.PeekScreen(), window)) Brambleworks.Controllers.StackManager.Instance.OnBackButtonPressed(true);
    }
}
