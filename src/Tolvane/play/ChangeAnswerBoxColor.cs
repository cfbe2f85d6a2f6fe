using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// Recolours the answer row (on "MiddleBoard", its line) and each letter face placed in an answer cell in reply to
/// <see cref="Gameplay.OnRightMatch"/>; faces on the keyboard ignore the broadcast.
/// </summary>
public sealed class ChangeAnswerBoxColor : MonoBehaviour
{
    protected override void OnEnable() => Gameplay.OnRightMatch += OnRightMatch;
    protected override void OnDisable() => Gameplay.OnRightMatch -= OnRightMatch;

    private bool IsRow => gameObject.name == "MiddleBoard";

    public void OnRightMatch(int code)
    {
        if (!EngineObject.IsAlive(gameObject)) return;
        var gp = Gameplay.Instance;
        if (IsRow)
        {
            var look = AnswerBoxLook.For(code, true, false);
            if (look != null && gameObject.Find("Line")?.GetComponent<Image>() is { } line)
                line.color = BoardPalette.Picture(look.Value.RowLine);
            // a normal board puts the theme's plate back
            if (code == RightMatchCode.Normal) GetComponent<Shop.ThemeImagesChanger>()?.OnThemeChanged();
            return;
        }
        var cell = gameObject.parent;
        if (cell?.parent?.name != "MiddleBoard") return;
        int id = int.TryParse(cell.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;
        bool removable = gp?.AnswerKeyboardList.FirstOrDefault(b => b.Id == id)?.IsRemovable ?? true;
        var l = AnswerBoxLook.For(code, removable, gp?.isLevelCompleted ?? false);
        if (l is not { } lk) return;

        var face = GetComponent<Image>()!;
        var letter = gameObject.Find("Letter")?.GetComponent<Text>();
        if (cell.GetComponent<Image>() is { } cellImage) cellImage.enabled = lk.CellImageOn;
        face.enabled = lk.FaceOn;
        if (letter != null) letter.color = lk.LetterGreen ? BoardPalette.FixedLetter : BoardPalette.Panel;
        if (!lk.FaceOn) return;
        if (!lk.Shake)
        {
            face.color = BoardPalette.Picture(lk.FacePicture);
            return;
        }
        // wrong: the face turns as its fade starts, then the box shakes sideways
        Tween.Kill(face);
        Tween.Alpha(face, 1f, 0.4f).OnStart(() => face.color = BoardPalette.Picture(lk.FacePicture));
        var t = transform;
        Tween.Value(0, 1, 1f, p => t.anchoredPosition = new Vector2(p >= 1 ? 0 : 5 * MathF.Sin(p * MathF.PI * 10) * (1 - p), t.anchoredPosition.Y), t)
            .SetEase(Ease.Linear).SetDelay(0.5f);
    }
}
