using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>Remembers the font a text had before a language with its own font was shown.</summary>
public sealed class ManageFontType : MonoBehaviour
{
    public Font? originalFont;
}
