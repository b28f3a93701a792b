namespace PadHop.Sdk.Review;

/// <summary>
/// The in-app review API: request a review flow, then launch it with the info that came back; the
/// review dialog is the platform's, and the game never learns what the player chose. Call it on the
/// main thread; operations complete there, in a later frame.
/// </summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; its result is the info to launch it with.</summary>
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the review dialog; completes when it has been dismissed (or could not show).</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo? info);
}
