using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Marks a decorative part of a popup; it has no behaviour.</summary>
public sealed class PopupDecoration : MonoBehaviour { }
