using Brambleworks.Controllers;
using Tolvane.Engine;

namespace Tolvane.Screens;

/// <summary>Closes one given window of the stack, whether or not it is the top one.</summary>
public static class WindowCloser
{
    /// <summary>
    /// The top window goes through the stack's ordinary close; a window further down is taken off and destroyed
    /// without disturbing the windows above it. False when the window is not on the stack.
    /// </summary>
    public static bool Close(GameObject? window)
    {
        var stack = StackManager.Instance;
        if (window == null || !EngineObject.IsAlive(window) || !stack.GameWindowStack.Contains(window)) return false;
        if (ReferenceEquals(stack.PeekScreen(), window))
        {
            stack.OnBackButtonPressed(true);
            return true;
        }
        stack.GameWindowStack.Remove(window);
        stack.InvokeScreenStatusUpdate(false, window.name);
        EngineObject.Destroy(window);
        return true;
    }

    /// <summary>The highest window of that name on the stack, or null.</summary>
    public static GameObject? FindOnStack(string name)
    {
        var list = StackManager.Instance.GameWindowStack;
        for (int i = list.Count - 1; i >= 0; i--)
            if (EngineObject.IsAlive(list[i]) && list[i].name == name) return list[i];
        return null;
    }
}
