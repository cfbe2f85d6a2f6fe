using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Music holder of a Windows build; nothing here.</summary>
public sealed class BackgroundMusic_WSA : MonoBehaviour { }
