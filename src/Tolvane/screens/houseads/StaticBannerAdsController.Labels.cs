/*
 * Holds the banner's two button texts per language and writes them into the labels.
 * OnLocaleChanged runs on the locale event while the controller is enabled, and ShowAds also calls
 * it with the current locale before a banner appears, so the labels that Build leaves empty are
 * filled in time. It looks the pair up through LabelsFor, which ignores the code's case.
 */
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

public sealed partial class StaticBannerAdsController
{
    /// <summary>The play and remove-ads texts by language code; any other code has the English pair.</summary>
    public static readonly IReadOnlyDictionary<string, (string play, string removeAds)> Labels =
        new Dictionary<string, (string, string)>(StringComparer.OrdinalIgnoreCase)
        {
            // This entry must stay: LabelsFor indexes it directly as the fallback, and without it
            // an unknown code would throw KeyNotFoundException.
            ["EN"] = ("PLAY NOW", "Remove Ads"),
            ["ZHsi"] = ("马上游戏", "去除广告"),
            ["ZHtr"] = ("立即遊戲 ", "去除廣告"),
            ["EL"] = ("ΠΑΊΞΕ ΤΏΡΑ", "Αφαίρεση διαφημίσεων"),
            ["KO"] = ("지금 플레이", "광고 삭제"),
            ["PL"] = ("GRAJ TERAZ", "Usuń reklamy"),
            ["ES"] = ("JUGAR AHORA", "Elimina anuncios"),
            ["TR"] = ("ŞIMDI OYNA", "Reklamsız"),
            ["MS"] = ("MAIN SEKARANG", "Buang Iklan"),
            ["DA"] = ("SPIL NU", "Fjern reklamer"),
            ["DE"] = ("JETZT SPIELEN", "Werbung entfernen"),
            ["PT"] = ("JOGUE AGORA", "Remova Anúncios"),
            ["NL"] = ("NU SPELEN", "Reclame verwijderen"),
            ["NO"] = ("SPILL NÅ", "Fjerne Reklame"),
            ["JA"] = ("今すぐプレイ", "広告を削除"),
            ["VI"] = ("CHƠI NGAY", "Gỡ Quảng cáo"),
            ["SK"] = ("PLAY NOW", "Odstránenie reklám"),
            ["IN"] = ("MAIN SEKARANG", "Hapus Iklan"),
            ["CS"] = ("HRAJTE NYNÍ", "Odebrat reklamy"),
            ["IT"] = ("GIOCA ORA", "Rimuovi pubblicità"),
            ["RU"] = ("ИГРАТЬ", "Без рекламы"),
            ["SV"] = ("SPELA NU", "Slipp annonser"),
            ["HU"] = ("JÁTSSZ MOST", "Hirdetések eltávolítása"),
            ["FR"] = ("JOUER", "Supprimer les pubs"),
            ["FI"] = ("PELAA NYT", "Poista mainokset"),
            ["RO"] = ("JUCAȚI ACUM", "Eliminați reclamele"),
        };

    /// <summary>The pair for a language code (the English pair for an unknown code or none).</summary>
    public static (string play, string removeAds) LabelsFor(string? code) =>
        code != null && Labels.TryGetValue(code, out var pair) ? pair : Labels["EN"];

    /// <summary>Sets the play button's and the remove-ads button's texts for a language.</summary>
    public void OnLocaleChanged(Locale? locale)
    {
        // A null locale passes a null code and so gets the English pair.
        var (play, removeAds) = LabelsFor(locale?.languageLocale);
        // Each label is found by object name and set on its own, so when one is missing the other
        // still gets its text.
        if (btnPlay?.Find("Text")?.GetComponent<Text>() is { } p) p.text = play;
        if (AdViewPanel?.Find("btnRemoveAds/Text")?.GetComponent<Text>() is { } r) r.text = removeAds;
    }
}
