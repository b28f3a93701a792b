/*
 * Runs the review flow as the game would, from a coroutine on a frame-stepped overlay runtime, and
 * checks what the player sees and which result codes come back. Start sets the service's test
 * mode, attaches a Requester and steps three frames; the tests then click buttons or step on and
 * compare the trace. The last test calls the service directly, with an advert on screen.
 */
using System.Collections;
using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Review;
using PadHop.Sdk.Tests.Ads;

namespace PadHop.Sdk.Tests.Review;

public sealed class ReviewTests
{
    private const string Submit = "btnReviewSubmit", Later = "btnReviewLater";

    /// <summary>The game's review routine: request, stop on an error, launch, wait for the launch.</summary>
    private sealed class Requester : Behaviour
    {
        public List<string> Trace = new();
        public ReviewErrorCode? LaunchError;

        /// <summary>
        /// Each yield hands control back until the operation ends, so its Error is read only after
        /// the yield. A failed request leaves before the launch, and LaunchError then stays null.
        /// </summary>
        public IEnumerator RequestReview(IReviewService reviews)
        {
            var request = reviews.RequestReviewFlow();
            yield return request;
            Trace.Add("requested:" + request.Error);
            if (request.Error != ReviewErrorCode.NoError) yield break;
            var launch = reviews.LaunchReviewFlow(request.GetResult());
            yield return launch;
            LaunchError = launch.Error;
            Trace.Add("launched:" + launch.Error);
        }
    }

    private static Requester Start(OverlayRuntime o, ReviewTestMode mode = ReviewTestMode.Normal)
    {
        var service = (ReviewService)ReviewService.Current;
        service.Mode = mode;
        var requester = new GameObject("home").AddComponent<Requester>();
        // Shares the runtime's list before the coroutine starts, so the routine's entries fall in
        // one sequence with the focus and pause entries.
        requester.Trace = o.Trace;
        requester.StartCoroutine(requester.RequestReview(service));
        o.Frames(3);
        return requester;
    }

    /// <summary>
    /// The first row taps star 4 and submits 4; the second taps none, leaves through Later and
    /// expects 0.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void TheDialogPausesTheGameAndEitherButtonCompletesTheLaunchWithoutError(int starToTap, int submitted)
    {
        using var o = new OverlayRuntime();
        var requester = Start(o);
        Assert.True(o.OnScreen(Submit) && o.OnScreen(Later));
        var submit = o.Find(Submit)!.GetComponent<Button>()!;
        Assert.False(submit.interactable);
        o.Click(Submit);
        Assert.True(o.OnScreen(Submit)); // nothing to submit before a star is lit

        // LaunchError is set only after the launch has ended, so null after two seconds shows that
        // the dialog is still waiting for the player.
        o.Seconds(2);
        Assert.Null(requester.LaunchError);
        if (starToTap > 0)
        {
            // Star 5 is tapped first so that the second tap has to lower the rating: with 4, stars
            // 1 to 4 stay lit and star 5 goes grey again.
            o.Click("btnReviewStar5");
            o.Click("btnReviewStar" + starToTap);
            // Blue tells the two colours apart: near 0 in yellow, 0.5 in grey.
            var stars = Enumerable.Range(1, 5).Select(i => o.Find("btnReviewStar" + i)!.GetComponent<Image>()!.color.b).ToArray();
            Assert.All(stars[..starToTap], b => Assert.True(b < 0.1f));  // lit (yellow)
            Assert.All(stars[starToTap..], b => Assert.Equal(0.5f, b)); // unlit (grey)
            Assert.True(submit.interactable);
            o.Click(Submit);
        }
        else o.Click(Later);
        o.Frames(2);

        // The order matters: focus is lost before the pause and regained before the resume, and
        // the launch ends only once the game runs again.
        Assert.Equal(["requested:NoError", "focus:False", "pause:True", "focus:True", "pause:False", "launched:NoError"], o.Trace);
        Assert.False(o.OnScreen(ReviewDialog.CanvasName));
        Assert.Equal(submitted, ((ReviewService)ReviewService.Current).LastSubmittedStars);
    }

    [Theory]
    [InlineData(ReviewTestMode.FailRequest, new[] { "requested:RequestFailed" })]
    [InlineData(ReviewTestMode.FailLaunch, new[] { "requested:NoError", "launched:LaunchFailed" })]
    public void FailuresEndTheRoutineWithoutADialog(ReviewTestMode mode, string[] expected)
    {
        using var o = new OverlayRuntime();
        Start(o, mode);
        o.Frames(2);
        Assert.Equal(expected, o.Trace);
        Assert.False(o.OnScreen(ReviewDialog.CanvasName));
    }

    [Fact]
    public void AReviewInfoLaunchesOnceAndNotOverAFullScreenAdvert()
    {
        using var o = new OverlayRuntime();
        var reviews = ReviewService.Current;
        var request = reviews.RequestReviewFlow();
        o.Frames(1);
        var info = request.GetResult();
        Assert.NotNull(info);

        var ads = AdMediationService.Current;
        ads.Init("a1b2c3d4e");
        o.Seconds(1.1);
        ads.ShowRewardedVideo();
        o.Frames(1);
        // The blocked attempt still uses up the info, so the second call with it reports
        // InvalidReviewInfo rather than AlreadyShowing.
        var blocked = reviews.LaunchReviewFlow(info);
        var reused = reviews.LaunchReviewFlow(info);
        var none = reviews.LaunchReviewFlow(null);
        ReviewErrorCode? seen = null;
        o.Frames(1);
        // Subscribed a frame after the launch call and checked with no further step, so a handler
        // added late must be called at once.
        reused.Completed += op => seen = op.Error;

        Assert.Equal(ReviewErrorCode.AlreadyShowing, blocked.Error);
        Assert.Equal(ReviewErrorCode.InvalidReviewInfo, seen);
        Assert.Equal(ReviewErrorCode.InvalidReviewInfo, none.Error);
        Assert.False(o.OnScreen(ReviewDialog.CanvasName));
    }
}
