using System.Globalization;

namespace Tolvane.Multiplayer;

/// <summary>The names of the chat emoji pictures (ids 1 to 15) and the league pictures (1 to 10) under Resources/Icons.</summary>
public static class MatchArt
{
    public const int Emojis = 15, Leagues = 10;

    public static string EmojiIcon(int id) => "emoji_" + Math.Clamp(id, 1, Emojis).ToString(CultureInfo.InvariantCulture);

    public static string LeagueIcon(int league) => "league_" + Math.Clamp(league, 1, Leagues).ToString(CultureInfo.InvariantCulture);
}
