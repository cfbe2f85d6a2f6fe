using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>Fresh headless hosts on temporary folders, and the usual root canvas.</summary>
internal static class EngineTestHost
{
    /// <summary>A host whose screen is the whole window (the widget rules at any size), or, with <paramref name="fitFrame"/>, the game's portrait frame fitted into it.</summary>
    public static HeadlessHost Create(int width = 540, int height = 960, string? dataDir = null, bool fitFrame = false)
    {
        dataDir ??= Directory.CreateTempSubdirectory("tolvane-engine-").FullName;
        return new HeadlessHost(new HostOptions { DataDir = dataDir, Width = width, Height = height, FitFrame = fitFrame });
    }

    /// <summary>A root canvas scaled from 640 x 1136, with an input receiver.</summary>
    public static GameObject AddCanvas(string name = "Canvas", float match = 0.5f) =>
        World.Current.Add(new GameObject(name)
        {
            Components = { new Canvas(), new CanvasScaler { matchWidthOrHeight = match }, new GraphicRaycaster() },
        });
}
