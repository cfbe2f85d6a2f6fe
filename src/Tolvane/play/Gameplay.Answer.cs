/*
 * Carries a tapped letter from data change to verdict. LetterSelection filters the tap and locks
 * input, LetterSelectionHelper has LetterMove update the key and box lists, and FlyIn or FlyBack
 * then animates the result. When a placed letter lands, CheckForLevelComplete judges the board: a
 * wrong one flashes through ShowMismatch and is reset by OrignalColorButtonSet, a right one sets
 * isLevelCompleted and starts the level end. Placed letters are found by the child name "Answer".
 * The dimming layer and the picture zoom raise objects on a temporary Canvas, which DropOwnLayer
 * takes away from the answer row and the pictures.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

public sealed partial class Gameplay
{
    /// <summary>The tap handler of every keyboard face, keyboard cell and placed letter.</summary>
    public void LetterSelection(GameObject SelectedObject)
    {
        if (!InputController.canInput || isLevelCompleted || isShowLoading) return;
        if (isShufflePower) DeselectSwapPower();
        CheckHintHelpTimer();
        DestoryHardLevelHelp();
        DestroySpeakPowerHelp();
        InputController.Instance.DisableInputForDelay(AnswerCheck.TapLock);
        if (EngineObject.IsAlive(SelectedObject)) StartCoroutine(LetterSelectionHelper(SelectedObject, false));
    }

    /// <summary>
    /// The letter flight: the data changes at once, the letter's copy follows over about 0.4 s, and the answer is
    /// checked when it lands. Overlapping flights are fine: each has its own copy and callbacks.
    /// </summary>
    public IEnumerator LetterSelectionHelper(GameObject SelectedObject, bool IsFromHint)
    {
        if (!EngineObject.IsAlive(SelectedObject)) yield break;
        int id = LetterMove.ResolveLetterId(SelectedObject.name, SelectedObject.parent?.name, AnswerKeyboardList, IsFromHint);
        // The test passed in looks at the screen, not the data: it is false while a box's letter
        // is still in flight, since the copy becomes its "Answer" child only on landing.
        var move = LetterMove.Apply(id, KeyboardDataList, AnswerKeyboardList, IsFromHint,
            b => b.BoxClone?.Find("Answer") != null);
        if (move.Kind == MoveKind.Placed) FlyIn(move);
        else if (move.Kind == MoveKind.TakenBack) FlyBack(move);
        yield return null;
    }

    /// <summary>
    /// Gives the target's pivot in FlightLayer coordinates, so that points taken from the keyboard
    /// and from the answer row can be used in one tween.
    /// </summary>
    private Vector2 FlightPoint(GameObject target) => FlightLayer.transform.ScreenToLocal(target.transform.ScreenPivot);

    private void FlyIn(MoveResult move)
    {
        var cell = move.Letter!.BoxClone!;
        var boxCell = move.Box!.BoxClone!;
        var copy = GameplayScreen.LetterFace(this, "Answer", move.Letter.Letter);
        copy.SetParent(FlightLayer);
        copy.transform.Place(new Vector2(0.5f, 0.5f), cell.transform.rect.size, FlightPoint(cell), new Vector2(0.5f, 0.5f));
        // The key's face is hidden and its cell made tappable while the letter sits in the answer;
        // FlyBack undoes both.
        cell.Find("Box")?.SetActive(false);
        cell.GetComponent<Button>()!.interactable = true;
        // The copy shrinks to nothing in 0.2 s, just as its delayed move starts, so the trail is
        // what is seen travelling; the copy grows again inside the box.
        Tween.Scale(copy, 0f, 0.2f);

        // Effects are scaled to the cell, with a width of 80 as scale 1: a cell 120 wide gives
        // 1.5.
        Spawn("select", FlightPoint(cell), 0.6f, cell.transform.rect.width / 80f);
        Spawn("pop_up", FlightPoint(cell), 0.6f);
        // The negative time turns off the automatic release; the trail is handed back 0.4 s after
        // it arrives, about 0.8 s after the tap.
        var trail = Spawn("correct_trail", FlightPoint(cell), -1f);

        // The data is already right although the letter has not landed, so input is locked now to
        // keep another tap from changing the answer during the flight.
        if (move.BoardNowRight)
        {
            InputController.Instance.DisableInputForDelay(AnswerCheck.LastLetterLock);
            IsLevelLoaded = false;
        }

        var target = FlightPoint(boxCell);
        if (trail != null)
        {
            Tween.Move(trail, target, 0.2f).SetDelay(0.2f)
                .OnComplete(() => Tween.DelayedCall(0.4f, () => Release(trail), trail));
        }
        Tween.Size(copy, boxCell.transform.rect.size, 0.3f);
        Services.PlaySound("LetterSelectSound");
        Services.PlaySound("LetterDropSound", 0.27f);
        Tween.Move(copy, target, 0.2f).SetDelay(0.2f).OnComplete(() =>
        {
            // The box can be destroyed during the flight. The copy hangs on FlightLayer and would
            // outlive it, so it is removed here and no check follows.
            if (!EngineObject.IsAlive(boxCell)) { EngineObject.Destroy(copy); return; }
            copy.Find("Letter")!.GetComponent<Text>()!.color = BoardPalette.Panel;
            copy.GetComponent<Image>()!.enabled = false;
            // Must come before CheckForLevelComplete, because BoardFull counts a box as filled
            // only when it has this child.
            copy.SetParent(boxCell);
            copy.transform.Stretch();
            copy.transform.localScale = new Vector3(0, 0, 1);
            Tween.Scale(copy, 1f, 0.23f);
            var at = FlightPoint(boxCell);
            Spawn("select", at, 0.3f, boxCell.transform.rect.width * 1.2f / 80f);
            Spawn("pop_up", at, 0.6f);
            CheckForLevelComplete();
        });
    }

    private void FlyBack(MoveResult move)
    {
        var cell = move.Letter!.BoxClone!;
        var boxCell = move.Box!.BoxClone!;
        // Needs a letter that has landed; one still in flight is not yet a child of the box.
        var placed = boxCell.Find("Answer")!;
        // The flash after a wrong answer may have switched this image off, and the emptied box
        // needs it back.
        if (boxCell.GetComponent<Image>() is { } cellImage) cellImage.enabled = true;
        var from = FlightPoint(boxCell);
        placed.SetParent(FlightLayer);
        placed.transform.Place(new Vector2(0.5f, 0.5f), boxCell.transform.rect.size, from, new Vector2(0.5f, 0.5f));
        Spawn("pop_up", from, 0.6f);
        cell.GetComponent<Button>()!.interactable = false;
        var to = FlightPoint(cell);
        Services.PlaySound("LetterDropSound");
        Tween.Size(placed, cell.transform.rect.size, 0.3f);
        // With a duration of 0 this is a jump after 0.15 s, not a glide.
        Tween.Move(placed, to, 0f).SetDelay(0.15f).OnComplete(() =>
        {
            if (placed.Find("Letter")?.GetComponent<Text>() is { } t) t.alpha = 0;
            Spawn("select", to, 0.3f);
            Spawn("pop_up", to, 0.6f);
            // Also serves as a 0.2 s wait before the copy is destroyed and the key's own face
            // returns. IsVisible is read only then, so a key hidden in the meantime stays hidden.
            Tween.Scale(placed, 1f, 0.2f).OnComplete(() =>
            {
                EngineObject.Destroy(placed);
                if (EngineObject.IsAlive(cell) && move.Letter.IsVisible) cell.Find("Box")?.SetActive(true);
            });
        });
    }

    /// <summary>Every answer cell holds a placed letter.</summary>
    private bool BoardFull()
    {
        // Reads the screen, so with two letters in flight the first landing still finds an
        // unfilled box and only the last one gives a full board. The count is tested because All
        // is true for an empty list.
        var cells = MiddlePanel.Children.Where(c => c.name is not ("Dummy" or "Line") && EngineObject.IsAlive(c)).ToList();
        return cells.Count > 0 && cells.All(c => c.Find("Answer") != null);
    }

    /// <summary>The answer check: wrong and one-letter-wrong boards flash and return; a right one ends the level.</summary>
    public void CheckForLevelComplete()
    {
        var verdict = AnswerCheck.Check(AnswerKeyboardList, BoardFull(), isLevelCompleted);
        switch (verdict)
        {
            case AnswerVerdict.Wrong:
            case AnswerVerdict.OneLetterWrong:
                InputController.Instance.DisableInputForDelay(AnswerCheck.WrongLock);
                // Invoke finds its target by name, so these methods must stay callable without
                // arguments.
                Invoke(verdict == AnswerVerdict.OneLetterWrong ? nameof(AlmostDone) : nameof(OnWrongMatch), AnswerCheck.FeedbackDelay);
                HintHelpSoon(verdict == AnswerVerdict.OneLetterWrong ? 0.5f : 1f);
                // Cancelled first, so after several wrong answers the shake runs once, 1.7 s after
                // the latest check.
                CancelInvoke(nameof(ShakePowerAnimation));
                Invoke(nameof(ShakePowerAnimation), 1.7f);
                Invoke(nameof(OrignalColorButtonSet), AnswerCheck.ReturnDelay);
                break;
            case AnswerVerdict.Right:
                isHelpAvailable = false;
                // Set before the coroutine starts: from here LetterSelection and OpenPiture ignore
                // taps.
                isLevelCompleted = true;
                IsLevelLoaded = false;
                PauseTimer();
                // An earlier wrong answer may have left the row lifted above the dimming layer.
                DropOwnLayer(MiddlePanel);
                CancelInvoke("CallPowerHelp");
                StartCoroutine("OnLevelComplete");
                break;
        }
    }

    /// <summary>Two or more letters wrong.</summary>
    public void OnWrongMatch() => ShowMismatch(RightMatchCode.Wrong, "WrongMatch");

    /// <summary>Exactly one letter wrong.</summary>
    public void AlmostDone() => ShowMismatch(RightMatchCode.OneLetterWrong, "AlmostDone");

    private void ShowMismatch(int code, string effect)
    {
        // The broadcast goes first because its listeners set the cell images themselves;
        // MiddlePanelDisable then has the final say. OrignalColorButtonSet keeps the same order.
        RaiseRightMatch(code);
        MiddlePanelDisable();
        var badge = Spawn(effect, new Vector2(0, 205), 1.6f);
        if (badge != null)
        {
            // Spawn has just set the scale to 1, so it is zeroed afterwards. The badge is full
            // size at 0.8 s and released at 1.6 s.
            badge.transform.localScale = new Vector3(0, 0, 1);
            Tween.Scale(badge, 1f, 0.3f).SetDelay(0.5f).SetEase(Ease.OutBack);
        }
        Services.PlaySound("WrongWordSound");
        InputController.Instance.DisableInputForDelay(0.3f);
        // Dims to 0.8 in 0.6 s, holds 1 s and clears in 0.6 s, 2.2 s in all, with the dimming at
        // order 1 and the row at 2.
        BlackBgEnable(0.8f, 0.6f, 1, true, true);
    }

    /// <summary>Back to the normal colours.</summary>
    public void OrignalColorButtonSet()
    {
        RaiseRightMatch(RightMatchCode.Normal);
        MiddlePanelEnable();
    }

    public void MiddlePanelDisable() => SetCellImages(false);
    public void MiddlePanelEnable() => SetCellImages(true);

    private void SetCellImages(bool on)
    {
        foreach (var c in MiddlePanel.Children)
            if (c.name is not ("Dummy" or "Line") && c.GetComponent<Image>() is { } img) img.enabled = on;
    }

    /// <summary>
    /// Fades the dimming layer in on its own drawing layer, holds it 1 s, fades it out again and releases it;
    /// optionally lifts the answer row above it and lets taps through.
    /// </summary>
    public void BlackBgEnable(float BlackPer, float Duration, int Layer, bool MiddlePanelLayer, bool isRaycastRemove)
    {
        var img = PowerBlackBg.GetComponent<Image>()!;
        img.raycastTarget = !isRaycastRemove;
        var layer = PowerBlackBg.GetOrAddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = Layer;
        img.enabled = true;
        if (MiddlePanelLayer)
        {
            var row = MiddlePanel.GetOrAddComponent<Canvas>();
            row.overrideSorting = true;
            // above the dimming layer also when that layer is at 2 (the solved board)
            row.sortingOrder = Math.Max(2, Layer + 1);
            MiddlePanel.GetOrAddComponent<GraphicRaycaster>();
        }
        // A fade still running would fight this one over the same alpha.
        Tween.Kill(img);
        Tween.Alpha(img, BlackPer, Duration).OnComplete(() =>
            Tween.Alpha(img, 0f, Duration).SetDelay(1f).OnComplete(() =>
            {
                layer.sortingOrder = 1;
                img.enabled = false;
                layer.overrideSorting = false;
                // Runs whether or not this call lifted the row, so a lift made elsewhere ends here
                // too.
                DropOwnLayer(MiddlePanel);
            }));
    }

    /// <summary>The picture zoom: a tapped open picture grows over the board, a grown one shrinks back.</summary>
    public void OpenPiture(GameObject picture)
    {
        if (!InputController.canInput || isLevelCompleted || isShowLoading || (isHelpAvailable && !isHardLevelHelp)) return;
        CheckHintHelpTimer();
        DestoryHardLevelHelp();
        // While the shuffle power is active a tap chooses the picture for it instead of zooming.
        if (isShufflePower)
        {
            InputController.Instance.DisableInputForDelay(0.2f);
            ShufflePowerImageChange(picture);
            return;
        }
        var face = picture.Find("ParentObject");
        if (face == null) return;
        // Keeps one picture zoomed at a time: any other grown one snaps back without a tween.
        foreach (var other in TopImagesSpriteGameObject)
            if (other != picture && other.Find("ParentObject") is { } f && f.transform.localScale.X > 1)
            {
                f.transform.localScale = Vector3.One;
                DropOwnLayer(f);
            }
        ButtonGuard.TapSound?.Invoke();
        if (face.Find("OrignalImageParent")?.activeSelf != true)
        {
            // the level-creator build looks under a closed picture
            if (Constants.isCretor) face.Find("OrignalImageParent")?.SetActive(true);
            return;
        }
        InputController.Instance.DisableInputForDelay(0.5f);
        // The scale itself is the record of being zoomed. The layer is dropped only after the
        // shrink, so the picture stays above its neighbours until it is small again.
        if (face.transform.localScale.X > 1)
        {
            Tween.Scale(face, 1f, 0.3f).OnComplete(() => DropOwnLayer(face));
            return;
        }
        var layer = face.GetOrAddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 1;
        face.GetOrAddComponent<GraphicRaycaster>();
        Tween.Scale(face, 2.05f, 0.3f);
    }

    /// <summary>Spawns a pooled effect on the flight layer; hands it back after the given seconds (never when negative).</summary>
    private GameObject? Spawn(string effect, Vector2 at, float release, float size = 1f)
    {
        var pool = ParticleSpawner.ParticlePool ?? ParticleSpawner.SharedPool;
        var go = pool.Spawn(effect, FlightLayer);
        if (go == null) return null;
        // Placement and scale are set on every spawn, since a reused effect may still carry values
        // from its last use, such as the badge scale from ShowMismatch.
        go.transform.anchorMin = go.transform.anchorMax = new Vector2(0.5f, 0.5f);
        go.transform.anchoredPosition = at;
        go.transform.localScale = new Vector3(size, size, 1);
        go.SetAsLastSibling();
        if (release >= 0) Tween.DelayedCall(release, () => Release(go), go);
        return go;
    }

    private static void Release(GameObject go)
    {
        // Picks the pool by the same rule as Spawn; keep the two alike so an effect returns to
        // where it came from.
        var pool = ParticleSpawner.ParticlePool ?? ParticleSpawner.SharedPool;
        pool.Despawn(go);
    }
}
