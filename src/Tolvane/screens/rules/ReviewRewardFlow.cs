/*
 * Decides whether the gift popup comes before a level, opens it, and polls a profile flag that the
 * popup clears when disabled, so the calling coroutine resumes after it.
 */
using System.Collections;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The review gift before a level: waits until its popup is closed, or goes on when it cannot open.</summary>
public static class ReviewRewardFlow
{
    public static IEnumerator Run(IMenuProfile profile, StackManager stack)
    {
        yield return null;
        if (profile.gameType == GameType.MultiplayerMode || profile.CurrentModeType == LevelType.DAILYCHALLANGE) yield break;
        int level = profile.DisplayLastUnlockLevel;
        // The availability check also requests the review token, so it runs even when this level's
        // gift was collected.
        if (ScreenServices.Review.IsReviewRewardPopupAvailable(level) && !NativeReview_Manager.GiftCollectedFor(level))
        {
            // Set before the spawn because the popup only clears it.
            profile.IsReviewRewardAvailable = true;
            InputController.Instance.DisableInputForDelay(3f);
            yield return new WaitForSeconds(1f);
            if (stack.SpawnUIScreen("ReviewRewardPopup", false, true) == null)
            {
                // No popup exists to clear the flag, so it is cleared here.
                profile.IsReviewRewardAvailable = false;
                yield break;
            }
            yield return new WaitForSeconds(0.5f);
            while (profile.IsReviewRewardAvailable) yield return null;
        }
        else profile.IsReviewRewardAvailable = false;
    }
}
