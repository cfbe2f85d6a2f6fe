namespace Tolvane.Platform.Review;

/// <summary>What a review request or launch can answer.</summary>
public enum ReviewErrorCode { NoError, PlayStoreNotFound, NetworkError, ErrorValueNotValid, Internal }

/// <summary>The token a successful review request gives; a launch needs one.</summary>
public sealed class PlayReviewInfo
{
    public string Token { get; }
    public PlayReviewInfo(string token) => Token = token;
}

/// <summary>
/// The store's in-app review service: make a client, request a review (a token or an error), launch the review
/// dialog with a token (success or an error). Both answers come back later, on the main loop.
/// </summary>
public interface IReviewStoreService
{
    IReviewClient MakeClient();
}

public interface IReviewClient
{
    void RequestReviewFlow(Action<PlayReviewInfo?, ReviewErrorCode> done);
    void LaunchReviewFlow(PlayReviewInfo info, Action<ReviewErrorCode> done);
}
