/*
 * Checks the timed coin gift: a claim is stored as a timestamp, the home button counts down 1800
 * seconds from it, and the gift pays 40 coins, or 80 after a rewarded video. HomeGroup brings up
 * the home scene and returns the button's GiftTimeGroup, on which AssertAvailable and
 * AssertWaiting check the two states. Stored claims are written before HomeGroup runs, so that the
 * group finds them when it first shows.
 */
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests.economy;

public class GiftTests
{
    private const string Gift = "GiftPopup";

    private static GiftTimeGroup HomeGroup(EconomyFlow e)
    {
        e.F.Enter(GameScenes.HomeScene);
        Assert.True(e.F.StepUntil(() => e.F.IsShown("btnGift"), 2));
        e.F.Seconds(0.6f); // the button's show transition ends: the group shows itself
        return UiDriver(e, "btnGift").GetComponent<GiftTimeGroup>()!;
    }

    /// <summary>
    /// The screens prefix is needed because this method has the same name as the class and would
    /// hide it inside these tests.
    /// </summary>
    private static GameObject UiDriver(EconomyFlow e, string name) => screens.UiDriver.Find(e.Rt, name);

    /// <summary>
    /// Back-dates the claim from the game's own clock and writes it as culture-independent text.
    /// With 1799 seconds ago, 1800 - 1799 = 1 second is left to wait.
    /// </summary>
    private static void StoreLastClaim(EconomyFlow e, long secondsAgo) =>
        e.Rt.Prefs.SetString(Config.GIFT_LAST_TIME, (Config.GetTimeStamp() - secondsAgo).ToString(CultureInfo.InvariantCulture));

    private static void AssertAvailable(EconomyFlow e, GiftTimeGroup g)
    {
        Assert.True(g.btnGift.Interactable);
        Assert.True(e.IsShownIn("btnGift", "iconNotification"));
        Assert.False(e.IsShownIn("btnGift", "viewTimeBG"));
    }

    private static void AssertWaiting(EconomyFlow e, GiftTimeGroup g, string shown)
    {
        Assert.False(g.btnGift.Interactable);
        Assert.False(e.IsShownIn("btnGift", "iconNotification"));
        Assert.Equal(shown, e.Component<Text>("btnGift", "txtTime").text);
        // The icon must be at zero rotation while waiting, so a turn left over from the available
        // state would fail here.
        Assert.Equal(0f, g.giftIcon.transform.localRotation);
    }

    [Fact]
    public void ANewPlayersGiftIsAvailableAndSoIsOneWhoseStoredTimeCannotBeRead()
    {
        using (var e = new EconomyFlow()) AssertAvailable(e, HomeGroup(e));
        // Each case has its own runtime, disposed before the next starts, so the unreadable value
        // meets no state from the first case.
        using (var e = new EconomyFlow())
        {
            e.Rt.Prefs.SetString(Config.GIFT_LAST_TIME, "tomorrow");
            AssertAvailable(e, HomeGroup(e));
        }
    }

    [Fact]
    public void TheCountdownReadsOneSecond1799SecondsAfterAClaimAndTheGiftIsBackAt1800()
    {
        using var e = new EconomyFlow();
        StoreLastClaim(e, 1799);
        var g = HomeGroup(e);
        AssertWaiting(e, g, "00:00:01");
        // The clock and the frame time are advanced separately, so the claim becomes 1800 seconds
        // old and the running countdown also gets its tick. The extra 0.05 s carries the frames
        // past the one-second edge.
        e.Now = e.Now.AddSeconds(1);
        e.F.Seconds(1.05f);
        AssertAvailable(e, g);
    }

