namespace Tolvane.Multiplayer;

/// <summary>The match screens' sounds by name (files under Resources/Sounds), through the menus' sound player.</summary>
public static class MatchSounds
{
    public static Action<string> Play { get; set; } = name => Screens.Seams.ScreenServices.Hooks.PlaySound?.Invoke(name, 0);
}
