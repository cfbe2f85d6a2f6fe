using System.Diagnostics;
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>A level played on the desktop keyboard with real X key presses (xdotool) into a shown window.</summary>
[Collection("Window")]
public sealed class TypingWindowTests
{
    [WindowFact]
    public void A_level_is_played_by_typing_with_a_backspace_on_the_way()
    {
        WindowFactAttribute.RequireDisplay();
        if (!Tool("xdotool", "version")) { Assert.Fail("xdotool is missing (./test.sh installs it)"); return; }
        TestGame.ResetStatics();
        using var host = new DesktopHost(new HostOptions { DataDir = ConsentedDataDir() });
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        FocusGameWindow();
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 4.0);
        var screen = Gameplay.Instance!;
        Assert.Equal("CAT", screen.CurrentLevelAnswer);
        string Placed() => string.Concat(screen.AnswerKeyboardList.Select(b => b.IsEmpty ? "_" : b.PutLetter));

        // a wrong letter, taken back with Backspace
        Assert.True(Tool("xdotool", "key a"));
        Run(host, 0.8);
        Assert.Equal("A__", Placed());
        PngPixels.Capture(host, "typing-a-letter.png");
        Assert.True(Tool("xdotool", "key BackSpace"));
        Run(host, 0.8);
        Assert.Equal("___", Placed());
        // the answer typed quickly: keys 30 ms apart, each waits for the short lock of the tap before it
        Assert.True(Tool("xdotool", "key --delay 30 c a t"));
        Run(host, 1.0);
        PngPixels.Capture(host, "typing-answer-typed.png");
        Run(host, 4.0);
        Assert.Equal("LevelCompletedPopup", StackManager.Instance.PeekScreenName());
    }

    /// <summary>
    /// Puts letters on keys the X keyboard leaves empty, as a player's own layout has them, before the window opens and
    /// reads the keyboard map. (A letter missing from the map xdotool lends to a key for one press only, which the
    /// window does not read back.)
    /// </summary>
    private sealed class SpareKeys : IDisposable
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XChangeKeyboardMapping(IntPtr display, int first, int perCode, nuint[] keysyms, int count);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);

        /// <summary>Keycodes without symbols in the virtual display's keyboard.</summary>
        public static readonly int[] Codes = { 183, 184, 222, 230 };
        private readonly int count;

        // kept open: a virtual display forgets its keyboard map when its last client leaves
        private readonly IntPtr display = XOpenDisplay(null);

        public SpareKeys(params (string lower, string upper)[] letters)
        {
            count = letters.Length;
            Map(i => new[] { XStringToKeysym(letters[i].lower), XStringToKeysym(letters[i].upper) });
        }

        private void Map(Func<int, nuint[]> symbols)
        {
            for (int i = 0; i < count; i++) XChangeKeyboardMapping(display, Codes[i], 2, symbols(i), 1);
            XSync(display, false);
        }

        public void Dispose()
        {
            Map(_ => new nuint[2]);
            XCloseDisplay(display);
        }
    }

    [WindowFact]
    public void A_Russian_level_is_played_on_a_Russian_keyboard()
    {
        WindowFactAttribute.RequireDisplay();
        if (!Tool("xdotool", "version")) { Assert.Fail("xdotool is missing (./test.sh installs it)"); return; }
        // К О Ш А on four empty keys
        using var keys = new SpareKeys(("Cyrillic_ka", "Cyrillic_KA"), ("Cyrillic_o", "Cyrillic_O"), ("Cyrillic_sha", "Cyrillic_SHA"), ("Cyrillic_a", "Cyrillic_A"));
        TestGame.ResetStatics();
        using var host = new DesktopHost(new HostOptions { DataDir = ConsentedDataDir() });
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        LocaleManager.Instance!.ChangeLocale("Russian");
        Run(host, 0.5);
        FocusGameWindow();
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Run(host, 4.0);
        var screen = Gameplay.Instance!;
        Assert.Equal("КОШКА", screen.CurrentLevelAnswer);
        Assert.True(Tool("xdotool", "key --delay 120 Cyrillic_ka Cyrillic_o Cyrillic_sha Cyrillic_ka Cyrillic_a"));
        Run(host, 1.0);
        PngPixels.Capture(host, "typing-russian.png");
        Run(host, 4.0);
        Assert.Equal("LevelCompletedPopup", StackManager.Instance.PeekScreenName());
    }
}
