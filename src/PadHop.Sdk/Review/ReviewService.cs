using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Review;

/// <summary>How the desktop review stand-in behaves (setting "review.mode").</summary>
public enum ReviewTestMode
{
    /// <summary>Requests succeed and launching shows the dialog.</summary>
    Normal,
    /// <summary>Every request fails.</summary>
    FailRequest,
    /// <summary>Requests succeed, launches fail.</summary>
    FailLaunch,
}

/// <summary>
/// The desktop in-app review: a request answers in the next frame with a one-use review info; a
/// launch shows a small dialog in the window (five stars "btnReviewStar1" … "btnReviewStar5",
/// "Submit" "btnReviewSubmit", usable once a star is chosen, and "Not now" "btnReviewLater"), while
/// the game is in the background as under the platform's own dialog. Either button closes it and
/// completes the launch without error; a submitted rating is written to the log only.
/// "review.mode" ("normal", "failrequest", "faillaunch") makes requests or launches fail.
/// </summary>
public sealed class ReviewService : IReviewService
{
    private const string SlotName = "review";
    private static readonly RuntimeSlot<IReviewService> Slot = new();

    private readonly SdkHost _host;
    private int _issued;
    private ReviewDialog? _dialog;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IReviewService Current
    {
        get => Slot.Get(static rt => new ReviewService(rt));
        set => Slot.Set(value);
    }

    public ReviewService(Runtime runtime)
    {
        _host = SdkHost.For(runtime);
        Mode = SettingReader.Enum(runtime.App.Settings, "review.mode", ReviewTestMode.Normal);
    }

    /// <summary>The test behaviour (read from settings; tests may replace it).</summary>
    public ReviewTestMode Mode { get; set; }

    /// <summary>True while the review dialog is on screen.</summary>
    public bool IsShowing => _dialog != null;

    /// <summary>Stars of the last submitted rating (0 when none was submitted in this run).</summary>
    public int LastSubmittedStars { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var mode = Mode;
        Post(() =>
        {
            if (mode == ReviewTestMode.FailRequest)
            {
                Log.Warning("Review: the review flow request failed (review.mode = failrequest)");
                op.Complete(ReviewErrorCode.RequestFailed);
            }
            else op.Complete(new ReviewInfo(this, ++_issued));
        });
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        if (info == null || info.Issuer != this || info.Used)
        {
            Log.Warning("Review: launch refused: the review info is " + (info == null ? "missing" : info.Used ? "already used" : "not from this service"));
            Post(() => op.Complete(ReviewErrorCode.InvalidReviewInfo));
            return op;
        }
        info.Used = true;
        var mode = Mode;
        Post(() =>
        {
            if (mode == ReviewTestMode.FailLaunch)
            {
                Log.Warning("Review: the review flow failed to launch (review.mode = faillaunch)");
                op.Complete(ReviewErrorCode.LaunchFailed);
                return;
            }
            if (!_host.TryEnterFullScreen(SlotName))
            {
                Log.Warning($"Review: launch refused: the {_host.FullScreenOwner} screen is up");
                op.Complete(ReviewErrorCode.AlreadyShowing);
                return;
            }
            Log.Info("Review: showing the review dialog");
            _dialog = new ReviewDialog(_host.Runtime.App.Settings.ProductName, stars => Finish(op, stars));
        });
        return op;
    }

    private void Finish(ReviewOperation op, int stars)
    {
        if (_dialog == null) return;
        _dialog.Close();
        _dialog = null;
        if (stars > 0)
        {
            LastSubmittedStars = stars;
            Log.Info($"Review: the player submitted {stars} of 5 stars");
        }
        else Log.Info("Review: the player chose not now");
        _host.ExitFullScreen(SlotName);
        op.Complete(ReviewErrorCode.NoError);
    }

    private void Post(Action action) => _host.Runtime.Dispatcher.Post(action);
}
