using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Platform.Review;

/// <summary>
/// The desktop's review service: a request answers after a moment with a token, or with the error named by the
/// setting [review] request_error; a launch opens a review dialog over the game ("StoreReviewDialog") and answers
/// when it closes, or answers the error named by [review] launch_error without showing anything.
/// </summary>
public sealed class ReviewStandIn : IReviewStoreService
{
    public const string DialogName = "StoreReviewDialog";

    public IReviewClient MakeClient()
    {
        StandInLog.Once("Review", "no store review service in this build; the review dialog is a window of the game");
        return new Client();
    }

    private static ReviewErrorCode Scripted(string key) =>
        Enum.TryParse<ReviewErrorCode>(Settings.Current.Get("review", key, "NoError"), true, out var code) ? code : ReviewErrorCode.NoError;

    private sealed class Client : IReviewClient
    {
        private int serial;

        public void RequestReviewFlow(Action<PlayReviewInfo?, ReviewErrorCode> done)
        {
            var error = Scripted("request_error");
            Tween.DelayedCall(0.2f, () => done(error == ReviewErrorCode.NoError ? new PlayReviewInfo("review-" + ++serial) : null, error));
        }

        public void LaunchReviewFlow(PlayReviewInfo info, Action<ReviewErrorCode> done)
        {
            var error = Scripted("launch_error");
            if (error != ReviewErrorCode.NoError)
            {
                Tween.DelayedCall(0.2f, () => done(error));
                return;
            }
            var dialog = StackManager.Instance.SpawnUIScreen(DialogName, false, true);
            if (dialog?.GetComponent<StoreReviewDialog>() is { } d) d.Closed = () => done(ReviewErrorCode.NoError);
            else done(ReviewErrorCode.NoError);
        }
    }
}
