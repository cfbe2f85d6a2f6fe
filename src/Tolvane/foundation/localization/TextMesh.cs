using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A text placed in the scene rather than in a canvas; it measures its rendered width but draws nothing.</summary>
public sealed class TextMesh : MonoBehaviour
{
    private string value = "";
    public string text { get => value; set => this.value = value ?? ""; }
    public Font? font { get; set; }
    public int fontSize { get; set; } = 32;
    /// <summary>Scene units per font pixel.</summary>
    public float characterSize { get; set; } = 1f;

    /// <summary>Width of the widest line at the current size, in scene units.</summary>
    public float RenderedWidth =>
        value.Split('\n').Select(l => TextLayout.Measure(font ?? UIDefaults.Font, l, fontSize, false)).DefaultIfEmpty(0).Max() * characterSize;
}
