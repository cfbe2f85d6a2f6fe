/*
 * Keeps a list of option strings and the index of the chosen one, and builds a temporary column of
 * row objects when the list opens. A tap toggles between Show and Hide, and each row's button
 * passes its own index to Choose. Setting the value from code goes through Choose too, so
 * clamping, caption, closing and notification are handled in one place. Rows copy the option texts
 * when the list opens, so later changes to the options appear in them only after Show runs again.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>
/// A drop-down list: a tap on it opens its options below it as a column of rows; a tap on a row chooses it,
/// shows its text in <see cref="captionText"/> and reports the index through <see cref="onValueChanged"/>.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerClickHandler
{
    public List<string> options { get; } = new();
    public Text? captionText { get; set; }
    public UIEvent<int> onValueChanged { get; } = new();
    public bool interactable { get; set; } = true;
    public float rowHeight { get; set; } = 64;
    public int fontSize { get; set; } = 26;
    public Color listColor { get; set; } = Color.white;
    public Color textColor { get; set; } = new(0.11f, 0.11f, 0.11f, 1);
    private int current;
    private GameObject? list;

    public int value
    {
        get => current;
        set => Choose(value, true);
    }

    public bool IsExpanded => list != null && EngineObject.IsAlive(list);

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Goes back to index 0 without raising onValueChanged.
        current = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The range check gives an empty caption when there are no options, where current is still
        // 0.
        if (captionText != null) captionText.text = current >= 0 && current < options.Count ? options[current] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options below the control.</summary>
    public void Show()
    {
        Hide();
        list = new GameObject("Dropdown List") { Components = { new Image(listColor) { shape = ShapeKind.RoundedRectangle, cornerRadius = 12 } } };
        list.transform.anchorMin = new Vector2(0, 0);
        list.transform.anchorMax = new Vector2(1, 0);
        list.transform.pivot = new Vector2(0.5f, 1);
        list.transform.sizeDelta = new Vector2(0, rowHeight * options.Count);
        list.transform.anchoredPosition = new Vector2(0, -4);
        for (int i = 0; i < options.Count; i++)
        {
            // A copy per pass: the lambda would otherwise share the loop's i, which equals
            // options.Count by the time a row is tapped.
            int index = i;
            var row = new GameObject("Item " + i + ": " + options[i]) { Components = { new Image(new Color(0, 0, 0, i == current ? 0.08f : 0.0f)), new Button { Pressed = () => Choose(index, true) } } };
            row.transform.anchorMin = new Vector2(0, 1);
            row.transform.anchorMax = new Vector2(1, 1);
            row.transform.pivot = new Vector2(0.5f, 1);
            row.transform.sizeDelta = new Vector2(0, rowHeight);
            // Rows hang from the list's top edge: at height 64, row 2 sits at -128.
            row.transform.anchoredPosition = new Vector2(0, -i * rowHeight);
            var label = new GameObject("Item Label") { Components = { new Text(options[i], fontSize) { color = textColor, alignment = TextAnchor.MiddleLeft } } };
            label.transform.Stretch(16, 0, 16, 0);
            row.Children.Add(label);
            list.Children.Add(row);
        }
        gameObject.Children.Add(list);
        list.SetAsLastSibling();
    }

    public void Hide()
    {
        if (list != null && EngineObject.IsAlive(list)) EngineObject.Destroy(list);
        // Clearing the reference makes IsExpanded false at once.
        list = null;
    }

    private void Choose(int index, bool notify)
    {
        // With three options, 7 becomes 2; with none, the inner Max keeps the upper bound at 0,
        // since Clamp throws when max is below min.
        index = Math.Clamp(index, 0, Math.Max(0, options.Count - 1));
        bool changed = index != current;
        current = index;
        RefreshShownValue();
        Hide();
        // Runs last, so listeners see the new value and a closed list; choosing the current row
        // again only closes it.
        if (notify && changed) onValueChanged.Invoke(index);
    }

    public void SetValueWithoutNotify(int index) => Choose(index, false);
}