    [Fact]
    public void ClaimingPaysFortyCoinsOnArrivalAndStartsTheThirtyMinuteCountdown()
    {
        using var e = new EconomyFlow();
        var g = HomeGroup(e);
        e.F.Click("btnGift");
        e.F.Seconds(0.4f);
        // The box comes in; tapping it opens the lid and, in turn, brings out the coins and buttons.
        e.ClickIn(Gift, "btnOpenGift");
        Assert.False(e.IsShownIn(Gift, "btnOpenGift"));
        Assert.True(e.F.StepUntil(() => e.Sounds.Contains("gift_open"), 1));
        Assert.True(e.F.StepUntil(() => e.IsShownIn(Gift, "coinView"), 2));
        Assert.Equal("+40", e.Component<Text>(Gift, "txtCoin").text);
        // The close button must lag behind the coins, which is why the click on it below has to
        // allow for a delay.
        Assert.False(e.IsShownIn(Gift, "btnClose"));
        e.ClickIn(Gift, "btnClose", 3);

        // The claim is stored at once and the home button counts down while the coins still fly …
        Assert.Equal(Config.GetTimeStamp(), Config.GetGiftLastTime());
        AssertWaiting(e, g, "00:30:00");
        Assert.True(e.F.StepUntil(() => !e.F.IsShown(Gift), 1));
        // … and the coins are paid when they reach the counter.
        Assert.Equal(40f, Config.currCoin);
        Assert.Contains("cash", e.Sounds);
        e.F.Seconds(1f);
        Assert.Equal("00:29:59", e.Component<Text>("btnGift", "txtTime").text);
    }

    [Fact]
    public void TwoGiftGroupsSwitchToTheCountdownTogether()
    {
        using var e = new EconomyFlow();
        e.Rt.Scenes.Register("TwoGifts", _ =>
        {
            var cam = UiFactory.MainCamera(Theme.BgTeal);
            var root = UiFactory.Canvas("Canvas", cam, 0);
            for (int i = 0; i < 2; i++)
            {
                // i * 300 - 150 puts the two buttons at x = -150 and x = 150, each with a time
                // group of its own.
                var b = UiFactory.IconButton("gift" + i, root, ButtonStyle.Secondary, Theme.Icon("gift"), new Vector2(0.5f), new Vector2(i * 300 - 150, 0));
                GiftLayout.AddTimeGroup(b);
            }
        });
        e.F.Enter("TwoGifts");
        var groups = EngineObject.FindObjectsOfType<GiftTimeGroup>();
        // The scene builder above only creates the buttons, so the test starts their show
        // transitions itself and gives them 0.6 s to end.
        foreach (var g in groups) g.btnGift.GetComponent<QZUIView>()!.ShowView();
        e.F.Seconds(0.6f);
        Assert.All(groups, g => Assert.True(g.btnGift.Interactable));
        // A single stored claim has to reach both groups. The assertions follow with no frame in
        // between, so a group that noticed the claim only on its next tick would fail.
        Config.SetGiftLastTime();
        Assert.All(groups, g =>
        {
            Assert.False(g.btnGift.Interactable);
            Assert.Equal(1800, g.countDownTime);
            Assert.False(g.iconNotification.gameObject.activeSelf);
        });
        // Two whole ticks and a small margin: 1800 - 2 = 1798 seconds, which reads 00:29:58.
        e.F.Seconds(2.02f);
        Assert.All(groups, g => Assert.Equal("00:29:58", g.txtTime.text));
    }

    [Fact]
    public void AWatchedVideoDoublesTheGiftOnce()
    {
        using var e = new EconomyFlow();
        e.StartAds();
        HomeGroup(e);
        e.F.Click("btnGift");
        e.ClickIn(Gift, "btnOpenGift");
        e.ClickIn(Gift, "btnVideo", 3);
        Assert.Equal(1, e.Ads.Shows);
        e.Ads.Play(ads.AdOutcome.RewardedThenClosed, () => e.F.Frames(1));
        Assert.Equal("+80", e.Component<Text>(Gift, "txtCoin").text);
        var popup = EngineObject.FindObjectOfType<GiftPopup>()!;
        Assert.Equal("Close", popup.btnNoThanks.GetComponentInChildren<Text>(includeInactive: true)!.text);
        var video = e.Component<QZUIButton>(Gift, "btnVideo");
        Assert.False(video.Interactable);
        e.ClickIn(Gift, "btnClose", 3);
        Assert.True(e.F.StepUntil(() => !e.F.IsShown(Gift), 1));
        // The total is 80, not 40 + 80: the doubled amount replaces the first one instead of being
        // paid on top of it.
        Assert.Equal(80f, Config.currCoin);
        Assert.Equal(1, e.Ads.Shows);
    }
}
