using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>An empty marker left on some widgets.</summary>
public sealed class UIShinyWasUsedHere : MonoBehaviour { }
